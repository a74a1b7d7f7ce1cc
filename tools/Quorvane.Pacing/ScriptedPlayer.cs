using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;
using static Quorvane.Pacing.GameProbe;

namespace Quorvane.Pacing;

/// <summary>
/// A greedy player of the real game. Every decision it taps what a player would tap, through the
/// engine's touch input (<see cref="Tapper"/>): popups first (taking the advertisement reward
/// where one is offered, else the plain claim, else closing them), then the shop floor (customers
/// out, the counter collected), then what is free (boosts, offers, gifts, spins, achievements,
/// catalogue gems), then the cheapest useful purchase (a producer, a level, a line, research, a
/// world), saving for the next producer, line or world when it is near (but still buying a level
/// that costs a few seconds of income). It lives in the first world, where the customers are,
/// and visits the later worlds it owns now and then to collect and spend what they earned.
/// <para>
/// Where a tap cannot reach its button although a player should be able to (a panel that the
/// game does not open yet, a button outside the screen that a pan does not bring in), it calls
/// the handler the button calls (<see cref="Button.Press"/> or the opening operation) and counts
/// that in <see cref="Detours"/>, so the report says how much of the play was not real input.
/// </para>
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly GameSession s;
    private readonly Tapper tap;

    /// <summary>Take rewarded advertisements (the desktop stand-in plays them).</summary>
    public bool TakeAds = true;

    /// <summary>Buy the next world when it opens (and so move on to it).</summary>
    public bool BuyWorlds = true;

    /// <summary>Save for the next producer, line or world when it costs at most this many seconds of income.</summary>
    public double SaveForSeconds = 240;

    /// <summary>While saving, a level or research costing at most this many seconds of income is bought all the same.</summary>
    public double SmallBuySeconds = 10;

    /// <summary>Calls made without a real tap, by reason.</summary>
    public readonly Dictionary<string, int> Detours = new();

    /// <summary>What the player last set out to buy (the recorder names spending after it).</summary>
    public string Intent { get; private set; } = null!;

    /// <summary>Set by each decision: was something affordable to buy (level-ups count), before it or by its own taps?</summary>
    public bool AffordableNow { get; private set; }

    /// <summary>The offline income the last offline popup offered (plain and with the advertisement).</summary>
    public (double Plain, double WithAd)? OfflineOffer { get; private set; }

    private readonly Dictionary<Type, double> windowSince = new();
    private readonly Dictionary<string, int> windowTaps = new();
    private double popupCalm;

    /// <summary>Game seconds the player waits after a tap in a window before the next one there.</summary>
    public double PopupPatience = 1.5;

    /// <summary>What looked wrong in the game while playing (for the report).</summary>
    public readonly List<string> Findings = new();

    /// <summary>Frames that cover the panel's 100 ms hide delay.</summary>
    private int PanelFrames => Math.Max(2, (int)Math.Ceiling(0.12 / s.Host.Delta));

    private static readonly bool Trace = Environment.GetEnvironmentVariable("PACING_TRACE") == "1";

    public ScriptedPlayer(GameSession session)
    {
        s = session;
        tap = session.Tapper;
    }

    private void Detour(string why) => Detours[why] = Detours.GetValueOrDefault(why) + 1;

    /// <summary>One decision: at most a few taps.</summary>
    public void Act()
    {
        // an advertisement is on the screen (game time stands still): nothing of the game can be tapped
        if (TimeScaleComponent.Instance is { isTimePause: true }) return;
        AffordableNow = Candidates().Any(c => c.Price <= MoneyAtHand);
        if (HandlePopup()) return;
        if (OpenFirstLine()) return;
        // a rare fish opens its window: that comes first at the next decision
        if (ServeShopFloor() && Popups().Count > 0) return;
        if (ClaimFree()) return;
        if (TendLines()) return;
        if (SwitchWorld()) return;
        Buy();
    }

    /// <summary>
    /// One decision of a player who only tends the shop floor: answers the window on top (a rare
    /// fish's, an offer's) and otherwise taps customers out and collects at the counter. It buys
    /// nothing and stays in the world it is in (the benchmarks' player).
    /// </summary>
    public void Serve()
    {
        if (TimeScaleComponent.Instance is { isTimePause: true }) return;
        if (HandlePopup()) return;
        ServeShopFloor();
    }

    /// <summary>
    /// Crowds of several at a spot: a customer waiting under another is tapped through the one on
    /// top (who goes out), and the customers left under it are tapped again in the same decision.
    /// </summary>
    public bool RetryCovered;

    /// <summary>Customers tapped out of the shop (each pays its catch).</summary>
    public long CustomersOut { get; private set; }

    // ---------------------------------------------------------------- popups

    private static readonly HashSet<Type> WaitWindows = new() { typeof(UIAdInterstitialTip), typeof(UIAdNotReady), typeof(UILoading) };

    private bool HandlePopup()
    {
        List<UIWindow> popups = Popups();
        foreach (Type t in windowSince.Keys.ToList())
            if (!popups.Any(w => w.WindowId == t))
            {
                windowSince.Remove(t);
                scrolls.Remove(t);
                foreach (string k in windowTaps.Keys.Where(k => k.StartsWith(t.Name + "/", StringComparison.Ordinal)).ToList()) windowTaps.Remove(k);
            }
        if (popups.Count == 0) return false;
        UIWindow top = popups[0];
        if (!windowSince.ContainsKey(top.WindowId)) windowSince[top.WindowId] = s.Seconds;
        if (WaitWindows.Contains(top.WindowId) || top.IsLoading || !top.IsLoad) return true;
        // a tap in a window starts something (an advertisement, a spin, a flight): give it a moment
        if (s.Seconds < popupCalm) return true;
        if (top.GetComponent<UILuckyTurntable>() is { isRunning: true }) return true;

        if (top.WindowId == typeof(UIOfflineRevenue))
        {
            var offline = GameProbe.Scene.GetComponent<OfflineRevenueComponent>();
            if (offline != null && offline.GetRewardValue() > 0) OfflineOffer = (offline.GetRewardValue(), offline.GetAdRewardValue());
        }

        List<Button> buttons = ButtonsUnder(top.UISceneObject).ToList();
        IEnumerable<Button> order = Prefer(top.WindowId, buttons);
        // one spin a visit: once the wheel has turned, the window is closed
        if (top.WindowId == typeof(UILuckyTurntable) && GameProbe.Scene.GetComponent<TurntableComponent>() is { } wheel && wheelTimesAtOpen >= 0 && wheel.dailyTimes > wheelTimesAtOpen)
            order = buttons.Where(b => KindOf(b) == Kind.Close);
        foreach (Button b in order)
        {
            // a button that stays after a few taps does nothing more: try the next one
            // list items share their paths: the button itself tells them apart
            string key = $"{top.WindowId.Name}/{b.Transform.Path}#{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b)}";
            int taps = windowTaps.GetValueOrDefault(key);
            if (taps >= 3)
            {
                if (taps == 3 && Findings.Count < 200) Findings.Add($"{PacingTargets.Clock(s.Seconds)} {top.WindowId.Name}: \"{b.Transform.Parent?.Name}/{b.SceneObject.Name}\" stayed after three taps");
                windowTaps[key] = taps + 1;
                continue;
            }
            // before closing a list, scroll it to what it hides below (a claim out of sight)
            if (KindOf(b) == Kind.Close && ScrollToHiddenClaim(top, buttons)) return true;
            TapResult r = tap.Tap(b, $"{top.WindowId.Name}/{b.SceneObject.Name}");
            if (r == TapResult.Tapped)
            {
                windowTaps[key] = taps + 1;
                popupCalm = s.Seconds + PopupPatience;
                return true;
            }
        }
        // nothing of it can be tapped: after a while close it through the window manager
        if (s.Seconds - windowSince[top.WindowId] > 30)
        {
            Detour($"{top.WindowId.Name} offered nothing to tap for 30 s: hidden through the window manager");
            UI.HideWindow(top.WindowId);
        }
        return true;
    }

    private readonly Dictionary<Type, int> scrolls = new();

    /// <summary>
    /// Drags the window's list towards the first claim that lies outside its view, at most half
    /// a view at a time and twelve times a visit.
    /// </summary>
    private bool ScrollToHiddenClaim(UIWindow top, List<Button> buttons)
    {
        ScrollRect? list = top.UISceneObject?.GetComponentInChildren<ScrollRect>(false);
        if (list == null || list.Transform is not RectTransform rt) return false;
        Button? hidden = buttons.FirstOrDefault(b => KindOf(b) is Kind.Gem or Kind.Claim && tap.Check(b) != TapResult.Tapped && Tapper.ScreenPoint(b) != null);
        if (hidden == null) return false;
        int done = scrolls.GetValueOrDefault(top.WindowId);
        if (done >= 12) return false;
        scrolls[top.WindowId] = done + 1;
        Vector3[] c = rt.GetWorldCorners();
        Camera? cam = list.SceneObject.GetComponentInParent<Canvas>()?.EventCamera;
        Vector2 low = RectTransformUtility.WorldToScreenPoint(cam, c[0]), high = RectTransformUtility.WorldToScreenPoint(cam, c[2]);
        float x = (low.X + high.X) / 2, h = high.Y - low.Y, mid = (low.Y + high.Y) / 2;
        // a finger moving up brings up what lies below the view
        if (Tapper.ScreenPoint(hidden) is not { } point) return false;
        float by = Math.Clamp(mid - point.Y, -h * 0.5f, h * 0.5f);
        if (Math.Abs(by) < 4) return false;
        tap.Drag(new Vector2(x, by > 0 ? low.Y + h * 0.2f : high.Y - h * 0.2f), new Vector2(0, by), 16, 6);
        tap.Counts[top.WindowId.Name + "/scroll"] = tap.Counts.GetValueOrDefault(top.WindowId.Name + "/scroll") + 1;
        s.Host.Step(30); // the list comes to rest
        return true;
    }

    private enum Kind { Ad, Claim, Gem, Close, Other }

    private static Kind KindOf(Button b)
    {
        string n = b.SceneObject.Name ?? "", parent = b.Transform.Parent?.Name ?? "";
        // grey buttons only say that something cannot be had yet
        if (n.Contains("Gray") || parent.Contains("Gray") || n.Contains("CanNot") || parent.Contains("CanNot")) return Kind.Other;
        if (n.Contains("Close") || parent.Contains("Nothanks") || parent.Contains("NoThanks") || n == "E_NoButton") return Kind.Close;
        if (n.Contains("Ad")) return Kind.Ad;
        if (n.Contains("Gem")) return Kind.Gem;
        if (n.Contains("Get") || n.Contains("Money") || n.Contains("Free") || n.Contains("Yes")) return Kind.Claim;
        return Kind.Other;
    }

    /// <summary>The window's buttons in the order this player tries them.</summary>
    private IEnumerable<Button> Prefer(Type window, List<Button> buttons)
    {
        Kind[] order = window.Name switch
        {
            nameof(UIRate) or nameof(UISetting) or nameof(UIProducerReset) or nameof(UIUpgrade) => new[] { Kind.Close },
            nameof(UIIllustrated) => new[] { Kind.Gem, Kind.Close },
            nameof(UIResearch) or nameof(UIWorldUnlock) or nameof(UIAchievement) or nameof(UIPiggyBank) => new[] { Kind.Claim, Kind.Ad, Kind.Close },
            _ => TakeAds ? new[] { Kind.Ad, Kind.Claim, Kind.Close } : new[] { Kind.Claim, Kind.Close },
        };
        if (window == typeof(UIRate)) return buttons.Where(b => b.SceneObject.Name == "E_NoButton");
        // a player who takes no advertisement never taps one
        if (!TakeAds) order = order.Where(k => k != Kind.Ad).ToArray();
        return order.SelectMany(k => buttons.Where(b => KindOf(b) == k));
    }

    // ---------------------------------------------------------------- shop floor

    /// <summary>A world's first line is opened by its own button (free).</summary>
    private bool OpenFirstLine()
    {
        Button? b = Worlds.GetCurrent()?.GetComponent<WorldView>()?.esUnlockFirstChild?.View?.E_UnlockBtnButton;
        return Shown(b) && TapWorld(b, "open the first line");
    }

    /// <summary>Taps out the first world's customers who wait with their catch (and rare fish), and collects at the counter.</summary>
    public bool ServeShopFloor()
    {
        bool any = false;
        World? first = Worlds.GetFirstChild();
        if (first == null) return false;
        for (int pass = 0; pass < (RetryCovered ? 12 : 1); pass++)
        {
            bool tapped = false, covered = false;
            foreach (CustomerView c in Customers(first).ToList())
            {
                if (c.IsDisposed) continue;
                if (Shown(c.rareBtn) && TapWorld(c.rareBtn, "rare fish"))
                {
                    any = tapped = true;
                    if (Popups().Count > 0) return true;
                    continue;
                }
                if (!Shown(c.customerExitBtn)) continue;
                if (TapWorld(c.customerExitBtn, "customer out"))
                {
                    any = tapped = true;
                    CustomersOut++;
                }
                else if (RetryCovered && tap.LastBlocker.EndsWith("/3DCanvas/退出按钮", StringComparison.Ordinal) && Tapper.ScreenPoint(c.customerExitBtn) is { } p)
                {
                    // another customer waiting on top: a tap on the pile sends that one out
                    tap.TapAt(p);
                    any = tapped = true;
                    CustomersOut++;
                }
                else covered = true;
            }
            // a customer waiting under another is reached once the one on top has gone
            if (!tapped || !covered) break;
        }
        CashierCounterView? counter = CashierCounterViewHelper.FirstCounterView(GameProbe.Scene);
        if (counter != null && Shown(counter.collectButton) && TapWorld(counter.collectButton, "collect")) any = true;
        return any;
    }

    /// <summary>Taps a button in the world view, panning the view once when it lies outside the screen or under the interface.</summary>
    private bool TapWorld(Selectable b, string what)
    {
        if (Worlds.GetCurrent() != Owner(b)) return false; // another world is on screen
        TapResult r = tap.Tap(b, what);
        // outside the screen, or under the screen's own bars: bring it towards the middle
        if ((r == TapResult.OffScreen || (r == TapResult.Blocked && tap.LastBlocker.StartsWith("/Global/UIRoot/", StringComparison.Ordinal))) && PanTo(b))
            r = tap.Tap(b, what);
        // still partly under a button of the screen although well inside it: a player taps the part that shows
        if (r == TapResult.Blocked && tap.LastBlocker.StartsWith("/Global/UIRoot/", StringComparison.Ordinal) && TapVisiblePart(b, what))
            r = TapResult.Tapped;
        // the open upgrade panel covers what lies behind it: a tap on the open water closes it
        if (r == TapResult.Blocked && tap.LastBlocker.StartsWith("/ProducerUpgradePanel/", StringComparison.Ordinal) && ClosePanel()) r = tap.Tap(b, what);
        if (Trace && r != TapResult.Tapped) Console.Error.WriteLine($"{PacingTargets.Clock(s.Seconds)} {what}: {r} {(r == TapResult.Blocked ? tap.LastBlocker : "")} at {Tapper.ScreenPoint(b)}");
        if (Trace && r != TapResult.Tapped)
        {
            CameraMove? m = GameProbe.Scene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            if (m != null) Console.Error.WriteLine($"  camera at {m.Trans.Position} target {m.TargetPos} box {m.InstanceData?.offsetMinRange}..{m.InstanceData?.offsetMaxRange} ground {m.viewBounds.Min}..{m.viewBounds.Max} button {b.Transform.Position}");
        }
        if (r == TapResult.OffScreen)
        {
            Detour($"{what}: outside the screen after panning, pressed without a tap");
            ((Button)b).Press();
            return true;
        }
        return r == TapResult.Tapped;
    }

    /// <summary>Closes the upgrade panel as a player does, with a tap where no element is.</summary>
    private bool ClosePanel()
    {
        Vector2? free = tap.FreeWorldPoint(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        if (free == null) return false;
        tap.TapAt(free.Value);
        tap.Counts["close the upgrade panel"] = tap.Counts.GetValueOrDefault("close the upgrade panel") + 1;
        s.Host.Step(PanelFrames);
        return true;
    }

    private static World? Owner(Selectable b)
    {
        Transform root = b.Transform.Root;
        return AllWorlds().FirstOrDefault(w => w.GetComponent<WorldView>()?.templateObjTransform?.Root == root) ?? Worlds.GetCurrent();
    }

    /// <summary>Drags the world until the button's point is well inside the screen (three tries).</summary>
    private bool PanTo(Selectable b)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Vector2? p = Tapper.ScreenPoint(b);
            if (p == null) return false;
            var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            if (Tapper.OnScreen(p.Value) && Vector2.Distance(p.Value, centre) < Screen.Height / 3f) return true;
            Vector2? from = tap.FreeWorldPoint(centre);
            if (from == null) return false;
            Vector2 by = centre - p.Value;
            float len = by.Length();
            if (len > Screen.Height * 0.4f) by *= Screen.Height * 0.4f / len;
            Vector2 before = p.Value;
            tap.Drag(from.Value, by);
            s.Host.Step(40); // the camera glides to its new target
            Vector2? after = Tapper.ScreenPoint(b);
            if (after == null || Vector2.Distance(after.Value, before) < 1) return Tapper.OnScreen(after ?? before);
        }
        return Tapper.ScreenPoint(b) is { } q && Tapper.OnScreen(q);
    }

    /// <summary>Taps the first point of the button's box (a grid of 4 by 4 inside it) that a tap reaches.</summary>
    private bool TapVisiblePart(Selectable b, string what)
    {
        if (Tapper.ScreenBox(b) is not RectF box) return false;
        for (int j = 1; j < 5; j++)
            for (int i = 1; i < 5; i++)
            {
                var p = new Vector2(box.X + box.Width * i / 5f, box.Y + box.Height * j / 5f);
                if (!Tapper.OnScreen(p) || !tap.Reaches(b, p)) continue;
                tap.TapAt(p);
                tap.Counts[what] = tap.Counts.GetValueOrDefault(what) + 1;
                return true;
            }
        return false;
    }

    // ---------------------------------------------------------------- free things

    private bool ClaimFree()
    {
        UIMain? main = Window<UIMain>();
        if (main == null || main.View == null) return false;
        UIMainViewComponent v = main.View;

        // side-bar offers floating in the first world: each pays through an advertisement
        if (TakeAds)
            foreach (ESSideBarInformation bubble in main.esSideBarInformationList.ToList())
            if (bubble.View?.E_ButtonButton is { } offerButton && Shown(offerButton) && TapWorld(offerButton, "side-bar offer")) return true;

        if (TakeAds && IsRewardReady())
        {
            foreach (ESSideBarAd? boost in new[] { v.ESSideBarAdDoubleIncome, v.ESSideBarAdDoubleSpeed })
            {
                Button? b = boost?.View?.ESAdCountBtn1?.View?.E_AdCountButtonButton;
                if (Shown(b) && tap.Tap(b, "boost " + boost?.View?.uiTransform?.Name) == TapResult.Tapped) return true;
            }
        }

        // the money a world earned while hidden waits on the sale button
        if (Worlds.GetCurrent() is World shown && shown.saleMoney > 0)
        {
            Button? sale = v.ESSaleBtn?.View?.E_SaleButtonButton;
            if (Shown(sale) && tap.Tap(sale, "collect sale money") == TapResult.Tapped) return true;
        }
        if (TapIf(v.ESAchievementBtn?.View?.E_AchievementButtonButton, HasRedDot, "achievements")) return true;
        if (TapIf(v.ESIllustratedBtn?.View?.E_IllustratedBtnButton, HasRedDot, "catalogue")) return true;
        if (TapIf(v.ESPiggyBankBtn?.View?.E_PiggybanButtonButton, HasRedDot, "piggy bank")) return true;
        // the lucky wheel: one spin a visit, a visit every half hour, and without advertisements only while a free spin is left
        if (GameProbe.Scene.GetComponent<TurntableComponent>() is { } wheel && (TakeAds || wheel.dailyTimes < wheel.dailyFreeTimes)
            && TapIf(v.ESSlewingBtn?.View?.E_SlewingButtonButton, _ => true, "turntable", WheelEverySeconds))
        {
            wheelTimesAtOpen = wheel.dailyTimes;
            return true;
        }
        return false;
    }

    private readonly Dictionary<string, double> lastFreeTap = new();

    /// <summary>Game seconds before a main-screen button of free things is tapped again (a red dot the window cannot clear would else hold every decision).</summary>
    public double FreeTapCooldown = 60;

    /// <summary>Game seconds between two visits to the lucky wheel.</summary>
    public double WheelEverySeconds = 1800;

    private int wheelTimesAtOpen = -1;

    private bool TapIf(Button? b, Func<Button, bool> when, string what, double cooldown = 0)
    {
        if (lastFreeTap.TryGetValue(what, out double last) && s.Seconds - last < Math.Max(cooldown, FreeTapCooldown)) return false;
        if (!Shown(b) || !when(b) || tap.Tap(b, what) != TapResult.Tapped) return false;
        lastFreeTap[what] = s.Seconds;
        return true;
    }

    private static bool IsRewardReady() => ADSdkWrapper.IsRewardADReady();

    // ---------------------------------------------------------------- worlds

    /// <summary>Game seconds the player spends at home (the first world, where the customers are) between visits to a later world.</summary>
    public double HomeSeconds = 120;

    /// <summary>Game seconds of a visit to a later world with nothing left to buy there before going home.</summary>
    public double VisitIdleSeconds = 15;

    private double inWorldSince, lastBuyAt;
    private World lastWorld = null!;

    /// <summary>
    /// Only the first world has customers; a hidden world earns its income while away and pays it
    /// onto its sale button when shown again. So the player lives in the first world and visits
    /// the later ones now and then: collects their sale money, buys there, and goes home.
    /// </summary>
    private bool SwitchWorld()
    {
        World? current = Worlds.GetCurrent();
        if (current == null) return false;
        if (current != lastWorld) { lastWorld = current; inWorldSince = s.Seconds; }
        UIMainViewComponent? v = Window<UIMain>()?.View;
        if (v == null) return false;
        World? next = Worlds.GetCurrentNext();
        bool atHome = current == Worlds.GetFirstChild();
        if (atHome) goingHome = false;
        if (next != null && next.IsUnlock() && !goingHome && (!atHome || s.Seconds - inWorldSince >= HomeSeconds || newWorldBought))
        {
            Button? b = v.ESNextWorldBtn?.View?.E_NextWorldButtonButton;
            if (Shown(b) && tap.Tap(b, "next world") == TapResult.Tapped) { newWorldBought = false; return true; }
        }
        if (!atHome && (goingHome || (next == null || !next.IsUnlock()) && s.Seconds - Math.Max(inWorldSince, lastBuyAt) >= VisitIdleSeconds))
        {
            goingHome = true;
            // back home through every world between
            Button? b = v.ESPreWorldBtn?.View?.E_PreWorldButtonButton;
            if (Shown(b) && tap.Tap(b, "previous world") == TapResult.Tapped) return true;
        }
        return false;
    }

    private bool newWorldBought, goingHome;

    // ---------------------------------------------------------------- purchases

    /// <summary>Something the player could buy now or later, with the way to buy it.</summary>
    private sealed record Candidate(string What, double Price, bool Structural, Func<bool> Buy);

    private IEnumerable<Candidate> Candidates()
    {
        World? w = Worlds.GetCurrent();
        if (w == null) yield break;
        foreach (ProductionLine line in Lines(w))
        {
            if (!line.IsUnlock())
            {
                if (line.IsPreUnlock())
                    yield return new Candidate($"line {Id(line)}", line.GetUnlockCost().doubleValue, true, () => BuyLine(line));
                continue;
            }
            if (!Opened(line)) continue;
            foreach (Producer p in Producers(line))
            {
                if (!p.IsUnlock())
                {
                    if (p.Parent is ProducerComponent reg && reg.GetChildDict().GetPre(Id(p)) is Producer pre && !pre.IsUnlock()) continue;
                    yield return new Candidate($"producer {Id(p)}", p.GetUnlockCost().doubleValue, true, () => BuyProducer(p));
                    continue;
                }
                if (!Opened(p) || p.IsMax() || p.IsRequiredReset()) continue;
                yield return new Candidate($"producer {Id(p)} level {Level(p) + 1}", p.GetLevelUpCost().doubleValue, false, () => LevelUp(p));
            }
        }
        ResearchComponent? research = w.GetComponent<ResearchComponent>();
        if (research?.featureComponent?.active == true)
        {
            ResearchItem? cheapest = research.researchPageDict.Values
                .SelectMany(pg => pg.childToUpgradeList.Take(ResearchPage.ShownCount))
                .Where(i => !i.IsMax())
                .OrderBy(i => i.GetCostValue(CurrencyType.Money).doubleValue)
                .FirstOrDefault();
            if (cheapest != null)
                yield return new Candidate($"research {cheapest.configId}", cheapest.GetCostValue(CurrencyType.Money).doubleValue, false, BuyResearch);
        }
        World? nextWorld = Worlds.GetNextUnlockChild();
        if (BuyWorlds && nextWorld != null && Worlds.IsWorldUnlockFeatureActivate(Id(nextWorld)))
            yield return new Candidate($"world {Id(nextWorld)}", nextWorld.GetUnlockCost().doubleValue, true, () => BuyWorld(nextWorld));
    }

    private void Buy()
    {
        double money = MoneyAtHand;
        List<Candidate> all = Candidates().ToList();
        if (all.Count == 0) return;
        double income = Math.Max(IncomePerSecond, 1e-9);
        Candidate? goal = all.Where(c => c.Structural).OrderBy(c => c.Price).FirstOrDefault();
        Candidate? pick;
        if (goal != null && goal.Price <= money) pick = goal;
        else
        {
            bool saving = goal != null && (goal.Price - money) / income <= SaveForSeconds;
            // while saving, a level that costs a few seconds of income is still worth a tap
            double limit = saving ? income * SmallBuySeconds : double.MaxValue;
            pick = all.Where(c => !c.Structural && c.Price <= Money && c.Price <= limit).OrderBy(c => c.Price).FirstOrDefault();
        }
        if (Trace)
            Console.Error.WriteLine($"{PacingTargets.Clock(s.Seconds)} money {Money:F0} at hand {money:F0} income {income:F2}/s goal {goal?.What} {goal?.Price:F0} pick {pick?.What} {pick?.Price:F0} | " +
                string.Join(", ", all.OrderBy(c => c.Price).Take(5).Select(c => $"{c.What} {c.Price:F0}")));
        if (pick == null || pick.Price > Money) return;
        // bought as soon as it was affordable: the taps of this decision paid for it
        AffordableNow = true;
        Intent = pick.What;
        lastBuyAt = s.Seconds;
        if (pick.What.StartsWith("world ", StringComparison.Ordinal)) newWorldBought = true;
        pick.Buy();
    }

    private bool BuyProducer(Producer p)
    {
        Button? b = Btn(p.Require<ProducerView>()?.esProducerUnlockInfo?.View?.ESMoneyBtn);
        return Shown(b) && TapWorld(b, "buy producer");
    }

    private bool LevelUp(Producer p)
    {
        ProducerUpgrade3DViewControl? control = UpgradeControl;
        ESProducerUpgradeInfo? panel = control?.esProducerUpgradeInfo;
        if (panel == null) return false;
        bool Open() => panel.isShow && !panel.isClosing && panel.data == p;
        if (!Open())
        {
            ProducerView? view = p.GetComponent<ProducerView>();
            Button? open = view?.openUpgradeUIButton;
            if (open == null || !TapWorld(open, "open upgrade panel")) return false;
            s.Host.Step(PanelFrames);
            // the panel toggles: a second call opens it when the first only closed another
            for (int i = 0; i < 2 && !Open(); i++)
            {
                Detour("the producer's upgrade button opened no panel: shown through the panel's own Show");
                control?.Show(p).Coroutine();
                s.Host.Step(PanelFrames);
            }
            if (!Open()) return false;
        }
        Button? level = Btn(panel.View?.ESMoneyBtn);
        if (!Shown(level) && p.CanLevelUp())
        {
            // an open panel keeps the grey price of a level the wallet could not pay when it opened
            Detour("the open upgrade panel kept a grey price the wallet can pay: refreshed through the control's Refresh");
            control?.Refresh();
        }
        if (!Shown(level)) return false;
        int before = Level(p);
        TapResult r = tap.Tap(level, "level up");
        if (r == TapResult.OffScreen || (r == TapResult.Blocked && tap.LastBlocker == "nothing"))
        {
            Detour($"the upgrade panel's level button is {(r == TapResult.OffScreen ? "outside the screen" : "where no tap reaches it")}: pressed without a tap");
            level.Press();
            return true;
        }
        if (r == TapResult.Tapped && Level(p) == before && p.CanLevelUp())
        {
            Detour("a tap on the upgrade panel's level button did not level the producer: pressed without a tap");
            level.Press();
        }
        return r == TapResult.Tapped;
    }

    private bool BuyLine(ProductionLine line)
    {
        ProductionLineView? view = line.GetComponent<ProductionLineView>();
        var info = view?.esProductionLineUnlockInfo?.View;
        Button? b = Shown(Btn(info?.ESFreeBtn)) ? Btn(info?.ESFreeBtn) : Btn(info?.ESMoneyBtn);
        return Shown(b) && TapWorld(b, "buy line");
    }

    private bool BuyResearch()
    {
        Button? b = Window<UIMain>()?.View?.ESResearchBtn?.View?.E_ResearchButtonButton;
        return Shown(b) && tap.Tap(b, "research") == TapResult.Tapped && false; // the window then buys
    }

    private bool BuyWorld(World w)
    {
        Button? b = Window<UIMain>()?.View?.ESNextNewWorldBtn?.View?.E_NextWorldButtonButton;
        return Shown(b) && tap.Tap(b, "new world") == TapResult.Tapped && false; // the purchase window then buys
    }

    /// <summary>Lines being built: skip the wait with an advertisement, or open them when built.</summary>
    public bool TendLines()
    {
        World? w = Worlds.GetCurrent();
        if (w == null) return false;
        foreach (ProductionLine line in Lines(w))
        {
            if (!line.IsUnlock() || Opened(line)) continue;
            var info = line.GetComponent<ProductionLineView>()?.esProductionLineAvailableInfo?.View;
            if (info == null) continue;
            Button? get = Btn(info.ESGetBtn);
            if (Shown(get) && TapWorld(get, "open line")) return true;
            Button? skip = Btn(info.ESAdSkipBtn);
            if (TakeAds && IsRewardReady() && Shown(skip) && TapWorld(skip, "skip line build")) return true;
        }
        return false;
    }
}
