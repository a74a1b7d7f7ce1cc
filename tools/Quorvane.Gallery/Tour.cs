/*
 * Plays one fresh game from the first pier to the later worlds and leaves a folder of numbered
 * pictures with an index. Run waits for the main screen, then awaits the steps one after the
 * other; each goes through Step, which numbers it and keeps its failure from stopping the next. A
 * step calls the handlers behind the game's buttons, lets a set number of frames pass through the
 * frame driver and asks Shot for a picture. The steps share a single game, so their order matters:
 * levels, piers, money and open windows left by one are what the next one starts from.
 */
using System.Globalization;
using System.Text;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Gallery;

/// <summary>
/// The first hour as a player meets it, in one language, from a fresh game: the start, the first
/// pier and customer, the first collection, a level-up, the second pier and line, each bonus
/// feature as it first shows, a reward of each kind being taken (a picture mid-flight and one
/// after), and the later worlds. Progress that takes a player minutes (money, levels) is given
/// at once; every reward and window is taken through the game's own buttons.
/// </summary>
public sealed class TourRun
{
    private readonly WindowHost host;
    private readonly FrameDriver driver;
    private readonly string dir;
    private readonly LanguageType language;
    /// <summary>
    /// Grows in memory through the whole run and reaches the disk once, in the finally block of
    /// Run, so a run that breaks off still leaves an index of what it did.
    /// </summary>
    private readonly StringBuilder index = new();
    /// <summary>
    /// Raised by Step before the body runs, so the heading and the pictures of a step carry the
    /// same number.
    /// </summary>
    private int step;

    public string Folder => dir;
    /// <summary>
    /// Counts pictures asked for, each one two frames after its request; the file itself is not
    /// checked.
    /// </summary>
    public int Written { get; private set; }
    /// <summary>
    /// Set only by an exception that reaches Run, such as a main screen that never appears. A step
    /// that throws is noted in the index and leaves this false, so the program can still end with
    /// status 0.
    /// </summary>
    public bool Failed { get; private set; }

    public TourRun(WindowHost host, FrameDriver driver, string outDir, LanguageType language)
    {
        this.host = host;
        this.driver = driver;
        this.language = language;
        // For OUT_DIR "shots" and English this gives shots/tour/en, so tours in different
        // languages can share one output folder.
        dir = Path.Combine(outDir, "tour", language.ToString().ToLowerInvariant());
    }

    private static EntityScene Scene => Root.Instance.EntityScene;
    private static UIComponent UI => Scene.Require<UIComponent>();
    /// <summary>
    /// Looked up at each use and never kept, so after a switch of world Lines, AllPiers and the
    /// steps work on the new world.
    /// </summary>
    private static World Current => Scene.Require<WorldComponent>().GetCurrent().Must("the world shown");
    private static ProductionLineComponent Lines => Current.Require<ProductionLineComponent>();
    private static ProducerComponent Piers(ProductionLine line) => line.Require<ProducerComponent>();
    /// <summary>
    /// The piers of all lines in the world shown, in order of config id. The query runs again at
    /// each use, so unlock states are current; Features counts pier numbers by position in this
    /// order.
    /// </summary>
    private static IEnumerable<Producer> AllPiers =>
        Lines.GetChildDict().dict.Values.OfType<ProductionLine>().SelectMany(l => Piers(l).GetChildDict().dict.Values.OfType<Producer>())
            .OrderBy(p => p.Require<ConfigIdComponent>().configId);

