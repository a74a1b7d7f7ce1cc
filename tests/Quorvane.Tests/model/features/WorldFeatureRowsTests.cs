namespace Quorvane.Tests.model.features;

/// <summary>
/// Each world's own switches (research, research offer, achievements, progress, catalogue, rare
/// fish) read rows that name that world's spots, on the shipped data: the first world's
/// progress never switches on a later world's features, not even when a save is loaded.
/// </summary>
[Collection("GameStatics")]
public class WorldFeatureRowsTests
{
    private static readonly DateTime Start = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);

    private static WorldComponent Worlds(HeadlessGame g) => g.Scene.GetComponent<WorldComponent>();

    /// <summary>Every feature switch inside the world, with a name for the messages.</summary>
    private static List<(string What, WrapFeatureComponent Switch)> Switches(World w)
    {
        var list = new List<(string, WrapFeatureComponent)>();
        void Walk(Entity e, string path)
        {
            if (e is WrapFeatureComponent f) list.Add((path, f));
            foreach (Entity c in e.Components.Values) Walk(c, path + "/" + c.GetType().Name);
            foreach (Entity c in e.Children.Values) Walk(c, path + "/" + c.GetType().Name);
        }
        Walk(w, $"world {w.GetComponent<ConfigIdComponent>().configId}");
        return list;
    }

    private static void Open(World w)
    {
        w.UnlockFirstChild();
        foreach (Producer p in w.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetUnlockChildDict().list.OfType<Producer>())
            if (!p.GetComponent<ManualAvailableComponent>().isManualAvailable) p.ManualAvailable();
    }

    private static void LevelTo(Producer p, int level)
    {
        while (p.GetComponent<WrapLevelComponent>().level < level) Assert.True(p.LevelUp(), $"producer {p.DocData.Id} did not level up");
    }

    [Fact]
    public void Every_switch_of_a_world_names_a_spot_of_that_world()
    {
        using var g = HeadlessGame.StartGame(null, Start, 0);
        foreach (World w in Worlds(g).GetChildDict().dict.Values.OfType<World>())
        {
            int id = w.GetComponent<ConfigIdComponent>().configId;
            var switches = Switches(w);
            // research and its offer, achievements, progress, catalogue and one rare-fish switch a line
            Assert.Equal(8, switches.Count);
            foreach (var (what, f) in switches)
                Assert.True(ConfigTablesComponent.Instance.tables.TbProducer.Get(f.DocData.ActiveId).WorldId == id,
                    $"{what}: row {FeatureContext.RowId(f)} names spot {f.DocData.ActiveId} of another world");
        }
    }

    [Fact]
    public void A_loaded_later_world_keeps_its_switches_off_until_its_own_spots_reach_them()
    {
        string dir = Directory.CreateTempSubdirectory("quorvane-world-switches-").FullName;
        try
        {
            using (var g = HeadlessGame.StartGame(dir, Start, 0))
            {
                NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 1e15, 0));
                World first = Worlds(g).GetFirstChild();
                Open(first);
                LevelTo(first.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>().GetFirstChild(), 30);
                Assert.True(first.GetComponent<AchievementComponent>().IsActivate());
                Assert.True(Worlds(g).UnlockChild(2));
                Open(Worlds(g).GetChild(2));
                g.Host.Step(3);
            }

            using (var g = HeadlessGame.StartGame(dir, Start.AddMinutes(5), 0))
            {
                World second = Worlds(g).GetChild(2);
                Assert.All(Switches(second), s => Assert.False(s.Switch.active, $"{s.What} came on from the first world's progress"));

                // its first spot at level 5 switches its achievements on; its rare fish wait for its sixth
                // spot, as the first world's wait for the first world's sixth
                Worlds(g).SetNextAsCurrent();
                Assert.Same(second, Worlds(g).GetCurrent());
                ProducerComponent line = second.GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>();
                LevelTo(line.GetFirstChild(), 5);
                Assert.True(second.GetComponent<AchievementComponent>().IsActivate());
                Assert.False(line.IsProducerRareItemFeatureActivate());
                Assert.Empty(g.Log.ErrorTexts);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
