/*
 * Holds the settings button of the main screen and the window it opens. A click on the button asks
 * UIComponent to show UISetting, whose event handler has built the components and attached the
 * listeners. ShowWindowAsync copies the stored values into the three switches, and a switch that
 * changes calls its handler, which writes the value back to SettingComponent. Music also publishes
 * an event, while sound and vibration are just stored.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The settings button of the main screen.</summary>
    public class ESSettingBtn : UIWidget<ESSettingBtnViewComponent> { }

    /// <summary>
    /// Awakes with a Transform, the root its node paths start from, because a widget sits inside
    /// another view; the window's view below awakes without one.
    /// </summary>
    public class ESSettingBtnViewComponent : UIViewComponent, IAwake<Transform>
    {
        /// <summary>
        /// Button and image are two components of the same node, hence the equal paths.
        /// </summary>
        public Button? E_SettingButtonButton => Node<Button>("E_SettingButton");
        public Image? E_SettingButtonImage => Node<Image>("E_SettingButton");
    }

    [ObjectSystem] public class ESSettingBtnViewComponentAwakeSystem : WidgetViewAwakeSystem<ESSettingBtnViewComponent> { }
    [ObjectSystem] public class ESSettingBtnViewComponentDestroySystem : ViewDestroySystem<ESSettingBtnViewComponent> { }

    public static class ESSettingBtnSystem
    {
        /// <summary>
        /// The click listener cannot wait, so the task is started with Coroutine and left to run.
        /// </summary>
        public static void RegisterUIEvent(this ESSettingBtn self) =>
            self.View?.E_SettingButtonButton?.OnClick.AddListener(() => self.OnSetting().Coroutine());

        /// <summary>
        /// Empty because the button shows no state that would need refreshing.
        /// </summary>
        public static void ShowWindow(this ESSettingBtn self, Entity? contextData = null) { }

        /// <summary>
        /// Does nothing when the scene or its UIComponent is missing.
        /// </summary>
        public static async GameTask OnSetting(this ESSettingBtn self)
        {
            UIComponent? ui = self.DomainScene()?.GetComponent<UIComponent>();
            if (ui == null) return;
            await ui.ShowWindow(typeof(UISetting));
        }
    }

    /// <summary>The settings window: music, sounds and vibration switches.</summary>
    public class UISetting : Entity, IAwake
    {
        public UISettingViewComponent? View => GetComponent<UISettingViewComponent>();
    }

    /// <summary>
    /// Each switch's label is a child of the switch node, so renaming a switch in the template
    /// breaks two paths here.
    /// </summary>
    public class UISettingViewComponent : UIViewComponent, IAwake
    {
        public Toggle? E_MusicSettingToggleToggle => Node<Toggle>("Panel/MiddleArea/E_MusicSettingToggle");
        public Toggle? E_SoundSettingToggleToggle => Node<Toggle>("Panel/MiddleArea/E_SoundSettingToggle");
        public Toggle? E_VibrationSettingToggleToggle => Node<Toggle>("Panel/MiddleArea/E_VibrationSettingToggle");
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn");
        public RichText? E_MusicTextRichText => Node<RichText>("Panel/MiddleArea/E_MusicSettingToggle/E_MusicText");
        public RichText? E_SoundTextRichText => Node<RichText>("Panel/MiddleArea/E_SoundSettingToggle/E_SoundText");
        public RichText? E_VibrationTextRichText => Node<RichText>("Panel/MiddleArea/E_VibrationSettingToggle/E_VibrationText");
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public Image? E_Bg2Image => Node<Image>("Panel/Bg/E_Bg2");
        public Image? E_TitleBgImage => Node<Image>("Panel/Bg/E_TitleBg");
        public RichText? E_TitleRichText => Node<RichText>("Panel/Bg/E_TitleBg/E_Title");
    }

    [ObjectSystem] public class UISettingViewComponentAwakeSystem : WindowViewAwakeSystem<UISettingViewComponent> { }
    [ObjectSystem] public class UISettingViewComponentDestroySystem : ViewDestroySystem<UISettingViewComponent> { }

    [AUIEvent(typeof(UISetting), "UI_Setting")]
    public class UISettingEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // The view hangs under UISetting, where the View property looks for it, and UISetting
            // directly under the window, as the close button's GetParent call needs.
            uiWindow.AddComponent<UISetting>().AddComponent<UISettingViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UISetting>().RegisterUIEvent();

        /// <summary>
        /// The context is dropped: the window takes what it shows from SettingComponent.
        /// </summary>
        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UISetting>().ShowWindowAsync();

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UISettingSystem
    {
        /// <summary>
        /// Looked up on each call, not cached; null when the entity has no scene or the scene has
        /// no settings.
        /// </summary>
        private static SettingComponent? Settings(Entity self) => self.DomainScene()?.GetComponent<SettingComponent>();

        /// <summary>
        /// The switches hand over their new state, so the handlers need not read it back from the
        /// view.
        /// </summary>
        public static void RegisterUIEvent(this UISetting self)
        {
            UISettingViewComponent? v = self.View;
            v?.E_MusicSettingToggleToggle?.OnValueChanged.AddListener(on => self.OnMusic(on));
            v?.E_SoundSettingToggleToggle?.OnValueChanged.AddListener(on => self.OnSound(on));
            v?.E_VibrationSettingToggleToggle?.OnValueChanged.AddListener(on => self.OnVibration(on));
            v?.ESCloseBtn?.RegisterUIEvent();
        }

        /// <summary>Arms the close button and reads the stored settings back into the switches.</summary>
        public static GameTask ShowWindowAsync(this UISetting self)
        {
            UISettingViewComponent? v = self.View;
            // Comes before the settings are looked up, so the window can be closed even when there
            // are none to show.
            v?.ESCloseBtn?.ShowWindow(self.GetParent<UIWindow>());
            SettingComponent? s = Settings(self);
            // Without settings the switches keep the state they had.
            if (s == null) return GameTask.CompletedTask;
            // a switch whose state changes here reports it like a player's change, with the stored value
            if (v == null) return GameTask.CompletedTask;
            // Example: the switch stands on and the stored value is false. Setting IsOn calls
            // OnMusic(false), which stores false again and publishes SettingMusicEvent, so
            // subscribers must cope with a value they already have. If both agree, nothing is
            // reported.
            if (v.E_MusicSettingToggleToggle != null) v.E_MusicSettingToggleToggle.IsOn = s.musicOn;
            if (v.E_SoundSettingToggleToggle != null) v.E_SoundSettingToggleToggle.IsOn = s.soundOn;
            if (v.E_VibrationSettingToggleToggle != null) v.E_VibrationSettingToggleToggle.IsOn = s.vibrationOn;
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// Without a SettingComponent the change is neither stored nor published.
        /// </summary>
        public static void OnMusic(this UISetting self, bool on)
        {
            SettingComponent? s = Settings(self);
            if (s == null) return;
            // Stored before the event goes out, so a subscriber that reads SettingComponent finds
            // the same value as in the event's data.
            s.musicOn = on;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new SettingMusicEvent { data = on });
        }

        /// <summary>
        /// No event is published, so code that plays sounds has to read soundOn itself to notice a
        /// change.
        /// </summary>
        public static void OnSound(this UISetting self, bool on)
        {
            SettingComponent? s = Settings(self);
            if (s != null) s.soundOn = on;
        }

        /// <summary>
        /// Stored without an event, like the sound switch; without settings the change is dropped.
        /// </summary>
        public static void OnVibration(this UISetting self, bool on)
        {
            SettingComponent? s = Settings(self);
            if (s != null) s.vibrationOn = on;
        }
    }
}
