/*
 * Shows small values on screen: a fill bar, a five-star row, a duration text, an icon that is
 * visible while its countdown runs, and a two-number counter. Each widget is an entity with a view
 * component that looks up its nodes by name, plus a static class of extension methods through
 * which callers push values. Data runs from the caller through the view to the node, and a missing
 * view or node turns the write into a no-op. The timed icon also owns a timer, which
 * RegisterUIEvent must create before ShowWindow, Start or RefreshTime reads it.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    // ---- fill bar ----

    public class ESProgressBar : UIWidget<ESProgressBarViewComponent> { }

    public class ESProgressBarViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// The string has to match the node's name in the widget's hierarchy. The result is
        /// nullable, which is why the setters below go through ?. at each step.
        /// </summary>
        public Image? E_ProgressImage => Node<Image>("E_Progress");
        public Image? E_ProgressBgImage => Node<Image>("E_ProgressBg");
    }

    /// <summary>
    /// The behaviour sits in the generic base; this empty subclass only binds it to one view type.
    /// A new view type needs its own pair of awake and destroy systems like these.
    /// </summary>
    [ObjectSystem] public class ESProgressBarViewComponentAwakeSystem : WidgetViewAwakeSystem<ESProgressBarViewComponent> { }
    [ObjectSystem] public class ESProgressBarViewComponentDestroySystem : ViewDestroySystem<ESProgressBarViewComponent> { }

    public static class ESProgressBarSystem
    {
        public static void RegisterUIEvent(this ESProgressBar self) { }
        public static void ShowWindow(this ESProgressBar self, Entity? contextData = null) { }

        /// <summary>
        /// Takes a ratio, not a percentage: 0.4 fills two fifths, while 1.3 and 50 both end as 1
        /// and -0.2 ends as 0.
        /// </summary>
        public static void SetFillAmount(this ESProgressBar self, float v) => self.View?.E_ProgressImage?.FillAmount = Math.Clamp(v, 0f, 1f);

        /// <summary>
        /// Switches the view's own transform and not one image, so what hangs below it appears and
        /// disappears together.
        /// </summary>
        public static void SetActive(this ESProgressBar self, bool b) => self.View?.uiTransform?.SetActive(b);
    }

    // ---- five stars ----

    public class ESStarBar : UIWidget<ESStarBarViewComponent>, IDestroy
    {
        public List<Quorvane.Engine.Rendering.Sprite> spriteList = new();
    }

    [ObjectSystem]
    public class ESStarBarDestroySystem : DestroySystem<ESStarBar>
    {
        protected override void Destroy(ESStarBar self) { }
    }

    public class ESStarBarViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RectTransform? EG_StarGroupRectTransform => Node<RectTransform>("EG_StarGroup");
    }

    [ObjectSystem] public class ESStarBarViewComponentAwakeSystem : WidgetViewAwakeSystem<ESStarBarViewComponent> { }
    [ObjectSystem] public class ESStarBarViewComponentDestroySystem : ViewDestroySystem<ESStarBarViewComponent> { }

    public static class ESStarBarSystem
    {
        /// <summary>
        /// Refresh walks exactly this many children, so the star group needs at least as many;
        /// raising the number without adding child nodes makes GetChild reach past the last one.
        /// </summary>
        public const int StarCount = 5;

        public static void RegisterUIEvent(this ESStarBar self) { }
        public static void ShowWindow(this ESStarBar self, Entity? contextData = null) { }

        /// <summary>
        /// Lights the stars from the left by comparing each index with the rating: 3 shows children
        /// 0, 1 and 2 and hides 3 and 4. Zero or less hides all five, and 5 or more shows all five,
        /// so no clamp is needed.
        /// </summary>
        public static void Refresh(this ESStarBar self, int star)
        {
            Transform? group = self.View?.EG_StarGroupRectTransform;
            if (group == null) return;
            for (int i = 0; i < StarCount; i++)
                group.GetChild(i).SceneObject.SetActiveEx(i < star);
        }
    }

    // ---- duration text ----

    public class ESTimeText : UIWidget<ESTimeTextViewComponent> { }

    public class ESTimeTextViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_TimeTextRichText => Node<RichText>("E_TimeText");
    }

    [ObjectSystem] public class ESTimeTextViewComponentAwakeSystem : WidgetViewAwakeSystem<ESTimeTextViewComponent> { }
    [ObjectSystem] public class ESTimeTextViewComponentDestroySystem : ViewDestroySystem<ESTimeTextViewComponent> { }

    public static class ESTimeTextSystem
    {
        public static void RegisterUIEvent(this ESTimeText self) { }
        public static void ShowWindow(this ESTimeText self, Entity? contextData = null) { }

        public static void SetText(this ESTimeText self, ETimeFormatType timeFormatType, double v)
        {
            // Runs before the view is checked, so the translation is done even when there is no
            // label to write to. A null result is handed to the label as it is.
            string? text = TimeFormat.Translate(timeFormatType, v);
            self.View?.E_TimeTextRichText?.Text = text;
        }

        public static void SetActive(this ESTimeText self, bool b) => self.View?.uiTransform?.SetActive(b);
    }

    // ---- timed icon with its own countdown ----

    public class ESTimeImg : UIWidget<ESTimeImgViewComponent>
    {
        // Members set to null! here are set right after creation, before any use.
        public WrapRepeatedRestTimer timer = null!;
        public ETimeFormatType timeFormatType;
    }

    public class ESTimeImgViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Image? E_TimeIconImage => Node<Image>("E_TimeIcon");
        public ESTimeText? ESTimeText => Widget<ESTimeText, ESTimeTextViewComponent>("ES_TimeText");
    }

    [ObjectSystem] public class ESTimeImgViewComponentAwakeSystem : WidgetViewAwakeSystem<ESTimeImgViewComponent> { }
    [ObjectSystem] public class ESTimeImgViewComponentDestroySystem : ViewDestroySystem<ESTimeImgViewComponent> { }

    /// <summary>
    /// Ties this handler to the id that Start passes to the timer; both places must name the same
    /// id or the tick won't arrive here.
    /// </summary>
    [Invoke(TimerInvokeType.ESTimeImg)]
    public class ESTimeImgTimer : ATimer<ESTimeImg>
    {
        protected override void Run(ESTimeImg? self)
        {
            // A tick can arrive for an icon that is already gone, and its timer must not be
            // touched then.
            if (self == null || self.IsDisposed) return;
            // Has to come before RefreshTime, which asks HasTimer: the timer must process the tick
            // first so that visibility follows its new state.
            self.timer.Run(0);
            self.RefreshTime();
        }
    }

    public static class ESTimeImgSystem
    {
        /// <summary>
        /// Until this has run the timer field is null, and ShowWindow, Start and RefreshTime all
        /// read it unguarded.
        /// </summary>
        public static void RegisterUIEvent(this ESTimeImg self) => self.timer = WrapRepeatedRestTimerFactory.NewChild(self);

        public static void ShowWindow(this ESTimeImg self, Entity? contextData = null) => self.RefreshTime();

        public static void Start(this ESTimeImg self, long duration)
        {
            // The timer itself decides whether this duration may start; on a refusal the call ends
            // and whatever is running stays untouched.
            if (!self.timer.CanStart(duration)) return;
            self.timer.Start(TimerInvokeType.ESTimeImg, duration, self);
        }

        /// <summary>
        /// Derives visibility from the timer alone: shown while it has one pending, hidden
        /// otherwise.
        /// </summary>
        public static void RefreshTime(this ESTimeImg self) => self.View?.uiTransform?.SetActive(self.timer.HasTimer());

        public static void SetText(this ESTimeImg self, ETimeFormatType timeFormatType, double time)
        {
            self.timeFormatType = timeFormatType;
            self.View?.ESTimeText?.SetText(timeFormatType, time);
        }

        /// <summary>
        /// Holds only until the next RefreshTime, which sets the same transform from the timer
        /// again.
        /// </summary>
        public static void SetActive(this ESTimeImg self, bool b) => self.View?.uiTransform?.SetActive(b);
    }

    // ---- condition counter ----

    public class ESResetCondition : UIWidget<ESResetConditionViewComponent> { }

    public class ESResetConditionViewComponent : UIViewComponent, IAwake<Transform>
    {
        public RichText? E_TextRichText => Node<RichText>("E_Text");
        public Image? E_IconImage => Node<Image>("E_Icon");
        public RichText? E_CountRichText => Node<RichText>("E_Count");
    }

    [ObjectSystem] public class ESResetConditionViewComponentAwakeSystem : WidgetViewAwakeSystem<ESResetConditionViewComponent> { }
    [ObjectSystem] public class ESResetConditionViewComponentDestroySystem : ViewDestroySystem<ESResetConditionViewComponent> { }

    public static class ESResetConditionSystem
    {
        public const string CountFormat = "({0}/{1})";

        public static void RegisterUIEvent(this ESResetCondition self) { }
        public static void ShowWindow(this ESResetCondition self, Entity? contextData = null) { }

        /// <summary>
        /// Writes only the count label: 3 and 10 give "(3/10)". The invariant culture keeps the
        /// digits the same on every device language.
        /// </summary>
        public static void SetText(this ESResetCondition self, int a, int b) =>
            self.View?.E_CountRichText?.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, CountFormat, a, b);

        public static void SetActive(this ESResetCondition self, bool b) => self.View?.uiTransform?.SetActive(b);
    }
}
