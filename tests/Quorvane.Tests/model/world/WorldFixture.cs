/*
 * Builds the model that the world tests start from and records the events it publishes as short
 * texts. The constructor creates a ModelGame, registers the nested handlers and adds the wallet,
 * numbers and worlds to its scene; the properties then look up lines and producers by id. Handlers
 * write into the static Events list, which the next fixture empties, so two fixtures must not be
 * in use at once. Disposing the fixture disposes the game.
 */
using System.Globalization;
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests.model.world;

/// <summary>A new game's model: wallet, economy numbers and every world of the shipped tables.</summary>
public sealed class WorldFixture : IDisposable
{
    /// <summary>
    /// Holds entries such as "LineBuilt 101", in the order the handlers ran. Static because the
    /// event system creates the handlers and they have no reference to the fixture.
    /// </summary>
    public static readonly List<string> Events = new();

    public readonly ModelGame G;
    public readonly PlayerInfoComponent Wallet;
    public readonly NumericalCalculationComponent Numbers;
    public readonly WorldComponent Worlds;

    /// <summary>
    /// Pass a test class here when it has nested event handlers of its own. WorldFixture is
    /// appended so that the handlers below are registered as well.
    /// </summary>
    public WorldFixture(params Type[] testClasses)
    {
        // Emptied before the game is built, so events raised while the worlds are added remain
        // visible to the test.
        Events.Clear();
        G = new ModelGame(testClasses.Append(typeof(WorldFixture)).ToArray());
        Wallet = G.AddWallet();
        Numbers = G.Scene.AddComponent<NumericalCalculationComponent>();
        Worlds = G.Scene.AddComponent<WorldComponent>();
    }

    public World First => Worlds.GetFirstChild();
    /// <summary>
    /// Looked up on each read, because a world reset disposes this component and puts a new one in
    /// its place. A reference kept from before the reset would point at the disposed one.
    /// </summary>
    public ProductionLineComponent Lines => First.GetComponent<ProductionLineComponent>();
    public ProductionLine Line(int id) => Lines.GetChild(id);
    public ProducerComponent Producers(int line) => Line(line).GetComponent<ProducerComponent>();
    public Producer Producer(int line, int id) => Producers(line).GetChild(id);

    /// <summary>
    /// Goes through NumericHelper, so it publishes events as play does. Gems are skipped at 0
    /// because even an unchanged gem balance is announced, which would add a stray "Gem" entry.
    /// </summary>
    public void Give(double money, int gems = 0)
    {
        NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, money, 0));
        if (gems > 0) NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, gems));
    }

    /// <summary>
    /// Gives "-" for a null entity or one without a ConfigIdComponent, so a handler never fails on
    /// it. The invariant culture keeps the text the same on any machine.
    /// </summary>
    private static string Id(Entity e) => e?.GetComponent<ConfigIdComponent>()?.configId.ToString(CultureInfo.InvariantCulture) ?? "-";

    /// <summary>
    /// The id is turned into text while the event runs, so the entry stays right if the entity is
    /// disposed later. The completed task means the publisher is not kept waiting.
    /// </summary>
    private static GameTask Note(string name, Entity e)
    {
        Events.Add($"{name} {Id(e)}");
        return GameTask.CompletedTask;
    }

    /// <summary>
    /// Money and gem events carry a number instead of an entity, so their entries have no id.
    /// </summary>
    [Event] public class A1 : AEvent<MoneyRefreshEvent> { protected override GameTask Run(EntityScene s, MoneyRefreshEvent a) { Events.Add("Money"); return GameTask.CompletedTask; } }
    [Event] public class A2 : AEvent<GemRefreshEvent> { protected override GameTask Run(EntityScene s, GemRefreshEvent a) { Events.Add("Gem"); return GameTask.CompletedTask; } }
    [Event] public class A3 : AEvent<ProducerUnlockEvent> { protected override GameTask Run(EntityScene s, ProducerUnlockEvent a) => Note("ProducerUnlock", a.data); }
    [Event] public class A4 : AEvent<ProducerAvailableEvent> { protected override GameTask Run(EntityScene s, ProducerAvailableEvent a) => Note("ProducerAvailable", a.data); }
    [Event] public class A5 : AEvent<ProducerLevelUpEvent> { protected override GameTask Run(EntityScene s, ProducerLevelUpEvent a) => Note("ProducerLevelUp", a.data); }
    [Event] public class A6 : AEvent<ProducerStarEvent> { protected override GameTask Run(EntityScene s, ProducerStarEvent a) => Note("ProducerStar", a.data); }
    [Event] public class A7 : AEvent<ProducerResetEvent> { protected override GameTask Run(EntityScene s, ProducerResetEvent a) => Note("ProducerReset", a.data); }
    [Event] public class A8 : AEvent<ProducerGetAllRareFish> { protected override GameTask Run(EntityScene s, ProducerGetAllRareFish a) => Note("AllRareFish", a.data); }
    [Event] public class A9 : AEvent<UnlockFirstProducer> { protected override GameTask Run(EntityScene s, UnlockFirstProducer a) => Note("UnlockFirstProducer", a.data); }
    [Event] public class B1 : AEvent<ProductionLineUnlockEvent> { protected override GameTask Run(EntityScene s, ProductionLineUnlockEvent a) => Note("LineUnlock", a.data); }
    /// <summary>
    /// The labels are shorter than the event names: "LineBuilt" marks a line that became available,
    /// "LineOpened" below the manual step that follows it.
    /// </summary>
    [Event] public class B2 : AEvent<ProductionLineAvailableFinishEvent> { protected override GameTask Run(EntityScene s, ProductionLineAvailableFinishEvent a) => Note("LineBuilt", a.data); }
    [Event] public class B3 : AEvent<ProductionLineManuelAvailableEvent> { protected override GameTask Run(EntityScene s, ProductionLineManuelAvailableEvent a) => Note("LineOpened", a.data); }
    [Event] public class B4 : AEvent<WorldUnlockEvent> { protected override GameTask Run(EntityScene s, WorldUnlockEvent a) => Note("WorldUnlock", a.data); }
    [Event] public class B5 : AEvent<WorldSaleMoneyRefreshEvent> { protected override GameTask Run(EntityScene s, WorldSaleMoneyRefreshEvent a) => Note("Sale", a.data); }
    [Event] public class B6 : AEvent<ShowWorldEvent> { protected override GameTask Run(EntityScene s, ShowWorldEvent a) => Note("Show", a.data); }
    [Event] public class B7 : AEvent<HideWorldEvent> { protected override GameTask Run(EntityScene s, HideWorldEvent a) => Note("Hide", a.data); }
    [Event] public class B8 : AEvent<WorldUnlockFeatureEvent> { protected override GameTask Run(EntityScene s, WorldUnlockFeatureEvent a) => Note("WorldUnlockFeature", a.data); }

    public void Dispose() => G.Dispose();
}
