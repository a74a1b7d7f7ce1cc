/*
 * Runs the daily wheel window from loading its slots to paying the prize. ShowRoutine builds the
 * slots from the configured entries and sets the buttons; a click or a rewarded advertisement
 * leads to StartTurn, which draws the prize, counts the spin and turns the ring. When the ring
 * stops, Flicker blinks the highlight, pays the prize and either readies the next spin or closes
 * the window. isRunning and isLocking make the buttons ignore clicks during a spin, and isRunning
 * also holds the window open. HideWindow disposes the slots, so the next showing builds them anew.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The daily wheel of fortune: free spins first, then spins paid by an advertisement.</summary>
    public class UILuckyTurntable : Entity, IAwake
    {
        /// <summary>
        /// Counts switches of the highlight, not blinks: two make one blink. Flicker sets it back
        /// to 0 once it has paid.
        /// </summary>
        public int curFlickerCount;
        public int curAngle;
        /// <summary>
        /// Whole degrees between two neighbouring slots, set by ShowRoutine and used by StartTurn
        /// to find the stopping angle.
        /// </summary>
        public int rewardAngle;
        /// <summary>
        /// True from the start of a turn until Flicker has paid; HideWindow refuses while it is
        /// set.
        /// </summary>
        public bool isRunning;
        /// <summary>
        /// Set and cleared together with isRunning, and also cleared at each showing; either flag
        /// blocks the two start buttons.
        /// </summary>
        public bool isLocking;
        /// <summary>
        /// The slots made by Load, in wheel order. This window owns them, and Unload disposes them.
        /// </summary>
        public List<ESLuckyChooseItem> list = new();
        public Vector3 scale = new(1.2f, 1.2f, 1.2f);

        public UILuckyTurntableViewComponent? View => GetComponent<UILuckyTurntableViewComponent>();
    }

    public class UILuckyTurntableViewComponent : UIViewComponent, IAwake
    {
        public const string RingPath = "EG_Content/Panel/EG_Turntable/EG_TurntableItemList";

        public Transform? EG_ContentTransform => Node<Transform>("EG_Content");
        public Transform? EG_TurntableTransform => Node<Transform>("EG_Content/Panel/EG_Turntable");
        /// <summary>
        /// StartTurn rotates this ring alone. Highlight and pointer sit beside it under
        /// EG_Turntable, so they stay still while the slots move.
        /// </summary>
        public Transform? EG_TurntableItemListTransform => Node<Transform>(RingPath);
        public Image? E_HighlightImage => Node<Image>("EG_Content/Panel/EG_Turntable/E_Highlight");
        public ESGetBtn? ESGetBtn => Widget<ESGetBtn, ESGetBtnViewComponent>("EG_Content/Panel/ES_GetBtn");
        public ESAdBtn? ESAdBtn => Widget<ESAdBtn, ESAdBtnViewComponent>("EG_Content/Panel/ES_AdBtn");
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("EG_Content/Panel/ES_CloseBtn");
        public RichText? E_CountTextRichText => Node<RichText>("EG_Content/Panel/E_CountText");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("EG_Content/Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("EG_Content/Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("EG_Content/Panel/Bg/E_TitleBg/E_Title");
        public Image? E_SlewingBGImage => Node<Image>("EG_Content/Panel/EG_Turntable/E_SlewingBG");
        public Image? E_PointerImage => Node<Image>("EG_Content/Panel/EG_Turntable/E_Pointer");
        public RichText? E_DownDescRichText => Node<RichText>("EG_Content/Panel/E_DownDesc");
        /// <summary>
        /// Fixed nodes by name; Load does not use these but builds its own slots from the ring's
        /// children by position.
        /// </summary>
        public ESLuckyChooseItem? ESChooseItem1 => Widget<ESLuckyChooseItem, ESLuckyChooseItemViewComponent>(RingPath + "/ES_ChooseItem1");
        public ESLuckyChooseItem? ESChooseItem2 => Widget<ESLuckyChooseItem, ESLuckyChooseItemViewComponent>(RingPath + "/ES_ChooseItem2");
        public ESLuckyChooseItem? ESChooseItem3 => Widget<ESLuckyChooseItem, ESLuckyChooseItemViewComponent>(RingPath + "/ES_ChooseItem3");
        public ESLuckyChooseItem? ESChooseItem4 => Widget<ESLuckyChooseItem, ESLuckyChooseItemViewComponent>(RingPath + "/ES_ChooseItem4");
        public ESLuckyChooseItem? ESChooseItem5 => Widget<ESLuckyChooseItem, ESLuckyChooseItemViewComponent>(RingPath + "/ES_ChooseItem5");
        public ESLuckyChooseItem? ESChooseItem6 => Widget<ESLuckyChooseItem, ESLuckyChooseItemViewComponent>(RingPath + "/ES_ChooseItem6");
    }

    [ObjectSystem] public class UILuckyTurntableViewComponentAwakeSystem : WindowViewAwakeSystem<UILuckyTurntableViewComponent> { }
    [ObjectSystem] public class UILuckyTurntableViewComponentDestroySystem : ViewDestroySystem<UILuckyTurntableViewComponent> { }

    /// <summary>One slot of the wheel.</summary>
    public class ESLuckyChooseItem : UIWidget<ESLuckyChooseItemViewComponent> { }

    public class ESLuckyChooseItemViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image? E_ItemIconImage => Node<Image>("E_ItemIcon");
        public RichText? E_ItemTextRichText => Node<RichText>("E_ItemText");
        public Image? E_ItemBgImage => Node<Image>("E_ItemBg");
        public Image? E_SkeletonImage => Node<Image>("E_Skeleton");
    }

    [ObjectSystem] public class ESLuckyChooseItemViewComponentAwakeSystem : WidgetViewAwakeSystem<ESLuckyChooseItemViewComponent> { }
    [ObjectSystem] public class ESLuckyChooseItemViewComponentDestroySystem : ViewDestroySystem<ESLuckyChooseItemViewComponent> { }

    public static class ESLuckyChooseItemSystem
    {
        public static void RegisterUIEvent(this ESLuckyChooseItem self) { }
        public static void ShowWindow(this ESLuckyChooseItem self, Entity? contextData = null) { }

        /// <summary>Fills the slot with wheel entry <paramref name="index"/>; money slots show the income of now.</summary>
        public static async GameTask Load(this ESLuckyChooseItem self, int index)
        {
            EntityScene scene = self.DomainScene();
            DocTurntableRewardProbability entry = scene.Require<TurntableComponent>().Require<LuckyTurntable>().DocData.Rewards[index];
            World? world = scene.GetComponent<WorldComponent>()?.GetCurrent();
            // Without a current world the income is 0, and money slots show zero.
            double perSecond = world == null ? 0 : NumericalCalculationComponent.Instance.GetTotalIncomeInSecondPerWorld(world);
            DocTurntableReward reward = entry.Reward;
            ESLuckyChooseItemViewComponent? v = self.View;

            // Stays null for a type other than money and diamond; such a slot gets its icon but
            // keeps its text and background.
            string? bgKey = null;
            if (reward.Type == TurntableRewardType.Money)
            {
                if (v == null) return;
                if (v.E_ItemTextRichText != null)
                {
                    v.E_ItemTextRichText.FontSize = 45;
                    // For money, Count is a number of seconds of income: 20 per second and a Count
                    // of 600 make 12000, which ToUnit then formats.
                    v.E_ItemTextRichText.Text = NumberUnitConversion.ToUnit(perSecond * reward.Count, 1000, 3);
                }
                bgKey = ResourcesPathWrap.TurnTableRedArea;
            }
            else if (reward.Type == TurntableRewardType.Diamond)
            {
                if (v == null) return;
                if (v.E_ItemTextRichText != null)
                {
                    v.E_ItemTextRichText.FontSize = 55;
                    // For diamonds, Count is the amount itself.
                    v.E_ItemTextRichText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", reward.Count);
                }
                bgKey = ResourcesPathWrap.TurnTableYellowArea;
            }

            Sprite? icon = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.InstanceId, reward.SpritePath);
            // Unload may have disposed the slot during the wait; the same is checked after the
            // second load.
            if (self.IsDisposed) return;
            if (v == null) return;
            if (v.E_ItemIconImage != null) v.E_ItemIconImage.Sprite = icon;
            if (bgKey == null) return;
            Sprite? bg = await AssetManagementHelper.LoadAssetAsync<Sprite>(scene, self.InstanceId, bgKey);
            if (!self.IsDisposed && v.E_ItemBgImage != null) v.E_ItemBgImage.Sprite = bg;
        }
    }

    [AUIEvent(typeof(UILuckyTurntable), "UI_LuckyTurntable")]
    public class UILuckyTurntableEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UILuckyTurntable>().AddComponent<UILuckyTurntableViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UILuckyTurntable>().RegisterUIEvent();

        public GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null)
        {
            // ShowWindow only starts the routine, so this task does not wait for the slots to
            // load.
            uiWindow.Require<UILuckyTurntable>().ShowWindow(contextData);
            return GameTask.CompletedTask;
        }

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UILuckyTurntableSystem
    {
        public const string AdTextKey = "转盘界面/广告按钮";
        public const int FlyCount = 15;

        /// <summary>Where a spin draws its duration; tests may replace it.</summary>
        public static Func<float, float, float> RandomRange = (min, max) =>
            min + (float)(RandomGenerator.GetRandom().NextDouble() * (max - min));

        private static TbTurntableConfig Config => ConfigTablesComponent.Instance.tables.TbTurntableConfig;
        private static TurntableComponent? Turntable(Entity self) => self.DomainScene()?.GetComponent<TurntableComponent>();
        /// <summary>
        /// Null as soon as the scene, the turntable or its wheel is missing; the callers allow for
        /// it.
        /// </summary>
        private static LuckyTurntable? Lucky(Entity self) => Turntable(self)?.GetComponent<LuckyTurntable>();

        public static void RegisterUIEvent(this UILuckyTurntable self)
        {
            UILuckyTurntableViewComponent? v = self.View;
            v?.ESGetBtn?.AddListener(() => self.OnStartTurn());
            v?.ESAdBtn?.AddListener(() => self.OnAdStartTurn());
            // Goes through this window's own HideWindow, which can refuse and which disposes the
            // slots, rather than straight to the UI component.
            v?.ESCloseBtn?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.HideWindow());
        }

        public static void ShowWindow(this UILuckyTurntable self, Entity? contextData = null) => self.ShowRoutine().Coroutine();

        private static async GameTask ShowRoutine(this UILuckyTurntable self)
        {
            UILuckyTurntableViewComponent? v = self.View;
            if (v == null) return;
            // Flicker shrinks the content to 0 when the day's last spin is done, so it has to be
            // restored before showing again.
            if (v.EG_ContentTransform != null) v.EG_ContentTransform.LocalScale = Vector3.One;
            await self.Load();
            if (self.IsDisposed) return;
            TurntableComponent? turntable = Turntable(self);
            if (turntable == null) return;
            self.RefreshTurnBtnStyle(turntable.dailyTimes);
            self.RefreshTurnBtnDailyTimesText(turntable.dailyTimes);
            if (v.EG_TurntableTransform != null) v.EG_TurntableTransform.EulerAngles = Vector3.Zero;
            int count = Lucky(self)?.DocData?.Rewards?.Count ?? 0;
            // Six entries give 60 degrees, eight give 45. The division drops any remainder, and an
            // empty wheel gives 0 instead of a division by zero.
            self.rewardAngle = count == 0 ? 0 : 360 / count;
            self.isLocking = false;
        }

        /// <summary>One slot per wheel entry, made on the ring's children by position.</summary>
        public static async GameTask Load(this UILuckyTurntable self)
        {
            List<DocTurntableRewardProbability>? rewards = Lucky(self)?.DocData?.Rewards;
            Transform? ring = self.View?.EG_TurntableItemListTransform;
            if (rewards == null || ring == null) return;
            var loads = new List<GameTask>();
            for (int i = 0; i < rewards.Count; i++)
            {
                // With 6 ring children and 8 entries, slots 0 to 5 are made, the error is logged
                // once and the loop ends; the loads already started are still awaited.
                if (i >= ring.ChildCount)
                {
                    LogPrinter.Error($"the turntable ring has {ring.ChildCount} slots, the wheel {rewards.Count} entries");
                    break;
                }
                ESLuckyChooseItem slot = self.AddChild<ESLuckyChooseItem>();
                slot.AddComponent<ESLuckyChooseItemViewComponent, Transform>(ring.GetChild(i));
                self.list.Add(slot);
                loads.Add(slot.Load(i));
            }
            await GameTask.WaitAll(loads);
        }

        public static void RefreshTurnBtnStyle(this UILuckyTurntable self, int dailyTimes)
        {
            TurntableComponent? turntable = Turntable(self);
            if (turntable == null) return;
            UILuckyTurntableViewComponent? v = self.View;
            // With free = 1, max = 5 and advertisements on, 0 spins used shows the get button, 1
            // to 4 the advertisement button, and 5 neither. With advertisements off, 0 to 4 show
            // the get button.
            int free = turntable.dailyFreeTimes, max = turntable.DailyMaxTimes;
            bool ads = BankWindowHelper.RewardAdEnabled(self);
            if (v == null) return;
            BankWindowHelper.SetKnownTextL10N(v?.ESAdBtn?.View?.E_AdTextRichText, AdTextKey);
            bool adSpin = dailyTimes >= free && ads;
            v?.ESGetBtn?.SetActive(!adSpin);
            v?.ESAdBtn?.SetActive(adSpin);
            // Has to follow the two calls above, which take no account of the limit and would show
            // one of the buttons again.
            if (dailyTimes >= max)
            {
                v?.ESGetBtn?.SetActive(false);
                v?.ESAdBtn?.SetActive(false);
            }
            v?.E_CountTextRichText?.SetActive(dailyTimes < max);
        }

        public static void RefreshTurnBtnDailyTimesText(this UILuckyTurntable self, int dailyTimes)
        {
            TurntableComponent? turntable = Turntable(self);
            RichText? text = self.View?.E_CountTextRichText;
            if (turntable == null || text == null) return;
            int max = turntable.DailyMaxTimes;
            // Shows the spins left, not those used: 2 used out of 5 reads 3/5.
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", max - dailyTimes, max);
        }

        public static void OnStartTurn(this UILuckyTurntable self)
        {
            if (self.isRunning || self.isLocking) return;
            self.StartTurn();
        }

        public static void OnAdStartTurn(this UILuckyTurntable self)
        {
            if (self.isRunning || self.isLocking) return;
            AdViewComponent? ads = self.DomainScene()?.GetComponent<AdComponent>()?.GetComponent<AdViewComponent>();
            if (ads == null) return;
            bool shown = ads.ShowRewarded(ConfigTablesComponent.Instance.tables.TbAdEventConfig.TurntableAdReward, () =>
            {
                if (self.IsDisposed) return;
                self.StartTurn();
                ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.TurntableAd);
            });
            // With no advertisement shown there is no turn to wait for; clearing both flags leaves
            // the buttons usable.
            if (!shown)
            {
                self.isRunning = false;
                self.isLocking = false;
            }
        }

        /// <summary>Draws a slot, counts the spin and turns the ring so that the slot stops under the pointer.</summary>
        public static void StartTurn(this UILuckyTurntable self)
        {
            TurntableComponent? turntable = Turntable(self);
            LuckyTurntable? lucky = Lucky(self);
            // Returns before either flag is set, so a wheel without entries does not block the
            // buttons or the closing.
            if (turntable == null || lucky?.DocData?.Rewards == null || lucky.DocData.Rewards.Count == 0) return;
            // a spin that was granted after the day's allowance ran out is not taken
            if (!turntable.HasTimes()) return;
            self.isRunning = true;
            self.isLocking = true;
            TbTurntableConfig config = Config;
            float duration = RandomRange(config.RotationMinTime, config.RotationMaxTime);

            int index;
            // The spin taken while dailyTimes is 0 is fixed and wins entry 0; later ones are drawn
            // by TurntableHelper. Either way lucky.reward keeps the prize for Flicker, which pays
            // it.
            if (turntable.dailyTimes == 0)
            {
                index = 0;
                lucky.reward = lucky.DocData.Rewards[0];
            }
            else
            {
                (index, lucky.reward) = TurntableHelper.GetRandomReward(lucky.DocData);
            }

            // Counted before the ring moves, so buttons and counter already show the new state
            // during the turn.
            turntable.dailyTimes++;
            self.RefreshTurnBtnStyle(turntable.dailyTimes);
            self.RefreshTurnBtnDailyTimesText(turntable.dailyTimes);
            self.DomainScene()?.GetComponent<UIComponent>()?.GetWindow<UIMain>()?.RefreshTurntableBtn();

            Transform? ring = self.View?.EG_TurntableItemListTransform;
            DocTurntableRewardProbability drawn = lucky.reward;
            void Landed()
            {
                if (self.IsDisposed) return;
                EntityScene scene = self.DomainScene();
                Transform? wheel = self.View?.EG_TurntableTransform;
                if (scene != null && wheel.Alive())
                    UIUtil.FlyCurrency(scene, wheel.Position, FlyCount,
                        drawn.Reward.Type == TurntableRewardType.Money ? CurrencyType.Money : CurrencyType.Gem);
                self.Flicker().Coroutine();
            }
            // Without a ring there is nothing to turn, but the prize must still be paid and the
            // flags cleared, which happens through Landed.
            if (ring == null) { Landed(); return; }
            // Full turns first, then index steps of rewardAngle. With ExtraTurnCount 5, index 2
            // and 60 degrees: -(1800 + 120) = -1920. The ring's children must therefore be laid
            // out in entry order at even steps.
            int target = -(config.ExtraTurnCount * 360 + index * self.rewardAngle);
            ring.TweenLocalRotation(new Vector3(0, 0, target), duration).SetEase(Ease.OutCirc).OnComplete(Landed);
        }

        /// <summary>Blinks the highlight, pays the slot and closes the window when the day's spins are spent.</summary>
        public static async GameTask Flicker(this UILuckyTurntable self)
        {
            TbTurntableConfig config = Config;
            ScaleTimerComponent timer = TimeScaleComponent.Instance.UnscaleTimerComponent;
            // Seconds to milliseconds: 0.25 becomes 250.
            long interval = (long)(config.FlickerIntervalTime * 1000);
            Image? highlight = self.View?.E_HighlightImage;
            // Integer division gives two switches per blink: a FlickerCount of 3 runs the loop six
            // times, until 6 / 2 reaches 3. The even number returns the highlight to the state it
            // started in.
            while (self.curFlickerCount / 2 < config.FlickerCount)
            {
                await timer.WaitAsync(interval);
                if (self.IsDisposed) return;
                highlight?.SetActive(!(highlight.SceneObject?.ActiveSelf ?? false));
                self.curFlickerCount++;
            }

            LuckyTurntable? lucky = Lucky(self);
            if (lucky?.reward != null)
            {
                // The result is kept because the pop-up below shows it; a missing wheel node skips
                // only the pop-up, not the payment.
                lucky.rewardTotalCount = TurntableHelper.AddReward(self.DomainScene(), lucky.reward, 1);
                // the prize pops up over the wheel as it is paid
                Transform? wheel = self.View?.EG_TurntableTransform;
                if (wheel.Alive())
                    UIUtil.PopReward(self.DomainScene(), wheel.Position,
                        lucky.reward.Reward.Type == TurntableRewardType.Money ? CurrencyType.Money : CurrencyType.Gem, lucky.rewardTotalCount);
            }
            // Left at its final value, it would keep the next spin from blinking at all. isRunning
            // must be cleared here too, or the HideWindow call at the end would return at once.
            self.curFlickerCount = 0;
            self.isRunning = false;
            self.isLocking = false;

            TurntableComponent? turntable = Turntable(self);
            if (turntable == null) return;
            if (turntable.dailyTimes < turntable.DailyMaxTimes)
            {
                self.RefreshTurnBtnStyle(turntable.dailyTimes);
                return;
            }

            await timer.WaitAsync(interval);
            if (self.IsDisposed) return;
            Transform? content = self.View?.EG_ContentTransform;
            // Swells to 1.2 in 0.2 s, then shrinks to 0 in 0.3 s; the wait of 500 ms below covers
            // both.
            content?.TweenScale(self.scale, 0.2f).OnComplete(() =>
            {
                if (content.Alive()) content.TweenScale(0f, 0.3f);
            });
            await timer.WaitAsync(500);
            if (self.IsDisposed) return;
            self.DomainScene()?.GetComponent<UIComponent>()?.GetWindow<UILuckyTurntable>()?.HideWindow();
        }

        public static void HideWindow(this UILuckyTurntable self)
        {
            // Refused during a spin, as the prize is paid only near the end of Flicker, which
            // stops early if the window is disposed.
            if (self.isRunning) return;
            // Load adds new slots on each showing, so the old ones must go first or they would
            // pile up in the list.
            self.Unload();
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UILuckyTurntable));
        }

        public static void Unload(this UILuckyTurntable self)
        {
            foreach (ESLuckyChooseItem slot in self.list)
                if (slot != null && !slot.IsDisposed) slot.Dispose();
            self.list.Clear();
        }

        /// <summary>
        /// Clears the flags only; a turning ring and a running Flicker carry on.
        /// </summary>
        public static void Stop(this UILuckyTurntable self)
        {
            self.isRunning = false;
            self.isLocking = false;
        }
    }
}
