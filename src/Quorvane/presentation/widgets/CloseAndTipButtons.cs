/*
 * Handles two kinds of buttons: those that close the window they sit in, and tips that appear
 * after a wait to point at a feature. A closing button stores the window's id when ShowWindow
 * hands the window over, and a click passes that id to CloseButtons.Hide. A tip button owns a
 * timer and is visible only when its stat is set, its feature is usable and no timer is pending;
 * the timer's handler calls Stop, which clears the timer and refreshes. For the tips,
 * RegisterUIEvent must run before ShowWindow because it creates the timer.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    // ---- closing buttons: each hides the window that handed itself over ----

    public class ESCloseBtn : UIWidget<ESCloseBtnViewComponent> { public Type? windowId; }

    public class ESCloseBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// Button and image are two components on the same node, so renaming that node breaks both
        /// lookups.
        /// </summary>
        public Button? E_CloseButtonButton => Node<Button>("E_CloseButton");
        public Image? E_CloseButtonImage => Node<Image>("E_CloseButton");
    }

    [ObjectSystem] public class ESCloseBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESCloseBtnViewComponent> { }
    [ObjectSystem] public class ESCloseBtnViewComponentDestroySystem : ViewDestroySystem<ESCloseBtnViewComponent> { }

    public static class ESCloseBtnSystem
    {
        /// <summary>
        /// The lambda reads windowId at click time, not now, so it is fine that ShowWindow fills
        /// the id only later. Registering twice would add a second listener.
        /// </summary>
        public static void RegisterUIEvent(this ESCloseBtn self) => self.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());

        public static void ShowWindow(this ESCloseBtn self, Entity? contextData = null)
        {
            // Any other context, null included, leaves the id from an earlier call in place.
            if (contextData is UIWindow w) self.windowId = w.WindowId;
        }

        public static void OnClose(this ESCloseBtn self) => CloseButtons.Hide(self, self.windowId);
    }

    /// <summary>
    /// Behaves like ESCloseBtn; the difference lies in the view, which also exposes a caption below
    /// the button.
    /// </summary>
    public class ESCloseBtn2 : UIWidget<ESCloseBtn2ViewComponent> { public Type? windowId; }

    public class ESCloseBtn2ViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_CloseButtonButton => Node<Button>("E_CloseButton");
        public Image? E_CloseButtonImage => Node<Image>("E_CloseButton");
        /// <summary>
        /// The slash makes this a path: the caption is a child of the button node.
        /// </summary>
        public RichText? E_CloseTextRichText => Node<RichText>("E_CloseButton/E_CloseText");
    }

    [ObjectSystem] public class ESCloseBtn2ViewComponentAwakeSystem : WidgetViewAwakeSystem<ESCloseBtn2ViewComponent> { }
    [ObjectSystem] public class ESCloseBtn2ViewComponentDestroySystem : ViewDestroySystem<ESCloseBtn2ViewComponent> { }

    public static class ESCloseBtn2System
    {
        public static void RegisterUIEvent(this ESCloseBtn2 self) => self.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());

        public static void ShowWindow(this ESCloseBtn2 self, Entity? contextData = null)
        {
            // The host window must pass itself as the context; with nothing remembered yet, a
            // click ends in CloseButtons.Hide without effect.
            if (contextData is UIWindow w) self.windowId = w.WindowId;
        }

        public static void OnClose(this ESCloseBtn2 self) => CloseButtons.Hide(self, self.windowId);
    }

    /// <summary>
    /// Same close logic again under its own type, so a change to how windows are remembered has to
    /// be made in each of these widgets.
    /// </summary>
    public class ESBlackBGClose : UIWidget<ESBlackBGCloseViewComponent> { public Type? windowId; }

    public class ESBlackBGCloseViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_CloseButtonButton => Node<Button>("E_CloseButton");
        public Image? E_CloseButtonImage => Node<Image>("E_CloseButton");
    }

    [ObjectSystem] public class ESBlackBGCloseViewComponentAwakeSystem : WidgetViewAwakeSystem<ESBlackBGCloseViewComponent> { }
    [ObjectSystem] public class ESBlackBGCloseViewComponentDestroySystem : ViewDestroySystem<ESBlackBGCloseViewComponent> { }

    public static class ESBlackBGCloseSystem
    {
        public static void RegisterUIEvent(this ESBlackBGClose self) => self.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());

        public static void ShowWindow(this ESBlackBGClose self, Entity? contextData = null)
        {
            // Keeps the window's id and not the window itself, so the button holds no reference to
            // the window entity.
            if (contextData is UIWindow w) self.windowId = w.WindowId;
        }

        public static void OnClose(this ESBlackBGClose self) => CloseButtons.Hide(self, self.windowId);
    }

    /// <summary>The no-thanks button of offer windows: fades in late and counts the refusal before closing.</summary>
    public class ESNoThanksBtn : UIWidget<ESNoThanksBtnViewComponent> { public Type? windowId; }

    public class ESNoThanksBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// The clickable part and the text are on one node here; there is no separate image as on
        /// the other closing buttons.
        /// </summary>
        public Button? E_ButtonButton => Node<Button>("E_Button");
        public RichText? E_ButtonRichText => Node<RichText>("E_Button");
    }

    [ObjectSystem] public class ESNoThanksBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESNoThanksBtnViewComponent> { }
    [ObjectSystem] public class ESNoThanksBtnViewComponentDestroySystem : ViewDestroySystem<ESNoThanksBtnViewComponent> { }

    public static class ESNoThanksBtnSystem
    {
        public static void RegisterUIEvent(this ESNoThanksBtn self) => self.View?.E_ButtonButton?.OnClick.AddListener(() => self.OnClose());

        public static void ShowWindow(this ESNoThanksBtn self, Entity? contextData = null)
        {
            // Runs before the fade starts, so the id is in place long before the button can be
            // pressed.
            if (contextData is UIWindow w) self.windowId = w.WindowId;
            // Restarts the fade-in each time the window is shown. Until it has finished the button
            // isn't interactable, so OnClose can't be reached by a click.
            if (self.View?.E_ButtonButton is { } button) UITweenHelper.FadeNoInteractiveButton(button);
        }

        /// <summary>
        /// The refusal is counted on each call, even when no window id is known. If any link of the
        /// ad chain is missing the count is skipped, and the window is still closed.
        /// </summary>
        public static void OnClose(this ESNoThanksBtn self)
        {
            // A refusal counts towards the interstitial that follows enough of them.
            self.DomainScene()?.GetComponent<AdComponent>()?.GetAdInterstitial()?.noThanksAdInterCounterComponent?.Add();
            // Comes after the count, so the refusal is registered before hiding the window can
            // affect this widget.
            CloseButtons.Hide(self, self.windowId);
        }
    }

    public static class CloseButtons
    {
        /// <summary>Hides the remembered window; before any window handed itself over there is nothing to hide.</summary>
        public static void Hide(Entity self, Type? windowId)
        {
            if (windowId == null) return;
            // The window is found by its type through the scene's UIComponent; without a scene or
            // that component the call does nothing.
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(windowId);
        }
    }

    // ---- timed tip buttons ----

    /// <summary>Whether each tip's feature can still be used.</summary>
    public static class TipFeatures
    {
        /// <summary>The current world's research is switched on and not every item is at its maximum.</summary>
        public static bool ResearchCanStart(Entity self)
        {
            // A missing scene, world or research component falls through as null to the check
            // below and counts as not usable.
            World? world = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
            ResearchComponent? research = world?.GetComponent<ResearchComponent>();
            if (research?.featureComponent == null) return false;
            return research.featureComponent.IsActivate() && !research.IsAllResearchItemMax();
        }

        /// <summary>The turntable is open and has spins left today.</summary>
        public static bool TurntableCanStart(Entity self)
        {
            // Read from the scene itself, whereas research hangs on the current world, so
            // switching worlds doesn't change this answer's source.
            TurntableComponent? turntable = self.DomainScene()?.GetComponent<TurntableComponent>();
            return turntable != null && turntable.hasUnlock && turntable.HasTimes();
        }
    }

    // The timer is made when the button awakes.
    public class ESResearchTipBtn : UIWidget<ESResearchTipBtnViewComponent> { public WrapRepeatedTimer timer = null!; }

    public class ESResearchTipBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_ResearchTipBtnButton => Node<Button>("E_ResearchTipBtn");
        public Image? E_ResearchTipBtnImage => Node<Image>("E_ResearchTipBtn");
        public Image? E_IconImage => Node<Image>("E_ResearchTipBtn/E_Icon");
    }

    [ObjectSystem] public class ESResearchTipBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESResearchTipBtnViewComponent> { }
    [ObjectSystem] public class ESResearchTipBtnViewComponentDestroySystem : ViewDestroySystem<ESResearchTipBtnViewComponent> { }

    /// <summary>
    /// This id must be the one Start gives to the timer, since it is the link between the elapsed
    /// wait and this handler.
    /// </summary>
    [Invoke(TimerInvokeType.ESResearchTipTimer)]
    public class ESResearchTipBtnTimer : ATimer<ESResearchTipBtn>
    {
        protected override void Run(ESResearchTipBtn? self)
        {
            // The tick may come after the button was disposed; Stop would then work on a dead
            // timer and view.
            if (self == null || self.IsDisposed) return;
            // Stopping is what reveals the tip: it clears the timer, and the refresh inside it
            // then finds none pending.
            self.Stop();
        }
    }

    public static class ESResearchTipBtnSystem
    {
        /// <summary>
        /// Three minutes in milliseconds (3 * 60 * 1000), the time the tip stays hidden after each
        /// Start.
        /// </summary>
        public const long WaitMs = 180000;

        public static void RegisterUIEvent(this ESResearchTipBtn self)
        {
            // ShowWindow, Refresh, Start and Stop read this field without a null check, so
            // registration has to come first.
            self.timer = WrapRepeatedTimerFactory.NewChild(self);
            self.View?.E_ResearchTipBtnButton?.OnClick.AddListener(() => self.OnBtn());
        }

        /// <summary>
        /// Only opens the guide; the timer and the button's visibility stay as they are, so a
        /// caller wanting a new wait uses ReStart.
        /// </summary>
        public static void OnBtn(this ESResearchTipBtn self) => TipButtons.Open(self, typeof(UIGuideResearch));

        public static void ShowWindow(this ESResearchTipBtn self, Entity? contextData = null)
        {
            // Needed although Start refreshes too: when the feature is unusable Start returns
            // early, and this call is what hides the button in that case.
            self.Refresh();
            self.Start();
        }

        public static void Refresh(this ESResearchTipBtn self)
        {
            // All three must hold. Right after Start the pending timer makes this false; once the
            // wait is over it turns true, provided the stat is set and research still has
            // something to offer.
            bool show = GameStats.Has(self, GameStatsType.HasClickResearchBtn) && self.CanStart() && !self.timer.HasTimer();
            self.View?.uiTransform?.SetActive(show);
        }

        public static void Start(this ESResearchTipBtn self)
        {
            // No wait is begun for a feature that can't be used, and visibility is left as the
            // last Refresh set it.
            if (!self.CanStart()) return;
            self.timer.Start(TimerInvokeType.ESResearchTipTimer, WaitMs);
            // Must follow timer.Start, because the new timer is what makes Refresh hide the
            // button.
            self.Refresh();
        }

        public static void Stop(this ESResearchTipBtn self)
        {
            // Must precede Refresh, which would otherwise still see the timer and keep the button
            // hidden.
            self.timer.Stop();
            self.Refresh();
        }

        /// <summary>
        /// Evaluated anew on each call. If the last research item reaches its maximum during the
        /// wait, the tip stays hidden when the timer ends.
        /// </summary>
        public static bool CanStart(this ESResearchTipBtn self) => TipFeatures.ResearchCanStart(self);

        public static void ReStart(this ESResearchTipBtn self)
        {
            // When the feature is unusable this leaves a running timer and the current visibility
            // alone, and does not hide the button.
            if (!self.CanStart()) return;
            // Clears the old wait before a full new one begins. The button may be switched on
            // here, but Start hides it again within the same call.
            self.Stop();
            self.Start();
        }
    }

    // The timer is made when the button awakes.
    public class ESTurnTableTipBtn : UIWidget<ESTurnTableTipBtnViewComponent> { public WrapRepeatedTimer timer = null!; }

    public class ESTurnTableTipBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_TurnTableTipBtnButton => Node<Button>("E_TurnTableTipBtn");
        public Image? E_TurnTableTipBtnImage => Node<Image>("E_TurnTableTipBtn");
        public Image? E_IconImage => Node<Image>("E_TurnTableTipBtn/E_Icon");
    }

    [ObjectSystem] public class ESTurnTableTipBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESTurnTableTipBtnViewComponent> { }
    [ObjectSystem] public class ESTurnTableTipBtnViewComponentDestroySystem : ViewDestroySystem<ESTurnTableTipBtnViewComponent> { }

    /// <summary>
    /// Note that the id's spelling differs from the class name (Turntable, not TurnTable); it has
    /// to match the id used in Start.
    /// </summary>
    [Invoke(TimerInvokeType.ESTurntableTipTimer)]
    public class ESTurnTableTipBtnTimer : ATimer<ESTurnTableTipBtn>
    {
        protected override void Run(ESTurnTableTipBtn? self)
        {
            if (self == null || self.IsDisposed) return;
            self.Stop();
        }
    }

    public static class ESTurnTableTipBtnSystem
    {
        /// <summary>
        /// Separate from the research tip's wait, so the two can be tuned independently.
        /// </summary>
        public const long WaitMs = 180000;

        public static void RegisterUIEvent(this ESTurnTableTipBtn self)
        {
            // Each tip button gets its own timer as a child, so the research and turntable waits
            // run independently.
            self.timer = WrapRepeatedTimerFactory.NewChild(self);
            self.View?.E_TurnTableTipBtnButton?.OnClick.AddListener(() => self.OnBtn());
        }

        public static void OnBtn(this ESTurnTableTipBtn self) => TipButtons.Open(self, typeof(UIGuideSpin));

        public static void ShowWindow(this ESTurnTableTipBtn self, Entity? contextData = null)
        {
            // Settles visibility first, for the case where Start returns without refreshing
            // because the turntable is locked or out of spins.
            self.Refresh();
            self.Start();
        }

        public static void Refresh(this ESTurnTableTipBtn self)
        {
            // Spins can run out during the wait: HasTimes is then false when the timer ends, and
            // the tip stays hidden although no timer is pending.
            bool show = GameStats.Has(self, GameStatsType.HasClickTurntableBtn) && self.CanStart() && !self.timer.HasTimer();
            self.View?.uiTransform?.SetActive(show);
        }

        public static void Start(this ESTurnTableTipBtn self)
        {
            if (!self.CanStart()) return;
            // The refresh on the next line relies on this timer being pending, so the two lines
            // can't be swapped.
            self.timer.Start(TimerInvokeType.ESTurntableTipTimer, WaitMs);
            self.Refresh();
        }

        /// <summary>
        /// Called both by the timer's handler when the wait ends and by ReStart when a wait is cut
        /// short.
        /// </summary>
        public static void Stop(this ESTurnTableTipBtn self)
        {
            self.timer.Stop();
            self.Refresh();
        }

        public static bool CanStart(this ESTurnTableTipBtn self) => TipFeatures.TurntableCanStart(self);

        /// <summary>
        /// The one way here to begin the wait again from its full length, for example after the
        /// feature was used.
        /// </summary>
        public static void ReStart(this ESTurnTableTipBtn self)
        {
            if (!self.CanStart()) return;
            self.Stop();
            self.Start();
        }
    }

    /// <summary>
    /// Without a scene or a UIComponent the click is silently dropped. The window types passed in
    /// are the guide windows named in each OnBtn.
    /// </summary>
    public static class TipButtons
    {
        /// <summary>Shows the guide window without waiting.</summary>
        public static void Open(Entity self, Type windowType) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.ShowWindowVoid(windowType).Coroutine();
    }
}
