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
        public SceneObject? uiRoot;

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
        public static readonly Dictionary<Type, Func<EntityScene, Entity?>> Contexts = new()
        {
            [typeof(UISpecialAd)] = AnySpecialAd,
            [typeof(UISpecialAdExtend)] = AnySpecialAd,
            [typeof(UIReplaceItem)] = OfferedFish,
            [typeof(UIShowReplaceItem)] = FirstProducer,
            [typeof(UIRandomGiftReward)] = scene => UIRandomRewardImportDataFactory.New(scene, "TY_zuanshi", 50),
            [typeof(UIDiamondPig)] = scene => scene.GetComponent<DiamondBankComponent>(),
            [typeof(UIPiggyBank)] = scene => scene.GetComponent<PiggyBankComponent>(),
            [typeof(UIWorldUnlock)] = scene => scene.GetComponent<WorldComponent>()?.GetNextUnlockChild(),
            [typeof(UIFlyingObjectGift)] = scene => scene.GetComponent<FlyingObjectComponent>()?.GetChild(EFlyingObjectType.FreeMoney),
            [typeof(UIFlyingObjectGiftExtend)] = scene => scene.GetComponent<FlyingObjectComponent>()?.GetChild(EFlyingObjectType.AutomaticCollection),
        };

        /// <summary>The first producer of the current world's first line.</summary>
        public static Producer? FirstProducer(EntityScene scene) =>
            scene.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<ProductionLineComponent>()?.GetFirstChild()
                ?.GetComponent<ProducerComponent>()?.GetFirstChild();

        /// <summary>
        /// A special offer to look at. The game never builds its special offers, so the console
        /// builds their registry under the root scene the first time it needs one.
        /// </summary>
        public static SpecialAd? AnySpecialAd(EntityScene scene)
        {
            SpecialAdComponent offers = scene.Children.Values.OfType<SpecialAdComponent>().FirstOrDefault()
                ?? scene.AddChild<SpecialAdComponent, int>(ConfigTablesComponent.Instance.tables.TbSpecialAd.DataList[0].Id);
            ConfigIdChildDictComponent? shown = offers.GetChildDict();
            return shown == null ? null : offers.GetChild(shown.dict.Keys.First());
        }

        /// <summary>A fish the first producer does not catch yet, offered to it.</summary>
        public static Item? OfferedFish(EntityScene scene)
        {
            Producer? producer = FirstProducer(scene);
            ProductionListComponent? list = producer?.GetComponent<ProductionListComponent>();
            if (producer == null || list == null) return null;
            int id = ConfigTablesComponent.Instance.tables.TbItem.DataList.Select(r => r.Id).FirstOrDefault(i => i != list.itemId);
            Item item = producer.AddChild<Item, int>(id);
            item.parentProducer ??= producer;
            return item;
        }

        private static UIComponent? Windows => Root.Instance?.EntityScene?.GetComponent<UIComponent>();

        public static Type? Find(string name)
        {
            UIComponent? ui = Windows;
            if (ui == null || string.IsNullOrEmpty(name)) return null;
            foreach (Type t in ui.uiEventHandlers.Keys)
                if (string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)) return t;
            return null;
        }

        public static async GameTask Show(string name)
        {
            Type? type = Find(name);
            if (type == null)
            {
                LogPrinter.Warning($"no window \"{name}\" (type windows)");
                return;
            }
            EntityScene scene = Root.Instance.EntityScene;
            Entity? context = Contexts.TryGetValue(type, out var make) ? make(scene) : null;
            if (Windows is { } windows) await windows.ShowWindow(type, context);
        }

        public static void Hide(string name)
        {
            Type? type = Find(name);
            if (type == null)
            {
                LogPrinter.Warning($"no window \"{name}\" (type windows)");
                return;
            }
            Windows?.HideWindow(type);
        }

        public static void List()
        {
            UIComponent? ui = Windows;
            if (ui == null) return;
            LogPrinter.Info(string.Join(" ", ui.uiEventHandlers.Keys.Select(t => t.Name).OrderBy(n => n)));
        }
    }
}
