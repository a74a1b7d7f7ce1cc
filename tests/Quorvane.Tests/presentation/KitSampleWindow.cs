using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests
{
    /// <summary>The kit's sample window as a screen would build it, with hooks the tests can watch and hold.</summary>
    public class UIKitSample : Entity, IAwake { }

    public class UIKitSampleViewComponent : UIViewComponent, IAwake
    {
        public RichText E_TitleRichText => Node<RichText>("E_Bg/E_Title");
        public LoopVerticalScrollView E_ListLoopVerticalScrollView => Node<LoopVerticalScrollView>("E_List");
        public ESMoneyText ESMoneyText => Widget<ESMoneyText, ESMoneyTextViewComponent>("E_Bg/ES_MoneyText");
        public ESGemText ESGemText => Widget<ESGemText, ESGemTextViewComponent>("ES_GemText");
        public ESLevelText ESLevelText => Widget<ESLevelText, ESLevelTextViewComponent>("ES_LevelText");
        public ESDiscountDoubleText ESDiscountDoubleText => Widget<ESDiscountDoubleText, ESDiscountDoubleTextViewComponent>("ES_DiscountDoubleText");
        public ESMoneyText ESMissing => Widget<ESMoneyText, ESMoneyTextViewComponent>("ES_Nowhere");
    }

    [ObjectSystem] public class UIKitSampleViewComponentAwakeSystem : WindowViewAwakeSystem<UIKitSampleViewComponent> { }
    [ObjectSystem] public class UIKitSampleViewComponentDestroySystem : ViewDestroySystem<UIKitSampleViewComponent> { }

    [AUIEvent(typeof(UIKitSample), "UI_KitSample")]
    public class UIKitSampleEventHandler : IAUIEventHandler
    {
        public static readonly List<string> Calls = new();
        public static GameTask HoldInit;
        public static GameTask HoldShow;
        public static UIWindowType Layer = UIWindowType.Normal;

        public void OnInitWindowData(UIWindow uiWindow)
        {
            Calls.Add("init");
            uiWindow.WindowType = Layer;
        }

        public async GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            Calls.Add("components");
            if (HoldInit != null) await HoldInit;
            uiWindow.AddComponent<UIKitSample>().AddComponent<UIKitSampleViewComponent>();
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => Calls.Add("register");

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity contextData = null)
        {
            Calls.Add("show:" + (contextData?.GetType().Name ?? "null"));
            if (HoldShow != null) await HoldShow;
        }

        public void OnHideWindow(UIWindow uiWindow) => Calls.Add("hide");

        public void BeforeUnload(UIWindow uiWindow) => Calls.Add("unload");

        public static void Reset()
        {
            Calls.Clear();
            HoldInit = HoldShow = null;
            Layer = UIWindowType.Normal;
        }
    }

    [Event]
    public class ShowWindowEventKitRecord : AEvent<ShowWindowEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowWindowEvent a)
        {
            UIKitSampleEventHandler.Calls.Add("ShowWindowEvent active=" + (a.data.UISceneObject?.ActiveSelf ?? false));
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class HideWindowEventKitRecord : AEvent<HideWindowEvent>
    {
        protected override GameTask Run(EntityScene scene, HideWindowEvent a)
        {
            UIKitSampleEventHandler.Calls.Add("HideWindowEvent");
            return GameTask.CompletedTask;
        }
    }

    public class KitRow : Entity, IAwake, IUIScrollItem { }

    public static class KitTypes
    {
        public static readonly Type[] All =
        {
            typeof(UIKitSample), typeof(UIKitSampleViewComponent), typeof(UIKitSampleViewComponentAwakeSystem),
            typeof(UIKitSampleViewComponentDestroySystem), typeof(UIKitSampleEventHandler),
            typeof(ShowWindowEventKitRecord), typeof(HideWindowEventKitRecord), typeof(KitRow),
        };

        public static HeadlessGame StartWithWindows(out UIComponent ui)
        {
            UIKitSampleEventHandler.Reset();
            var game = HeadlessGame.Start(All);
            ui = game.Scene.AddComponent<UIComponent>();
            return game;
        }
    }
}