    /// <summary>
    /// Started by the program once the game scene has loaded. It must end in Application.Quit,
    /// because the program waits in the host's loop until then and only afterwards reads Failed and
    /// Written.
    /// </summary>
    public async GameTask Run()
    {
        Directory.CreateDirectory(dir);
        index.AppendLine(CultureInfo.InvariantCulture, $"# Tour of the first hour ({language})").AppendLine();
        try
        {
            // The condition may throw while the game is still building its scene; the driver
            // counts that as "not yet" and asks again next frame. False comes back only after 1200
            // frames, and then no step is run.
            if (!await driver.Until(() => Scene.GetComponent<UIComponent>() is { } ui && ui.IsWindowInVisible(typeof(UIMain)), 1200))
                throw new InvalidOperationException("the main screen did not appear");
            // Switched once for the whole tour; the frames that follow let the texts change before
            // the first picture.
            LanguageSwitch.Switch(Scene, language);
            await driver.Frames(30);
            await Step("start", "a new game: the first pier to open", Start);
            await Step("first-pier", "the first pier opened, its window and then the first customer followed", FirstPier);
            await Step("first-catch", "the first customer waits with its catch, is tapped out and pays", FirstCatch);
            await Step("first-collection", "the counter's money collected: coins in flight, then the wallet", FirstCollection);
            await Step("level-up", "the first pier's panel and a level-up", LevelUp);
            await Step("second-pier", "the second pier bought", SecondPier);
            await Step("features", "each bonus feature as it first shows", Features);
            await Step("gift", "a flying gift caught and its coins taken", Gift);
            await Step("achievement", "an achievement claimed", Achievement);
            await Step("catalogue", "a catalogue gem taken", Catalogue);
            await Step("wheel", "the lucky wheel spun", Wheel);
            await Step("double-income", "double income taken", DoubleIncome);
            await Step("offline", "the welcome-back window and its income", Offline);
            await Step("second-line", "the next line opened", SecondLine);
            await Step("worlds", "the later worlds", Worlds);
        }
        catch (Exception e)
        {
            Failed = true;
            index.AppendLine(CultureInfo.InvariantCulture, $"**failed:** {e.Message}");
            Log.Error($"tour: {e}");
        }
        finally
        {
            File.WriteAllText(Path.Combine(dir, "index.md"), index.ToString());
            Application.Quit();
        }
    }

    /// <summary>
    /// Runs one step under its own heading. An exception in the body is written to the index and
    /// the log and goes no further: if step 4 throws, step 5 still runs, with whatever game state
    /// step 4 left behind.
    /// </summary>
    private async GameTask Step(string name, string what, Func<GameTask> body)
    {
        step++;
        index.AppendLine(CultureInfo.InvariantCulture, $"## {step:00} {name}: {what}").AppendLine();
        try
        {
            await body();
        }
        catch (Exception e)
        {
            index.AppendLine(CultureInfo.InvariantCulture, $"- **not finished:** {e.Message}");
            Log.Error($"tour step {name}: {e}");
        }
        index.AppendLine();
    }

    /// <summary>
    /// Takes a picture named after the running step: in the sixth step, "second-pier" becomes
    /// 06-second-pier.png. A name used twice within one step would write to the same file.
    /// </summary>
    private async GameTask Shot(string name, string? note = null)
    {
        string file = $"{step:00}-{name}.png";
        host.CaptureThisFrame(Path.Combine(dir, file));
        // The step goes on only two frames after the request, so its next press does not fall into
        // the frame being captured. These two frames add to the waits between pictures.
        await driver.Frames(2);
        Written++;
        index.AppendLine(CultureInfo.InvariantCulture, $"- [{name}]({file}){(note != null ? ": " + note : "")}");
        // Only the texts of the main window are measured, even when another window is open in the
        // picture.
        foreach (string o in FrameDriver.OverflowingTexts(UI.GetWindow(typeof(UIMain))?.UISceneObject))
            index.AppendLine(CultureInfo.InvariantCulture, $"  - text does not fit: {o}");
    }

    private void Note(string text) => index.AppendLine(CultureInfo.InvariantCulture, $"- {text}");

