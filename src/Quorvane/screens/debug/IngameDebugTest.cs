using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// Registers the tester's commands with the developer console (` or F1 opens it): "setmoney
    /// AMOUNT", "openui" and "closeui" (show and hide the window layers), and "showwindow NAME"
    /// and "hidewindow NAME" for any window of the game, including those no button opens. Only in
    /// developer builds or with "--devtools", and only where a scene contains it.
    /// </summary>
    public class IngameDebugTest : Behaviour
    {
        /// <summary>Set in the scene: the object "openui" and "closeui" switch.</summary>
        public SceneObject uiRoot;

        protected override void Start()
        {
            if (!DeveloperConsole.Allowed) return;
            DeveloperConsole.Install();
            DeveloperConsole.AddCommand("setmoney", "SetMoney ", SetMoney);
            DeveloperConsole.AddCommand("openui", "OpenUI ", OpenUI);
            DeveloperConsole.AddCommand("closeui", "CloseUI ", CloseUI);
            DeveloperConsole.AddCommand("showwindow", "ShowWindow ", name => DebugWindowCommands.Show(name).Coroutine());
            DeveloperConsole.AddCommand("hidewindow", "HideWindow ", DebugWindowCommands.Hide);
            DeveloperConsole.AddCommand("windows", "Windows ", DebugWindowCommands.List);
        }

        /// <summary>Adds the amount to the wallet as money; a text that is not a number adds nothing.</summary>
        public void SetMoney(string value)
        {
            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double amount)) return;
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount, 0));
        }

        public void OpenUI() => uiRoot?.SetActive(true);

        public void CloseUI() => uiRoot?.SetActive(false);
    }

    /// <summary>Opening and closing any window by its class name, with the data it shows.</summary>
    public static class DebugWindowCommands
    {
        /// <summary>The context data a window is shown with from the console, by window class.</summary>
        public static readonly Dictionary<Type, Func<EntityScene, Entity>> Contexts = new();

        private static UIComponent Windows => Root.Instance?.EntityScene?.GetComponent<UIComponent>();

        public static Type Find(string name)
        {
            UIComponent ui = Windows;
            if (ui == null || string.IsNullOrEmpty(name)) return null;
            foreach (Type t in ui.uiEventHandlers.Keys)
                if (string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)) return t;
            return null;
        }

        public static async GameTask Show(string name)
        {
            Type type = Find(name);
            if (type == null)
            {
                LogPrinter.Warning($"no window \"{name}\" (type windows)");
                return;
            }
            EntityScene scene = Root.Instance.EntityScene;
            Entity context = Contexts.TryGetValue(type, out var make) ? make(scene) : null;
            await Windows.ShowWindow(type, context);
        }

        public static void Hide(string name)
        {
            Type type = Find(name);
            if (type == null)
            {
                LogPrinter.Warning($"no window \"{name}\" (type windows)");
                return;
            }
            Windows.HideWindow(type);
        }

        public static void List()
        {
            UIComponent ui = Windows;
            if (ui == null) return;
            LogPrinter.Info(string.Join(" ", ui.uiEventHandlers.Keys.Select(t => t.Name).OrderBy(n => n)));
        }
    }
}
