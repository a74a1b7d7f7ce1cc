using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>Published on the root scene after the language of the texts has changed.</summary>
    public struct LanguageChangedEvent
    {
        public LanguageType data;
    }

    /// <summary>
    /// Changes the language of every text while the game runs: the configuration texts, the
    /// captions of the interface (their binders follow at once), the windows that are shown and
    /// the panels of the current world. The choice is kept in the saved settings.
    /// </summary>
    public static class LanguageSwitch
    {
        /// <summary>Raised after a switch, before the event; the captions of the interface follow it.</summary>
        public static event Action<LanguageType>? Changed;

        public static LanguageType Current => ConfigTablesComponent.CurrentLanguageType;

        public static void Switch(EntityScene? scene, LanguageType language)
        {
            if (language != LanguageType.Cn && language != LanguageType.En)
                throw new ArgumentOutOfRangeException(nameof(language), language, "unknown language");
            ConfigTablesComponent tables = ConfigTablesComponent.Instance;
            if (tables != null) tables.SwitchLanguage(language);
            else ConfigTablesComponent.CurrentLanguageType = language;
            SettingComponent? setting = scene?.GetComponent<SettingComponent>();
            if (setting != null) setting.LanguageType = language;
            Changed?.Invoke(language);
            if (scene != null && EntityEventSystem.Instance != null)
                EntityEventSystem.Instance.Publish(scene, new LanguageChangedEvent { data = language });
        }

        /// <summary>The other language of the two (the settings window's switch).</summary>
        public static LanguageType Other(LanguageType language) => language == LanguageType.Cn ? LanguageType.En : LanguageType.Cn;

        /// <summary>
        /// After a save is loaded: a language the player chose before comes back. A new game keeps
        /// the language of the entry object.
        /// </summary>
        public static void ApplySaved(EntityScene scene)
        {
            SettingComponent? setting = scene?.GetComponent<SettingComponent>();
            if (setting == null) return;
            LanguageType saved = setting.LanguageType;
            if (saved != LanguageType.Cn && saved != LanguageType.En) return;
            if (saved != Current) Switch(scene, saved);
        }
    }

    /// <summary>Fills the windows that are shown again in the new language (hidden ones fill themselves when shown).</summary>
    [Event]
    public class LanguageChangedEventRefreshWindows : AEvent<LanguageChangedEvent>
    {
        protected override GameTask Run(EntityScene scene, LanguageChangedEvent a)
        {
            UIComponent? ui = scene.GetComponent<UIComponent>();
            if (ui == null) return GameTask.CompletedTask;
            foreach (UIWindow window in ui.visibleWindowsDic.Values.ToList())
            {
                if (window.IsDisposed || window.IsLoading) continue;
                IAUIEventHandler? handler = ui.GetUIEventHandler(window.WindowId);
                handler?.OnShowWindowAsync(window, window.LastContextData).Coroutine();
            }
            return GameTask.CompletedTask;
        }
    }
}