    /// <summary>
    /// Adds to what the wallet already holds; a zero or negative amount adds nothing.
    /// </summary>
    private static void Give(double money, int gems = 0)
    {
        if (money > 0) NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, money, 0));
        if (gems > 0) NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, gems));
    }

    /// <summary>
    /// Returns at once, without waiting, when the window is not visible, so callers need not know
    /// whether it opened. It goes through the window's own OnClose and not HideWindow, so whatever
    /// the game does on closing happens too.
    /// </summary>
    private async GameTask CloseNewPierWindow()
    {
        if (!UI.IsWindowInVisible(typeof(UINewProducerUnlock))) return;
        UI.GetWindow<UINewProducerUnlock>()?.OnClose();
        await driver.Frames(20);
    }

    private async GameTask CloseUpgradePanel()
    {
        ProducerUpgrade3DViewControl? upgrade = Scene.GetComponent<WorldComponent>()?.GetComponent<WorldComponentView>()?.GetComponent<ProducerUpgrade3DViewControl>();
        // A missing link anywhere in this chain counts as a closed panel. The 40 frames below are
        // waited in either case.
        if (upgrade?.esProducerUpgradeInfo?.isShow == true)
        {
            upgrade.lastProducer = null;
            upgrade.ReturnCamera();
            await upgrade.esProducerUpgradeInfo.HideWindow();
        }
        await driver.Frames(40);
    }

    private GameTask Start() => Shot("start");

    private async GameTask FirstPier()
    {
        // Without the button Must throws, and Step records the first pier as not finished.
        Current.Require<WorldView>().esUnlockFirstChild.Must("the first pier's unlock button").OnUnlock();
        // The answer is not used: after 180 frames the step goes on and pictures whatever is on
        // screen.
        await driver.Until(() => UI.IsWindowInVisible(typeof(UINewProducerUnlock)), 180);
        await driver.Frames(30);
        await Shot("new-pier-window");
        await CloseNewPierWindow();
        // With the 20 frames waited on closing, the camera has 60 frames to reach the customer
        // before the picture.
        await driver.Frames(40);
        await Shot("first-customer-followed", "the close-up on the first customer");
    }

    /// <summary>
    /// A customer counts as waiting while its exit button is active on screen, parents included.
    /// Customers without a view or a button are passed over, and null means nobody waits.
    /// </summary>
    private static CustomerView? WaitingCustomer() =>
        Current.Require<CustomerComponent>().childDict.Values.Select(c => c.GetComponent<CustomerView>())
            .FirstOrDefault(v => v?.exitBtnTransform != null && v.exitBtnTransform.SceneObject.ActiveInHierarchy);

    private async GameTask FirstCatch()
    {
        // 60 * 90 is 5400 frames, which makes the 90 s of the note at 60 frames a second.
        if (!await driver.Until(() => WaitingCustomer() != null, 60 * 90)) { Note("no customer waited with its catch within 90 s"); return; }
        await driver.Frames(20);
        await Shot("customer-waits");
        // Looked up again because frames have passed since the wait ended; if nobody waits any
        // more, Must ends the step.
        WaitingCustomer().Must("the waiting customer").customerExitBtn.Must("the waiting customer's button").Press();
        await driver.Frames(12);
        await Shot("customer-pays", "the catch paid onto the counter");
        await driver.Frames(60);
    }

    private async GameTask FirstCollection()
    {
        CashierCounterView? counter = CashierCounterViewHelper.FirstCounterView(Scene);
        Button? collect = counter?.collectButton;
        if (collect == null) { Note("the counter has no collect button"); return; }
        // The button can stay hidden until there is money on the counter, so up to 1200 frames are
        // allowed for it.
        await driver.Until(() => collect.SceneObject.ActiveInHierarchy, 60 * 20);
        await Shot("counter-before");
        collect.Press();
        // Short enough to catch the coins on their way; the 90 frames further down let them arrive
        // before the last picture.
        await driver.Frames(14);
        await Shot("collect-mid-flight");
        await driver.Frames(90);
        await Shot("collect-after");
    }

    private async GameTask LevelUp()
    {
        Producer first = AllPiers.First();
        // Three times the price, on top of the wallet: a level that costs 100 brings in 300, so
        // the upgrade is payable and money remains.
        Give(first.GetLevelUpCost().doubleValue * 3);
        await driver.Frames(10);
        first.Require<ProducerView>().OnOpenUpgradeUI();
        await driver.Frames(40);
        await Shot("upgrade-panel");
        ESProducerUpgradeInfo panel = Scene.Require<WorldComponent>().Require<WorldComponentView>().Require<ProducerUpgrade3DViewControl>().esProducerUpgradeInfo.Must("the upgrade panel");
        panel.OnUpgrade();
        // A short wait pictures the level-up while it plays, the longer one after it the panel at
        // rest.
        await driver.Frames(8);
        await Shot("level-up-mid");
        await driver.Frames(60);
        await Shot("level-up-after");
        await CloseUpgradePanel();
    }

    private async GameTask SecondPier()
    {
        // The locked pier with the lowest config id. It is the second one only because the first
        // was opened earlier in the tour.
        Producer? second = AllPiers.FirstOrDefault(p => !p.IsUnlock());
        if (second == null) { Note("no pier left to buy"); return; }
        // Exactly the price is enough, as it comes on top of what the wallet holds.
        Give(second.GetUnlockCost().doubleValue);
        await driver.Frames(10);
        second.Require<ProducerView>().esProducerUnlockInfo.Must("the second pier's unlock panel").OnMoney();
        await driver.Frames(40);
        await Shot("second-pier-window");
        await CloseNewPierWindow();
        await driver.Frames(60);
        await Shot("second-pier");
    }

    /// <summary>Levels the piers as a player does over the hour, picturing the screen each time a feature switches on.</summary>
    private async GameTask Features()
    {
        // Pier numbers start at 1 and follow the order of AllPiers. The levels asked of any one
        // pier must rise down the list, since levels are only ever added: pier 1 goes through 5,
        // 10, 20 and 40.
        var targets = new (int pier, int level)[] { (1, 5), (1, 10), (1, 20), (2, 20), (3, 10), (4, 10), (5, 12), (5, 20), (3, 25), (4, 30), (1, 40) };
        // The controls already on screen are the starting point, so they are not reported as new.
        var before = ActiveFeatures();
        foreach (var (pier, level) in targets)
        {
            // Buys piers in order until as many are open as the target needs. With two open, (3,
            // 10) buys one more, while (1, 5) buys none.
            while (AllPiers.Count(p => p.IsUnlock()) < pier && AllPiers.FirstOrDefault(p => !p.IsUnlock()) is Producer next)
            {
                Give(next.GetUnlockCost().doubleValue);
                next.Require<ProducerView>().esProducerUnlockInfo.Must("the next pier's unlock panel").OnMoney();
                await driver.Frames(20);
                await CloseNewPierWindow();
            }
            Producer? p = AllPiers.ElementAtOrDefault(pier - 1);
            // The world may have fewer piers than the list asks for; such targets are passed over.
            if (p == null || !p.IsUnlock()) continue;
            // One level a pass, each paid for just before it is bought because the price is read
            // anew. From level 10 to 20 that makes ten passes; a refused level-up or 200 passes
            // end the loop early.
            for (int guard = 0; guard < 200 && p.Require<WrapLevelComponent>().level < level; guard++)
            {
                Give(p.GetLevelUpCost().doubleValue);
                if (!p.LevelUp()) break;
            }
            await driver.Frames(30);
            await CloseNewPierWindow();
            // Levelling can bring these windows up, and they would cover the controls in the
            // picture.
            foreach (Type popup in new[] { typeof(UIProducerReset), typeof(UIGetRareFish) })
                if (UI.IsWindowInVisible(popup)) UI.HideWindow(popup);
            var now = ActiveFeatures();
            // Only controls that were not there after the target before: {A, B} followed by {B, C}
            // gives C. As the set is replaced even when nothing is new, a control that goes away
            // and comes back is reported again.
            var added = now.Except(before).ToList();
            before = now;
            if (added.Count == 0) continue;
            await driver.Frames(30);
            await Shot($"feature-{string.Join("-", added)}", $"pier {pier} at level {level} switches on feature {string.Join(", ", added)}");
        }
    }

    /// <summary>The controls of the main screen a player sees now, by name.</summary>
    private static HashSet<string> ActiveFeatures()
    {
        var shown = new HashSet<string>();
        Transform? panel = UI.GetWindow(typeof(UIMain))?.UISceneObject?.Transform.Find("Panel");
        if (panel == null) return shown;
        // Only direct children of the panel and of these groups are looked at, nothing deeper. A
        // group that this main screen lacks is null and is skipped.
        foreach (Transform? group in new[] { panel, panel.Find("EG_LeftGroup"), panel.Find("EG_RightGroup"), panel.Find("Bottom"), panel.Find("E_LeftGroup") })
        {
            if (group == null) continue;
            for (int i = 0; i < group.ChildCount; i++)
            {
                Transform c = group.GetChild(i);
                // The "ES_" prefix marks the controls to count and is cut off: "ES_Gift" is kept
                // as "Gift". The set holds a name once even if two groups have it.
                if (c.SceneObject.ActiveInHierarchy && c.Name is { } name && name.StartsWith("ES_", StringComparison.Ordinal)) shown.Add(name[3..]);
            }
        }
        return shown;
    }

    private async GameTask Gift()
    {
        FlyingObjectComponent gifts = Scene.Require<FlyingObjectComponent>();
        FlyingObject gift = gifts.GetChild(EFlyingObjectType.FreeMoney).Must("the free-money gift");
        // A gift that already has a view is in the air and is used as it is. Otherwise it is made
        // the sole entry of the temporary list and sent off at once, without waiting for its usual
        // time.
        if (gift.GetComponent<FlyingObjectView>() == null)
        {
            gifts.tempFlyingObjects.Clear();
            gifts.AddTemp(gift);
            // Started without being awaited; the wait below watches for its result, the gift's
            // view.
            gifts.FinishReappear().Coroutine();
        }
        await driver.Until(() => gift.GetComponent<FlyingObjectView>()?.templateObjTransform != null, 120);
        // Gives the gift time to fly into the picture.
        await driver.Frames(150);
        await Shot("gift-flying");
        gift.GetComponent<FlyingObjectView>()?.OnFlyButton();
        await driver.Until(() => UI.IsWindowInVisible(typeof(UIFlyingObjectGift)), 120);
        await driver.Frames(30);
        await Shot("gift-window");
        UI.GetWindow<UIFlyingObjectGift>().Must("the gift window").OnGet();
        await driver.Frames(14);
        await Shot("gift-coins-mid-flight");
        await driver.Frames(90);
        await Shot("gift-after");
    }

    private async GameTask Achievement()
    {
        // the first goal counts the money customers pay: as much as it asks is paid in
        EntityEventSystem.Instance.Publish(Scene, new AddMoneyCheckAchievementEvent { data = 1000 });
        await driver.Frames(10);
        await UI.ShowWindow(typeof(UIAchievement));
        await driver.Until(() => UI.IsWindowInVisible(typeof(UIAchievement)), 120);
        await driver.Frames(30);
        await Shot("achievements");
        // A row can be claimed when its achievement is still alive, has been reached and is not at
        // its maximum.
        Scroll_ItemAchievementInfo? row = FindAll<Scroll_ItemAchievementInfo>(UI.GetWindow<UIAchievement>()).FirstOrDefault(r => r.achievement is { IsDisposed: false } a && a.IsUnlock() && !a.IsMax());
        // The window is hidden on this way out too, so that it does not cover the next step.
        if (row == null) { Note("no achievement could be claimed"); UI.HideWindow(typeof(UIAchievement)); return; }
        row.OnGet();
        await driver.Frames(10);
        await Shot("achievement-claim-mid");
        await driver.Frames(80);
        await Shot("achievement-claim-after");
        UI.HideWindow(typeof(UIAchievement));
        await driver.Frames(20);
    }

    private async GameTask Catalogue()
    {
        await UI.ShowWindow(typeof(UIIllustrated));
        await driver.Until(() => UI.IsWindowInVisible(typeof(UIIllustrated)), 120);
        await driver.Frames(30);
        await Shot("catalogue");
        // A cell has a gem to take when its gem button is active on screen; a cell whose view is
        // not built compares as false and is skipped.
        ESIllustratedItem? cell = FindAll<ESIllustratedItem>(UI.GetWindow<UIIllustrated>()).FirstOrDefault(c => c.View?.ESGemBtn?.View?.uiTransform?.SceneObject.ActiveInHierarchy == true);
        if (cell == null) { Note("no catalogue gem to take"); UI.HideWindow(typeof(UIIllustrated)); return; }
        cell.OnGem();
        await driver.Frames(10);
        await Shot("catalogue-gem-mid");
        await driver.Frames(80);
        await Shot("catalogue-gem-after");
        UI.HideWindow(typeof(UIIllustrated));
        await driver.Frames(20);
    }

    private async GameTask Wheel()
    {
        await UI.ShowWindow(typeof(UILuckyTurntable));
        await driver.Until(() => UI.IsWindowInVisible(typeof(UILuckyTurntable)), 120);
        await driver.Frames(30);
        await Shot("wheel");
        // Read before the spin, since the prize is recognised by a change in either balance. If
        // neither changes, the wait below gives up after 900 frames.
        double money = NumericHelper.GetMoney(), gems = NumericHelper.GetGem();
        UI.GetWindow<UILuckyTurntable>().Must("the wheel window").OnStartTurn();
        await driver.Frames(60);
        await Shot("wheel-spinning");
        // the prize is paid after the wheel stops and its slot blinks
        await driver.Until(() => NumericHelper.GetMoney() != money || NumericHelper.GetGem() != gems, 60 * 15);
        await driver.Frames(12);
        await Shot("wheel-prize", "the prize pops up as it is paid");
        await driver.Frames(90);
        await Shot("wheel-after");
        // The reward window is hidden before the wheel, and a window that is not open costs no
        // frames.
        foreach (Type popup in new[] { typeof(UIRandomGiftReward), typeof(UILuckyTurntable) })
        {
            if (!UI.IsWindowInVisible(popup)) continue;
            UI.HideWindow(popup);
            await driver.Frames(30);
        }
    }

    private async GameTask DoubleIncome()
    {
        ESSideBarAd? offer = UI.GetWindow<UIMain>()?.View?.ESSideBarAdDoubleIncome;
        // An offer that is missing or hidden is only noted, whereas an offer without a view throws
        // and marks the step as not finished.
        if (offer == null || !(offer.View?.uiTransform).Must("the double-income offer's view").SceneObject.ActiveInHierarchy) { Note("the double-income offer is not on the screen"); return; }
        await Shot("double-income-offer");
        offer.OnAdDouble();
        await driver.Until(() => AdStandIn.Current != null, 120);
        // The advertisement may be closed only after its countdown, for which up to 2400 frames
        // are allowed.
        await driver.Until(() => AdStandIn.Current?.CanClose == true, 60 * 40);
        AdStandIn.Current?.Close();
        await driver.Frames(10);
        await Shot("double-income-mid");
        await driver.Frames(90);
        await Shot("double-income-after", "the income line after the boost");
    }

    private async GameTask Offline()
    {
        OfflineRevenueComponent? offline = Scene.GetComponent<OfflineRevenueComponent>();
        if (offline == null) { Note("no offline income in this game"); return; }
        // two hours away, as a player who comes back after lunch
        RoleComponent? role = Scene.GetComponent<RoleComponent>();
        // Moves the last login back by 7200 seconds. This and the cleared reward value must come
        // before the window is asked for, so that it opens on the two hours and not on an earlier
        // amount.
        if (role != null) role.lastLoginTime = TimeHelper.ClientNowSeconds() - 2 * 3600;
        offline.cacheRewardValue = 0;
        await UI.ShowWindow(typeof(UIOfflineRevenue));
        await driver.Until(() => UI.IsWindowInVisible(typeof(UIOfflineRevenue)), 120);
        await driver.Frames(30);
        await Shot("welcome-back");
        UI.GetWindow<UIOfflineRevenue>().Must("the welcome-back window").OnGet();
        await driver.Frames(14);
        await Shot("welcome-back-mid");
        await driver.Frames(90);
        await Shot("welcome-back-after");
    }

    private async GameTask SecondLine()
    {
        // A level-up step that broke off may have left the panel open.
        await CloseUpgradePanel();
        // Searches the entities of the world shown for an unlock panel that is active, so panels
        // of lines not yet on offer are ignored.
        ESProductionLineUnlockInfo? unlock = FindAll<ESProductionLineUnlockInfo>(Current).FirstOrDefault(u => u.View?.uiTransform?.SceneObject.ActiveInHierarchy == true);
        if (unlock == null) { Note("no line to open is on show"); return; }
        // The money pays for the line; the 500 gems are for the OnGem call further down.
        Give(unlock.data.GetUnlockCost().doubleValue, 500);
        await driver.Frames(10);
        await Shot("next-line-offer");
        unlock.OnMoney();
        await driver.Frames(40);
        await Shot("next-line-building");
        ESProductionLineAvailableInfo? ready = FindAll<ESProductionLineAvailableInfo>(Current).FirstOrDefault(u => u.View?.uiTransform?.SceneObject.ActiveInHierarchy == true);
        // Skipped when no such panel is active, in which case the last picture shows the line as
        // it stands.
        ready?.OnGem();
        await driver.Frames(60);
        await CloseNewPierWindow();
        await Shot("next-line-open");
    }

    private async GameTask Worlds()
    {
        WorldComponent worlds = Scene.Require<WorldComponent>();
        // The next world is asked for again after each switch, and null ends the tour of worlds.
        for (World? next = worlds.GetCurrentNext(); next != null; next = worlds.GetCurrentNext())
        {
            // Part of the picture names, because all worlds share one step number:
            // 15-world-2-offer.png for a world with id 2.
            int id = next.Require<ConfigIdComponent>().configId;
            // the player has been looking at the top of this world: the new one must still start on its ground
            LookAtTheTop();
            // The 25000 above the price leaves the player with money in the new world.
            Give(next.GetUnlockCost().doubleValue + 25000);
            await UI.ShowWindow(typeof(UIWorldUnlock), next);
            await driver.Until(() => UI.IsWindowInVisible(typeof(UIWorldUnlock)), 180);
            await driver.Frames(30);
            await Shot($"world-{id}-offer");
            UI.GetWindow(typeof(UIWorldUnlock))?.GetComponent<UIWorldUnlock>()?.OnMoneyBtn();
            // Checked straight after the press, so the switch has to happen within that call.
            // Leaving here also keeps the loop from offering the same world for ever.
            if (worlds.GetCurrent() != next) { Note($"world {id}: the new-world window did not switch to it"); UI.HideWindow(typeof(UIWorldUnlock)); return; }
            await driver.Frames(60);
            await Shot($"world-{id}-start", "the new world starts on its ground, its pier to open in view");
            WorldView? view = next.GetComponent<WorldView>();
            if (!FrameDriver.FirstLine(next).IsUnlock()) view?.esUnlockFirstChild?.OnUnlock();
            await driver.Frames(40);
            // The window does not have to appear, so its picture is taken only when it does.
            if (UI.IsWindowInVisible(typeof(UINewProducerUnlock))) await Shot($"world-{id}-new-spot", "the world's first spot and its fish");
            await CloseNewPierWindow();
            await CloseUpgradePanel();
            // customers come to the first world only: nobody is waited for here
            await driver.Frames(60);
            await Shot($"world-{id}-first-spot", "the first spot open, the next spot's price and the next pier's panel");
        }
        // back to the world before through the main screen's arrow: it starts with its next step in view
        ESPreWorldBtn? back = UI.GetWindow<UIMain>()?.View?.ESPreWorldBtn;
        // There is no earlier world when the loop above found none to buy.
        if (back == null || !worlds.CanSwitchToPreWorld()) { Note("no world to go back to"); return; }
        LookAtTheTop();
        back.OnPreWorld();
        await driver.Frames(60);
        // Current is read after the switch, so the name carries the id of the world gone back to.
        await Shot($"world-{Current.Require<ConfigIdComponent>().configId}-back", "the world before, its next spot's price in view");
    }

    /// <summary>The view as a player leaves it after dragging to the top of the world shown.</summary>
    private static void LookAtTheTop()
    {
        CameraMove? move = Scene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
        if (move == null) return;
        // Asks for a height of 1000 and lets Clamp and KeepInView bring it back to what this world
        // allows. The camera is set there at once, without gliding, so no frames need to pass
        // before the next action.
        move.SetPositionImmediate(move.KeepInView(CameraMove.Clamp(new System.Numerics.Vector3(0, 1000, 0), move.InstanceData.offsetMinRange, move.InstanceData.offsetMaxRange)));
    }

    /// <summary>
    /// Walks the tree lazily, so FirstOrDefault stops the search at the first match. The root
    /// itself is included, and entities below a match are searched as well.
    /// </summary>
    private static IEnumerable<T> FindAll<T>(Entity? root) where T : Entity
    {
        if (root == null) yield break;
        var stack = new Stack<Entity>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            Entity e = stack.Pop();
            if (e is T t) yield return t;
            // The stack gives back last what was pushed first, so children come before components,
            // and reversing keeps each group in its own order. Components A, B and children X, Y,
            // all without descendants, are visited as X, Y, A, B.
            foreach (Entity c in e.Components.Values.Reverse()) stack.Push(c);
            foreach (Entity c in e.Children.Values.Reverse()) stack.Push(c);
        }
    }
}
