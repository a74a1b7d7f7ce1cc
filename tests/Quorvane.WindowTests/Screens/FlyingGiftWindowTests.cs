/*
 * Brings the free-money gift on at once, clicks its icon, then clicks the get button in the window
 * that opens and compares the money before and after. The setup runs as a single call on the
 * game's thread, so no frame passes between its steps. The clicks come from the script's thread
 * and need positions read from the game first. Waits between the steps keep a click from landing
 * on something still moving or not yet there.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;
using Xunit.Abstractions;

namespace Quorvane.WindowTests.Screens;

/// <summary>A flying gift in the window game: the real mouse catches the wandering icon and takes the gift.</summary>
[Collection(WindowCollection.Name)]
public class FlyingGiftWindowTests
{
    private const int W = 360, H = 640;
    private readonly ITestOutputHelper output;

    public FlyingGiftWindowTests(ITestOutputHelper output) => this.output = output;

    private static EntityScene Scene => Root.Instance?.EntityScene;
    private static UIComponent UI => Scene?.GetComponent<UIComponent>();

    private static (int x, int y) Centre(Component c) => GameWindowRun.Centre(c, H);

    [WindowFact(Needs = WindowTools.Mouse | WindowTools.Screenshot)]
    public void A_click_on_the_flying_gift_opens_its_window_and_its_get_button_pays_the_money()
    {
        using var temp = new TempFolder("quorvane-flying-gift-");
        string dir = temp.Path;
        var seen = new List<string>();
        double reward = 0, before = 0, after = 0;
        GameWindowRun run = GameWindowRun.Play(dir, W, H, r =>
        {
            r.WaitUntil(() => UI?.IsWindowInVisible(typeof(UIMain)) == true, 30, "the main screen");
            // the first spot fishes (the gift pays seconds of income), and the free-money gift flies in now
            r.OnMain(() =>
            {
                ProductionLineComponent lines = Scene.GetComponent<WorldComponent>().GetCurrent().GetComponent<ProductionLineComponent>();
                ProductionLine line = lines.GetFirstChild();
                // The line and the spot are unlocked only if they are still locked, so the setup
                // works whichever state the game starts in.
                if (!line.GetComponent<WrapUnlockComponent>().isUnlock) lines.UnlockChild(line.GetComponent<ConfigIdComponent>().configId);
                Producer spot = line.GetComponent<ProducerComponent>().GetFirstChild();
                // This grant comes long before the balance is read for the comparison, so it does
                // not count towards the gift's payment.
                NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, 1e6, 0));
                if (!spot.IsUnlock()) line.GetComponent<ProducerComponent>().UnlockChild(spot.DocData.Id);
                spot.OnAdAvailable();
                spot.ManualAvailable();
                // Unlocking a spot can bring this window up, where it could take the click meant
                // for the icon.
                UI.HideWindow(typeof(UINewProducerUnlock));

                FlyingObjectComponent gifts = Scene.GetComponent<FlyingObjectComponent>();
                FlyingObject gift = gifts.GetChild(EFlyingObjectType.FreeMoney);
                // Emptied first, so that the free-money gift is the only one in the list when the
                // reappearing is finished.
                gifts.tempFlyingObjects.Clear();
                gifts.AddTemp(gift);
                // The coroutine is started and not waited for, so the script has to poll for the
                // icon afterwards.
                gifts.FinishReappear().Coroutine();
            });
            FlyingObjectView view = null;
            r.WaitUntil(() =>
            {
                // Fetched anew on each poll, because the view may not exist yet; the last one
                // found is kept for the steps below.
                view = Scene.GetComponent<FlyingObjectComponent>().GetChild(EFlyingObjectType.FreeMoney).GetComponent<FlyingObjectView>();
                return view?.templateObjTransform.Alive() == true;
            }, 10, "the gift icon");
            // Positions are whole pixels, and the same one must be read on three further frames
            // running.
            r.WaitSteady(() => GameWindowRun.Centre(view.templateObjTransform.SceneObject.GetComponentInChildren<Button>(), H), "the gift's rise from below the screen");
            r.Screenshot(Path.Combine(dir, "icon.png"));
            (int x, int y) icon = r.OnMain(() => Centre(view.templateObjTransform.SceneObject.GetComponentInChildren<Button>()));
            // The position was read again after the screenshot, since the icon may have moved
            // while the picture was taken.
            r.Click(icon.x, icon.y);
            r.WaitUntil(() => UI.IsWindowInVisible(typeof(UIFlyingObjectGift)), 5, "the gift window after the click on the icon");
            seen.Add("window");
            r.WaitSteady(() => GameWindowRun.Box(UI.GetWindow<UIFlyingObjectGift>().View.uiTransform.SceneObject.GetComponentsInChildren<Button>().First(), H), "the gift window");
            r.Screenshot(Path.Combine(dir, "window.png"));
            (int x, int y) get = r.OnMain(() =>
            {
                UIFlyingObjectGift w = UI.GetWindow<UIFlyingObjectGift>();
                // The reward, the balance and the button's place are read in one call between two
                // frames, so no income can slip in between the readings.
                reward = w.data.GetMoneyReward();
                before = NumericHelper.GetMoney();
                return Centre(w.View.ESGetBtn.View.E_GetButtonButton);
            });
            r.Click(get.x, get.y);
            r.WaitUntil(() => !UI.IsWindowInVisible(typeof(UIFlyingObjectGift)), 5, "the gift window closing after Get");
            after = r.OnMain(NumericHelper.GetMoney);
            seen.Add("taken");
        });
        foreach (string l in run.Log) output.WriteLine(l);
        output.WriteLine($"screenshots in {dir}");

        Assert.Equal(new[] { "window", "taken" }, seen);
        // Without this a reward of zero would satisfy the next check with nothing paid.
        Assert.True(reward > 0);
        // The unlocked spot may earn during the click, so the gain may exceed the reward: with
        // 1000000 before and a reward of 300, anything from 1000300 up passes.
        Assert.True(after - before >= reward, $"money went from {before} to {after}, the gift pays {reward}");
    }
}
