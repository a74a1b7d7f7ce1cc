using Quorvane.Engine.Hosting;
namespace Quorvane.Tests.data.save;

/// <summary>
/// The whole headless game on a data folder: whatever save file it finds, a minute of play and
/// a quit leave a readable save of slot 1 with that minute in it.
/// </summary>
[Collection("GameStatics")]
public class SavedProgressGameTests
{
    private static string SavePath(string dir) => Path.Combine(dir, "saves", "SaveFile1.data");

    /// <summary>The save image on disk, read without attaching it.</summary>
    private static Save OnDisk(string dir) => SerializeHelper.Deserialize<Save>(File.ReadAllBytes(SavePath(dir)));

    private static T Part<T>(Save save) where T : Entity => save.entities.OfType<T>().Single();

    /// <summary>Opens the first pier and its first fishing spot, as the player does on a new game.</summary>
    internal static void OpenFirstSpot(HeadlessGame g)
    {
        g.Scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<WorldView>().esUnlockFirstChild.OnUnlock();
        g.Host.Step(10);
        g.Scene.GetComponent<UIComponent>().GetWindow<UINewProducerUnlock>().View.ESGetBtn.View.E_GetButtonButton.Press();
    }

    private static bool FirstSpotOpen(WorldComponent worlds) =>
        worlds.GetFirstChild().GetComponent<ProductionLineComponent>().GetFirstChild()
            .GetComponent<ProducerComponent>().GetFirstChild().GetComponent<ManualAvailableComponent>().isManualAvailable;

    private static byte[] AGoodSave()
    {
        string dir = Directory.CreateTempSubdirectory("quorvane-good-").FullName;
        try
        {
            using (HeadlessGame.StartGame(dir)) { }
            return File.ReadAllBytes(SavePath(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static readonly DateTime Start = new(2026, 3, 1, 8, 0, 0, 250, DateTimeKind.Utc);

    public static TheoryData<string> BadFiles => new() { "slot 0", "slot 2", "empty", "truncated", "random" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void After_a_bad_save_file_a_minute_of_play_and_a_quit_leave_a_readable_save_of_that_minute(string bad)
    {
        byte[] damaged = bad switch
        {
            "slot 0" => new byte[] { 0 },   // decodes: a save of slot 0 with no members
            "slot 2" => SlotTwo(AGoodSave()),
            "empty" => Array.Empty<byte>(),
            "truncated" => AGoodSave()[..200],
            _ => RandomBytes(),
        };
        string dir = Directory.CreateTempSubdirectory("quorvane-bad-save-").FullName;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SavePath(dir)));
            File.WriteAllBytes(SavePath(dir), damaged);
            double money;
            // a fixed start: on the machine's clock the autosave's second fell either side of
            // a whole second from the entry time, depending on the start's milliseconds
            using (var g = HeadlessGame.StartGame(dir, Start, 0))
            {
                Assert.Contains(g.Log.ErrorTexts, t => t.Contains("cannot be loaded"));
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.Combine(dir, "saves"), "SaveFile1.data.damaged-*"))));
                long entered = TimeHelper.ClientNowSeconds();
                OpenFirstSpot(g);
                g.Host.Advance(61);
                // the autosave of the minute is on disk before the quit (its period began a few
                // frames before `entered` was read, so it may stamp one second under a full minute)
                Assert.InRange(Part<RoleComponent>(OnDisk(dir)).lastLoginTime, entered + 59, entered + 62);
                money = NumericHelper.GetMoney();
                g.Close();
            }

            Save saved = OnDisk(dir);
            Assert.Equal(1, saved.index);
            Assert.Equal(money, Part<PlayerInfoComponent>(saved).money);

            using var next = HeadlessGame.StartGame(dir);
            Assert.DoesNotContain(next.Log.ErrorTexts, t => t.Contains("cannot be loaded"));
            Assert.Equal(money, NumericHelper.GetMoney());
            Assert.True(FirstSpotOpen(next.Scene.GetComponent<WorldComponent>()));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_offline_income_claim_is_on_disk_at_once_with_the_new_last_login_time()
    {
        string dir = Directory.CreateTempSubdirectory("quorvane-offline-claim-").FullName;
        try
        {
            using (var g = HeadlessGame.StartGame(dir))
            {
                OpenFirstSpot(g);
                g.Host.Advance(30);
            }

            using var back = HeadlessGame.StartGame(dir, null, 2 * 3600);
            back.Host.Step(10);
            var offline = back.Scene.GetComponent<OfflineRevenueComponent>();
            double offer = offline.GetRewardValue();
            Assert.True(offer > 0);
            UIComponent ui = back.Scene.GetComponent<UIComponent>();
            Assert.True(ui.IsWindowInVisible(typeof(UIOfflineRevenue)));
            var plain = ui.GetWindow<UIOfflineRevenue>().View.ESNothanksBtn.View.E_ButtonButton;
            for (int i = 0; i < 600 && !plain.Interactable; i++) back.Host.Step();   // the plain choice fades in after a moment
            double before = NumericHelper.GetMoney();
            back.Hand.Click(plain);
            Assert.True(NumericHelper.GetMoney() > before);

            // the game may die now: the file already holds the claim and the time it was made
            Save saved = OnDisk(dir);
            Assert.Equal(NumericHelper.GetMoney(), Part<PlayerInfoComponent>(saved).money);
            Assert.Equal(TimeHelper.ClientNowSeconds(), Part<RoleComponent>(saved).lastLoginTime);
            // and a second offer in this run counts from the claim
            back.Host.Advance(5);
            Assert.Equal(0, offline.GetRewardValue());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static byte[] SlotTwo(byte[] good)
    {
        var b = (byte[])good.Clone();
        b[5] = 2;   // the slot index follows the member count and the missing component set
        return b;
    }

    private static byte[] RandomBytes()
    {
        var b = new byte[300];
        new Random(11).NextBytes(b);
        b[0] = 5;
        return b;
    }
}
