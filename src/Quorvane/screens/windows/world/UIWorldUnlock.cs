/*
 * Offers one world for sale and, once bought, makes it the shown world. ShowWindowAsync stores the
 * world it is given in the data field; Refresh and OnMoneyBtn both work from that field, so they
 * do nothing before a show with a world. Refresh selects the picture and swaps the normal and gray
 * price buttons according to CanUnlock. OnMoneyBtn lets UnlockChild decide the purchase, then
 * switches the world views and closes the window.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The world purchase window: the offered world's picture and price.</summary>
    public class UIWorldUnlock : Entity, IAwake
    {
        /// <summary>The world offered; set by each show with a world.</summary>
        public World data = null!;

        public UIWorldUnlockViewComponent? View => GetComponent<UIWorldUnlockViewComponent>();
    }

    public class UIWorldUnlockViewComponent : UIViewComponent, IAwake
    {
        /// <summary>Bound, not read.</summary>
        public Image? E_BlackBGImage => Node<Image>("E_BlackBG");
        public RectTransform? EG_UnlockUIRectTransform => Node<RectTransform>("Panel/EG_UnlockUI");
        public ESMoneyBtn? ESMoneyBtn => Widget<ESMoneyBtn, ESMoneyBtnViewComponent>("Panel/ES_MoneyBtn");
        public ESMoneyGrayBtn? ESMoneyGrayBtn => Widget<ESMoneyGrayBtn, ESMoneyGrayBtnViewComponent>("Panel/ES_MoneyGrayBtn");
        public ESCloseBtn? ESCloseBtn => Widget<ESCloseBtn, ESCloseBtnViewComponent>("Panel/ES_CloseBtn");
    }

    [ObjectSystem] public class UIWorldUnlockViewComponentAwakeSystem : WindowViewAwakeSystem<UIWorldUnlockViewComponent> { }
    [ObjectSystem] public class UIWorldUnlockViewComponentDestroySystem : ViewDestroySystem<UIWorldUnlockViewComponent> { }

    [AUIEvent(typeof(UIWorldUnlock), "UI_WorldUnlock")]
    public class UIWorldUnlockEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Other;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            // UIWorldUnlock comes first because the view is added to it, which is where its View
            // property looks.
            uiWindow.AddComponent<UIWorldUnlock>().AddComponent<UIWorldUnlockViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIWorldUnlock>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIWorldUnlock>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) { }

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIWorldUnlockSystem
    {
        public static void RegisterUIEvent(this UIWorldUnlock self)
        {
            UIWorldUnlockViewComponent? v = self.View;
            // The gray button gets no listener here, so OnMoneyBtn is reached through the normal
            // button.
            v?.ESMoneyBtn?.AddListener(() => self.OnMoneyBtn());
            v?.ESCloseBtn?.View?.E_CloseButtonButton?.OnClick.AddListener(() => self.OnClose());
        }

        public static GameTask ShowWindowAsync(this UIWorldUnlock self, Entity? contextData = null)
        {
            // Null or any other entity returns here, leaving the earlier world and the displayed
            // contents as they were.
            if (contextData is not World world) return GameTask.CompletedTask;
            self.data = world;
            self.View?.ESCloseBtn?.ShowWindow(self.Parent as UIWindow);
            self.Refresh();
            return GameTask.CompletedTask;
        }

        public static void Refresh(this UIWorldUnlock self)
        {
            World world = self.data;
            // The field starts as null despite its non-nullable type, and the stored world may
            // have been disposed since the show.
            if (world == null || world.IsDisposed) return;
            UIWorldUnlockViewComponent? v = self.View;
            bool canBuy = world.CanUnlock();
            double price = world.GetUnlockCost().doubleValue;

            Transform? pictures = v?.EG_UnlockUIRectTransform;
            if (pictures != null)
            {
                int index = world.DocData.UnlockUIIndex;
                int i = 0;
                // The index is compared before it is raised, so one picture at most stays active:
                // with three children and index 1 they become off, on, off. An index outside the
                // range turns them all off.
                foreach (Transform child in pictures.Children.ToList())
                    child.SetActive(i++ == index);
            }

            // The two buttons get opposite states, so one of them shows at a time; both receive
            // the price, whichever is visible.
            v?.ESMoneyBtn?.SetActive(canBuy);
            v?.ESMoneyGrayBtn?.SetActive(!canBuy);
            v?.ESMoneyBtn?.SetText(price);
            v?.ESMoneyGrayBtn?.SetText(price);
        }

        /// <summary>Buys the offered world; on success it becomes the shown world and the window closes.</summary>
        public static void OnMoneyBtn(this UIWorldUnlock self)
        {
            World world = self.data;
            if (world == null || world.IsDisposed) return;
            WorldComponent? worlds = self.DomainScene()?.GetComponent<WorldComponent>();
            // A refused purchase returns here with the window still open and the current world
            // unchanged.
            if (worlds == null || !worlds.UnlockChild(world.Require<ConfigIdComponent>().configId)) return;
            // Must come before SetLastUnlockAsCurrent, while GetCurrent still gives the world
            // being left; afterwards the old view could not be found this way.
            worlds.GetCurrent()?.GetComponent<WorldView>()?.Hide().Coroutine();
            worlds.SetLastUnlockAsCurrent();
            // Hide and Show are started without being awaited, so the window closes without
            // waiting for either.
            world.GetComponent<WorldView>()?.Show().Coroutine();
            self.Close();
        }

        /// <summary>
        /// Shared by a successful purchase and the close button; it does nothing when the scene or
        /// its UI component is missing.
        /// </summary>
        public static void Close(this UIWorldUnlock self) =>
            self.DomainScene()?.GetComponent<UIComponent>()?.HideWindow(typeof(UIWorldUnlock));

        public static void OnClose(this UIWorldUnlock self) => self.Close();
    }
}
