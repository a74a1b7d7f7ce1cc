/*
 * Drives the two panels on a production line's canvas: one sells the line, the other follows its
 * build until the player opens it. Each panel needs its view component before RegisterUIEvent
 * wires the buttons, and ShowWindow then stores the line and calls Refresh, which picks the
 * visible parts from the line's state. While a build runs, a per-frame update redraws the
 * countdown from the build timer. A rewarded advertisement leads from OnAd to ReduceTime, which
 * raises inAd so that the update leaves the text and bar alone until the shortened time is written
 * back.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Interface;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The build panel over a bought line: the countdown with its bar and the advertisement that
    /// shortens it, then the get button that opens the finished line; also the line's fish row.
    /// </summary>
    public class ESProductionLineAvailableInfo : UIWidget<ESProductionLineAvailableInfoViewComponent>, IUpdate
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public ProductionLine data = null!;
        /// <summary>Kept after the finger is disposed: a panel shows its finger at most once.</summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView;
        /// <summary>A reduction of the build time is running: the countdown stands still and no second one starts.</summary>
        public bool inAd;
    }

    /// <summary>
    /// Looks up the panel's nodes by path relative to its root. Lookups can give null, so the code
    /// that uses them goes through null-conditional calls and simply skips a part the template
    /// lacks.
    /// </summary>
    public class ESProductionLineAvailableInfoViewComponent : UIViewComponent, IAwake<Transform>, IDestroy
    {
        /// <summary>
        /// Searched from the panel root, while the icon path below is searched from each slot
        /// inside this node.
        /// </summary>
        public const string FishItemContentNode = "FishItemContent";
        public const string FishIconPath = "E_FishBg/E_Icon";

        public Image? E_AvailableLayoutImage => Node<Image>("E_AvailableLayout");
        public ESGemBtn? ESGemBtn => Widget<ESGemBtn, ESGemBtnViewComponent>("E_AvailableLayout/ES_GemBtn");
        public ESGemGrayBtn? ESGemGrayBtn => Widget<ESGemGrayBtn, ESGemGrayBtnViewComponent>("E_AvailableLayout/ES_GemGrayBtn");
        public ESAdSkipBtn? ESAdSkipBtn => Widget<ESAdSkipBtn, ESAdSkipBtnViewComponent>("E_AvailableLayout/ES_AdSkipBtn");
        public ESTimeText? ESTimeText => Widget<ESTimeText, ESTimeTextViewComponent>("E_AvailableLayout/ES_TimeText");
        public ESProgressBar? ESProgressBarBuilding => Widget<ESProgressBar, ESProgressBarViewComponent>("E_AvailableLayout/ES_ProgressBarBuilding");
        public RichText? E_DescRichText => Node<RichText>("E_AvailableLayout/E_Desc");
        /// <summary>
        /// Sits beside E_AvailableLayout rather than inside it, so Refresh can hide the whole
        /// countdown layout and still show the get button.
        /// </summary>
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("ES_GetBtn");
        public Image? E_GuideImage => Node<Image>("E_Guide");
    }

    [ObjectSystem] public class ESProductionLineAvailableInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESProductionLineAvailableInfoViewComponent> { }
    [ObjectSystem] public class ESProductionLineAvailableInfoViewComponentDestroySystem : ViewDestroySystem<ESProductionLineAvailableInfoViewComponent> { }

    /// <summary>The countdown display of every build panel, once a frame.</summary>
    [ObjectSystem]
    public class ProductionLineViewUpdateSystem : UpdateSystem<ESProductionLineAvailableInfo>
    {
        /// <summary>
        /// Runs for hidden panels too; RefreshTimeText itself returns early when there is no root,
        /// line or running timer.
        /// </summary>
        protected override void Update(ESProductionLineAvailableInfo self) => self.RefreshTimeText();
    }

    public static class ESProductionLineAvailableInfoSystem
    {
        /// <summary>
        /// Compared with the line's configId in RefreshGuide; changing it moves the guide finger to
        /// another line.
        /// </summary>
        public const int GuideLineId = 2;
        /// <summary>
        /// In seconds, for the tween; OpenWaitMs is the same span in milliseconds. Change both
        /// together, or the line opens before the panel has shrunk or some time after it.
        /// </summary>
        public const float OpenScaleDuration = 0.3f;
        public const int OpenWaitMs = 300;

        private static Tables T => ConfigTablesComponent.Instance.tables;

        /// <summary>
        /// False before the view component is attached and after its transform is destroyed, so
        /// callers can run at either end of the panel's life.
        /// </summary>
        private static bool HasRoot(this ESProductionLineAvailableInfo self) => self.View != null && self.View.uiTransform.Alive();

        /// <summary>
        /// The field is null until ShowWindow has accepted a line, and the line can be disposed
        /// while the panel still refers to it.
        /// </summary>
        private static bool HasLine(this ESProductionLineAvailableInfo self) => self.data != null && !self.data.IsDisposed;

        private static WrapRepeatedRestTimer BuildTimer(this ESProductionLineAvailableInfo self) =>
            self.data.Require<AvailableComponent>().actionTimer;

        /// <summary>
        /// Returns without wiring anything when the view is missing, so it must follow the adding
        /// of the view component. The handlers read data at the moment of the tap, which is why
        /// they may be wired before ShowWindow sets it.
        /// </summary>
        public static void RegisterUIEvent(this ESProductionLineAvailableInfo self)
        {
            ESProductionLineAvailableInfoViewComponent? view = self.View;
            if (view == null || !view.uiTransform.Alive()) return;
            view.ESAdSkipBtn?.AddListener(() => self.OnAd());
            view.ESGetBtn?.View?.E_GetButtonButton?.OnClick.AddListener(() => self.OnGet().Coroutine());
        }

        public static void ShowWindow(this ESProductionLineAvailableInfo self, Entity? contextData = null)
        {
            // Anything but a production line, null included, leaves the panel with its former line
            // and appearance.
            if (contextData is not ProductionLine line) return;
            self.data = line;
            self.Refresh();
        }

        /// <summary>
        /// Chooses among three states: hidden when the line is gone, not yet bought or already
        /// opened; countdown while the build timer exists; get button once it does not. Call it
        /// after any change of these, since the per-frame update only touches the text and the bar.
        /// </summary>
        public static void Refresh(this ESProductionLineAvailableInfo self)
        {
            if (!self.HasRoot()) return;
            ESProductionLineAvailableInfoViewComponent? view = self.View;
            ProductionLine line = self.data;
            // HasLine must come first: it stops the test before the other two calls reach a null
            // or disposed line.
            if (!self.HasLine() || !line.IsUnlock() || line.IsManualAvailable())
            {
                view?.uiTransform?.SetActive(false);
                return;
            }
            view?.uiTransform?.SetActive(true);
            if (line.Require<AvailableComponent>().HasTimer())
            {
                view?.E_AvailableLayoutImage?.SetActive(true);
                view?.ESProgressBarBuilding?.SetActive(true);
                view?.ESTimeText?.SetActive(true);
                view?.ESGetBtn?.SetActive(false);
                // The button appears only during a build, and then only if rewarded advertisements
                // are enabled for this panel.
                view?.ESAdSkipBtn?.SetActive(AdButtonText.RewardAdEnabled(self));
            }
            else
            {
                view?.ESGetBtn?.SetActive(true);
                view?.ESAdSkipBtn?.SetActive(false);
                view?.E_AvailableLayoutImage?.SetActive(false);
                view?.ESTimeText?.SetActive(false);
                view?.ESProgressBarBuilding?.SetActive(false);
            }
            // Not awaited, so the panel's state shows at once and the fish icons follow as their
            // sprites load.
            self.RefreshProducerItem().Coroutine();
        }

        /// <summary>Remaining build time and bar; stands still while a reduction runs.</summary>
        public static void RefreshTimeText(this ESProductionLineAvailableInfo self)
        {
            if (!self.HasRoot() || !self.HasLine() || self.inAd) return;
            // Uses a tolerant lookup because it runs every frame: a line without the component is
            // skipped here.
            WrapRepeatedRestTimer? timer = self.data.GetComponent<AvailableComponent>()?.actionTimer;
            if (timer == null || !timer.HasTimer()) return;
            ESProductionLineAvailableInfoViewComponent? view = self.View;
            // restTime is in milliseconds and the text takes seconds, so 90000 is passed as 90.
            view?.ESTimeText?.SetText(ETimeFormatType.Five, timer.restTime / 1000.0);
            view?.ESProgressBarBuilding?.SetFillAmount(1f - timer.GetProgress());
        }

        /// <summary>The first fish of each producer of the line, one per slot of "FishItemContent"; spare slots hide.</summary>
        public static async GameTask RefreshProducerItem(this ESProductionLineAvailableInfo self)
        {
            // Works in two passes: it collects one fish id per producer, then walks the slots and
            // pairs them by index. Producers beyond the number of slots are not shown, and a slot
            // beyond the number of producers is hidden.
            if (!self.HasRoot() || !self.HasLine()) return;
            var ids = new List<int>();
            ProducerComponent producers = self.data.Require<ProducerComponent>();
            foreach (Producer producer in producers.GetChildDict().dict.Values.OfType<Producer>().ToList())
            {
                List<int> items = producer.DocData.ItemIdList;
                // a row without fish takes its slot with nothing to show
                ids.Add(items != null && items.Count > 0 ? items[0] : 0);
            }
            Transform? content = self.View?.uiTransform?.Find(ESProductionLineAvailableInfoViewComponent.FishItemContentNode);
            if (content == null) return;
            EntityScene scene = self.DomainScene();
            for (int i = 0; i < content.ChildCount; i++)
            {
                Transform slot = content.GetChild(i);
                if (i >= ids.Count)
                {
                    slot.SceneObject.SetActiveEx(false);
                    continue;
                }
                DocItem item = T.TbItem.GetOrDefault(ids[i]);
                // An id without a table row hides only its own slot. With ids 7, 0, 9 and no row
                // for 0, the third producer's fish still appears in the third slot.
                if (item == null)
                {
                    slot.SceneObject.SetActiveEx(false);
                    continue;
                }
                // Awaited inside the loop, so slots fill one after another, each switched on only
                // after its sprite is set.
                Sprite? sprite = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.Id, item.SpritePath);
                // The panel or the slot may have been destroyed during the load; the remaining
                // slots are then abandoned as well.
                if (self.IsDisposed || !slot.Alive()) return;
                Image? icon = slot.Find(ESProductionLineAvailableInfoViewComponent.FishIconPath)?.SceneObject.GetComponent<Image>();
                if (icon != null) icon.Sprite = sprite;
                slot.SceneObject.SetActiveEx(true);
            }
        }

        /// <summary>Line 2's finger, created the first time its build finishes; no other line has one.</summary>
        public static void RefreshGuide(this ESProductionLineAvailableInfo self)
        {
            // Tests only which line this is, not how far its build has come, so the caller decides
            // the moment. Refresh does not call it.
            if (!self.HasLine()) return;
            int id = self.data.Require<ConfigIdComponent>().configId;
            bool wanted = id == GuideLineId;
            // Any other line, or a panel whose root is gone, passes a null anchor.
            Image? anchor = wanted && self.View?.uiTransform.Alive() == true ? self.View.E_GuideImage : null;
            self.beginnerGuideFingerView = OnceGuideFinger.Refresh(self, self.beginnerGuideFingerView, wanted, anchor?.Transform);
        }

        public static void OnAd(this ESProductionLineAvailableInfo self)
        {
            // inAd rises only when the reward callback starts ReduceTime, not at the tap, so
            // ReduceTime has to check the line and its build again for itself.
            if (self.inAd || !self.HasLine()) return;
            AdViewComponent? ads = Root.Instance.EntityScene.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            if (ads == null) return;
            ads.ShowRewarded(T.TbAdEventConfig.ProductionLineAvailableAdSkipReward, () => self.ReduceTime().Coroutine(), null, true, false);
        }

        /// <summary>
        /// Takes the advertisement's time off the build: the text jumps, the bar tweens, and after
        /// the tween the timer goes on from the reduced time (or the build finishes at 0).
        /// </summary>
        public static async GameTask ReduceTime(this ESProductionLineAvailableInfo self)
        {
            // The reward can arrive long after the tap, when the panel or its line may already be
            // gone.
            if (self.IsDisposed || !self.HasLine()) return;
            ProductionLine line = self.data;
            AvailableComponent build = line.Require<AvailableComponent>();
            WrapRepeatedRestTimer timer = build.actionTimer;
            // a build already over (it ended on its own before the reward came) has nothing to shorten
            if (build.isAvailable) return;
            // From here RefreshTimeText returns early; otherwise it would overwrite the reduced
            // text and fight the bar's tween on the next frame.
            self.inAd = true;
            try
            {
                DocProductionLine row = line.DocData;
                long rest = timer.restTime;
                // The tween length is converted from seconds to milliseconds and capped at what is
                // left: with ReduceInTime 0.5 and 300 ms remaining, the wait is 300 rather than
                // 500.
                long wait = Math.Min((long)(row.ReduceInTime * 1000f), rest);
                // Clamped at 0, which means finished. With 90000 left and an AdReduceTime of 60000
                // the result is 30000; with 40000 left it is 0.
                long newRest = Math.Max(0, rest - row.AdReduceTime);

                // A missing view only drops the animation; the time is still taken off the build.
                ESProductionLineAvailableInfoViewComponent? view = self.HasRoot() ? self.View : null;
                if (view != null)
                {
                    if (newRest > 0) view.ESTimeText?.SetText(ETimeFormatType.Five, newRest / 1000.0);
                    else view.ESTimeText?.SetActive(false);
                    Image? fill = view.ESProgressBarBuilding?.View?.E_ProgressImage;
                    // The filled share is the elapsed part: 30000 left of a duration of 120000
                    // gives 0.75. A duration of 0 counts as full, which avoids the division.
                    float target = timer.duration > 0 ? 1f - (float)newRest / timer.duration : 1f;
                    fill?.TweenFillAmount(Math.Clamp(target, 0f, 1f), row.ReduceInTime);
                }

                await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync(wait);
                // Both are checked because either can be disposed during the wait. Returning from
                // here still passes through the finally block.
                if (self.IsDisposed || line.IsDisposed) return;
                // the build ran out on its own during the wait: its finish was already announced once
                if (build.isAvailable) return;

                // Overwrites whatever the timer counted during the wait, so the build continues
                // from the value the text has been showing.
                timer.restTime = newRest;
                // Only a reduction down to 0 finishes the build here; any other value leaves that
                // to the timer.
                if (newRest == 0) line.OnAdAvailable();
            }
            finally
            {
                // an error inside the reduction must not lock the button for good
                if (!self.IsDisposed) self.inAd = false;
            }
        }

        /// <summary>The finished line opens: the panel shrinks away, then the line is marked opened.</summary>
        public static async GameTask OnGet(this ESProductionLineAvailableInfo self)
        {
            if (!self.HasLine()) return;
            // Held in a local so that the opening after the wait applies to the line that was
            // tapped, even if the panel's data changes meanwhile.
            ProductionLine line = self.data;
            if (self.HasRoot()) self.View?.uiTransform?.TweenScale(0f, OpenScaleDuration);
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync(OpenWaitMs);
            // Checks the line and not the panel: once tapped, the line opens even if its panel is
            // disposed during the shrink.
            if (line.IsDisposed) return;
            line.ManualAvailable();
        }

        /// <summary>Pays the current gem price to finish the build; no button calls it.</summary>
        public static void OnGem(this ESProductionLineAvailableInfo self)
        {
            if (self.HasLine()) self.data.OnGemAvailable();
        }
    }

    /// <summary>The panel that sells the next line once the line before it is built.</summary>
    public class ESProductionLineUnlockInfo : UIWidget<ESProductionLineUnlockInfoViewComponent>
    {
        /// <summary>What the widget shows; set when it is shown.</summary>
        public ProductionLine data = null!;
    }

    public class ESProductionLineUnlockInfoViewComponent : UIViewComponent, IAwake<Transform>, IDestroy
    {
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public RichText? E_DescRichText => Node<RichText>("E_Desc");
        public ESCanNotUnlockBtn? ESCanNotUnlockBtn => Widget<ESCanNotUnlockBtn, ESCanNotUnlockBtnViewComponent>("ES_CanNotUnlockBtn");
        public ESMoneyBtn? ESMoneyBtn => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>("ES_MoneyBtn");
        public ESMoneyGrayBtn? ESMoneyGrayBtn => Widget<ESMoneyGrayBtn, ESMoneyGrayBtnViewComponent>("ES_MoneyGrayBtn");
        public ESFreeBtn? ESFreeBtn => Widget<ESFreeBtn, ESFreeBtnViewComponent>("ES_FreeBtn");
    }

    [ObjectSystem] public class ESProductionLineUnlockInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESProductionLineUnlockInfoViewComponent> { }
    [ObjectSystem] public class ESProductionLineUnlockInfoViewComponentDestroySystem : ViewDestroySystem<ESProductionLineUnlockInfoViewComponent> { }

    public static class ESProductionLineUnlockInfoSystem
    {
        /// <summary>
        /// Needs the view component in place, as in the build panel. Both buttons lead to the same
        /// purchase.
        /// </summary>
        public static void RegisterUIEvent(this ESProductionLineUnlockInfo self)
        {
            ESProductionLineUnlockInfoViewComponent? view = self.View;
            if (view == null || !view.uiTransform.Alive()) return;
            view.ESFreeBtn?.AddListener(() => self.OnFree());
            view.ESMoneyBtn?.AddListener(() => self.OnMoney());
        }

        public static void ShowWindow(this ESProductionLineUnlockInfo self, Entity? contextData = null)
        {
            if (contextData is not ProductionLine line) return;
            self.data = line;
            self.Refresh();
        }

        /// <summary>
        /// Shows the offer only for a line that is not bought and whose predecessor is available.
        /// It reads the predecessor's state, so it must run again when that line changes, not just
        /// when this one does.
        /// </summary>
        public static void Refresh(this ESProductionLineUnlockInfo self)
        {
            ESProductionLineUnlockInfoViewComponent? view = self.View;
            if (view == null || !view.uiTransform.Alive() || self.data == null || self.data.IsDisposed) return;
            ProductionLine line = self.data;
            if (line.IsUnlock())
            {
                view.uiTransform.SetActive(false);
                return;
            }
            ConfigIdChildDictComponent? registry = (line.Parent as ProductionLineComponent)?.GetChildDict();
            // Also covers a missing registry. A line with nothing before it, such as the first
            // one, is never offered by this panel.
            if (registry?.GetPre(line.Require<ConfigIdComponent>().configId) is not ProductionLine pre)
            {
                view.uiTransform.SetActive(false);
                return;
            }
            // The buttons below are set even when this hides the panel, so they are already right
            // when it next appears.
            view.uiTransform.SetActive(pre.IsAvailable());
            double price = line.GetUnlockCost().doubleValue;
            // Stands for the second condition: the line before is built, but not all of its own
            // children are unlocked yet.
            view.ESCanNotUnlockBtn?.SetActive(!pre.IsAllChildUnlock());
            // CanUnlock selects between the normal and the gray button; the pair is only touched
            // when there is a price and both widgets exist.
            if (price > 0 && view.ESMoneyBtn != null && view.ESMoneyGrayBtn != null)
                UIButtonGroupHelper.SetMoneyBtnActive(view.ESMoneyBtn, view.ESMoneyGrayBtn, line.CanUnlock(), price);
        }

        public static void OnFree(this ESProductionLineUnlockInfo self) => self.Buy();

        public static void OnMoney(this ESProductionLineUnlockInfo self) => self.Buy();

        /// <summary>
        /// Leaves the decision to UnlockChild, which is asked by config id; when it refuses,
        /// nothing changes here and no sound plays. A world without a view or audio player just
        /// stays silent.
        /// </summary>
        private static void Buy(this ESProductionLineUnlockInfo self)
        {
            ProductionLine line = self.data;
            if (line == null || line.IsDisposed) return;
            if (line.Parent is not ProductionLineComponent lines) return;
            if (!lines.UnlockChild(line.Require<ConfigIdComponent>().configId)) return;
            line.GetWorld()?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayUpgradeSound();
        }
    }
}
