using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Templates;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Shows a full-screen advertisement's stand-in and says when the player closed it.</summary>
    public interface IAdStandInPresenter
    {
        /// <summary>False where nothing can be shown (a headless run): the advertisement then passes unseen.</summary>
        bool CanPresent { get; }

        /// <summary>Covers the screen for at least <paramref name="seconds"/> real seconds; <paramref name="closed"/> runs once, when the player closes it.</summary>
        void Present(bool rewarded, float seconds, Action closed);
    }

    /// <summary>
    /// The desktop's full-screen advertisement: a panel over everything saying that an
    /// advertisement would play here, a countdown in real seconds (the game's clock stands still
    /// while an advertisement plays), then a close button. Its texts come from the text table.
    /// </summary>
    public sealed class AdStandIn : Behaviour
    {
        public const string TemplatePath = "ui/sdk/AdStandIn";
        public const string TitleKey = "广告替身/标题";
        public const string RewardHintKey = "广告替身/奖励";
        public const string InterstitialHintKey = "广告替身/插屏";

        /// <summary>The panel on the screen now (tests look at it); null when none is shown.</summary>
        public static AdStandIn? Current { get; private set; }

        public static readonly IAdStandInPresenter Presenter = new WindowPresenter();

        private float left;
        private Action? closed;
        private RichText? countDownText;
        private SceneObject? countDown, closeButton;
        private int shownSecond = -1;

        /// <summary>Whole seconds still to wait before the close button shows.</summary>
        public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, left));

        public bool CanClose => closeButton.Alive() && closeButton.ActiveSelf;

        public Button? CloseButton => closeButton?.GetComponent<Button>();

        /// <summary>Shows the panel in a window; <paramref name="headlessToo"/> also where nothing is drawn (tests).</summary>
        public sealed class WindowPresenter(bool headlessToo = false) : IAdStandInPresenter
        {
            public bool CanPresent => headlessToo || Quorvane.Engine.Hosting.Engine.Options is { Headless: false };

            public void Present(bool rewarded, float seconds, Action closed)
            {
                SceneObject panel;
                try { panel = AssetStore.LoadOrThrow<Template>(TemplatePath).Instantiate(); }
                catch (Exception e)
                {
                    // without its picture the advertisement still ends, so that the game goes on
                    Log.Error($"the advertisement stand-in {TemplatePath} cannot be shown: {e.Message}");
                    SdkMainThreadQueue.Post(seconds, closed);
                    return;
                }
                EngineObject.KeepAlive(panel);
                AdStandIn standIn = panel.AddComponent<AdStandIn>();
                standIn.Open(rewarded, seconds, closed);
            }
        }

        private void Open(bool rewarded, float seconds, Action onClosed)
        {
            left = Math.Max(0, seconds);
            closed = onClosed;
            Transform root = SceneObject.Transform;
            countDown = root.Find("E_Shade/E_CountDown")?.SceneObject;
            countDownText = root.Find("E_Shade/E_CountDown/E_CountDownText")?.SceneObject.GetComponent<RichText>();
            closeButton = root.Find("E_Shade/E_CloseButton")?.SceneObject;
            CloseButton?.OnClick.AddListener(Close);
            Current = this;
            Show();
            RichText? hint = root.Find("E_Shade/E_Screen/E_Hint")?.SceneObject.GetComponent<RichText>();
            // a missing text must not keep the panel (and the paused game) from closing
            try
            {
                if (hint != null) hint.Text = L10NHelper.GetTextByLanguage(rewarded ? RewardHintKey : InterstitialHintKey) ?? "";
            }
            catch (Exception e) { Log.Error($"the advertisement stand-in's hint has no text: {e.Message}"); }
        }

        protected override void Update()
        {
            if (left <= 0) return;
            left -= Time.UnscaledDeltaTime;
            Show();
        }

        private void Show()
        {
            bool done = left <= 0;
            countDown?.SetActive(!done);
            closeButton?.SetActive(done);
            if (!done && countDownText != null && SecondsLeft != shownSecond)
            {
                shownSecond = SecondsLeft;
                countDownText.Text = shownSecond.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        /// <summary>The close button: the panel goes and the advertisement's end is told.</summary>
        public void Close()
        {
            if (left > 0 || closed == null) return;
            Action then = closed;
            closed = null;
            if (Current == this) Current = null;
            EngineObject.Destroy(SceneObject);
            then();
        }

        protected override void OnDestroy()
        {
            if (Current == this) Current = null;
        }
    }
}
