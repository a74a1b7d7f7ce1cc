/*
 * Runs the main screen's turntable button: a click opens the turntable window, and a guiding
 * finger depends on whether the turntable is unlocked and the button was ever clicked. Refresh and
 * the first click both go through RefreshGuide, which works the state out afresh from the game
 * stats and the turntable and keeps the finger's view for its next call.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The turntable button of the main screen.</summary>
    public class ESSlewingBtn : UIWidget<ESSlewingBtnViewComponent>
    {
        public BeginnerGuideFingerView? beginnerGuideFingerView;
    }

    public class ESSlewingBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_SlewingButtonButton => Node<Button>("E_SlewingButton");
        public Image? E_SlewingButtonImage => Node<Image>("E_SlewingButton");
        public Image? E_SlewingButtonIconImage => Node<Image>("E_SlewingButton");
        public RichText? E_TextRichText => Node<RichText>("E_SlewingButton/E_Text");
        public Transform? EG_GuideTransform => Node<Transform>("E_SlewingButton/EG_Guide");
    }

    [ObjectSystem] public class ESSlewingBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESSlewingBtnViewComponent> { }
    [ObjectSystem] public class ESSlewingBtnViewComponentDestroySystem : ViewDestroySystem<ESSlewingBtnViewComponent> { }

    public static class ESSlewingBtnSystem
    {
        /// <summary>
        /// Without game stats the button counts as never clicked.
        /// </summary>
        private static bool Clicked(Entity self) =>
            self.DomainScene()?.GetComponent<GameStatsComponent>()?.GetBool(GameStatsType.HasClickTurntableBtn) ?? false;

        public static void RegisterUIEvent(this ESSlewingBtn self) =>
            self.View?.E_SlewingButtonButton?.OnClick.AddListener(() => self.OnOpenLuckyTurntable());

        public static GameTask ShowWindowAsync(this ESSlewingBtn self, Entity? contextData = null) => GameTask.CompletedTask;

        public static void OnOpenLuckyTurntable(this ESSlewingBtn self)
        {
            EntityScene scene = self.DomainScene();
            if (!Clicked(self))
            {
                // Recorded before RefreshGuide, which reads the flag again.
                scene?.GetComponent<GameStatsComponent>()?.SetBool(GameStatsType.HasClickTurntableBtn);
                self.RefreshGuide();
            }
            scene?.GetComponent<UIComponent>()?.ShowWindowVoid(typeof(UILuckyTurntable)).Coroutine();
        }

        public static void Refresh(this ESSlewingBtn self) => self.RefreshGuide();

        public static void RefreshGuide(this ESSlewingBtn self)
        {
            bool unlocked = self.DomainScene()?.GetComponent<TurntableComponent>()?.hasUnlock ?? false;
            // The third argument is false in a single case, turntable unlocked and button not yet
            // clicked; locked or clicked makes it true. Toggle's result is stored, as the next
            // call passes it back in.
            self.beginnerGuideFingerView = BeginnerGuideFingerViewSystem.Toggle(self, self.beginnerGuideFingerView,
                !(!Clicked(self) && unlocked), self.View?.EG_GuideTransform);
        }

        public static void SetActive(this ESSlewingBtn self, bool b) => self.View?.uiTransform?.SetActive(b);
    }
}
