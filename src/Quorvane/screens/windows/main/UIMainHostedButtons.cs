using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// The main screen's sale and previous-world buttons: wired once, shown with the
    /// screen, and refreshed with it and whenever money or a producer changes.
    /// </summary>
    public static class UIMainHostedButtons
    {
        private static bool Gone(UIMain self) => self == null || self.IsDisposed;

        public static void RegisterHostedButtons(this UIMain self)
        {
            UIMainViewComponent? v = self.View;
            v?.ESSaleBtn?.RegisterUIEvent();
            v?.ESPreWorldBtn?.RegisterUIEvent();
        }

        public static void ShowHostedButtons(this UIMain self)
        {
            UIMainViewComponent? v = self.View;
            v?.ESSaleBtn?.ShowWindow();
            v?.ESPreWorldBtn?.ShowWindow();
        }

        public static void RefreshSaleMoney(this UIMain self)
        {
            if (Gone(self)) return;
            ESSaleBtn? sale = self.View?.ESSaleBtn;
            if (sale == null) return;
            sale.Refresh();
            // the button collects what the worlds away from the screen earned: it has a use only
            // once a second world is bought, or while money waits in the world shown
            sale?.View?.uiTransform?.SetActive(SaleHasUse(self.DomainScene()));
        }

        public static bool SaleHasUse(EntityScene scene)
        {
            WorldComponent? worlds = scene?.GetComponent<WorldComponent>();
            if (worlds == null) return false;
            if ((worlds.GetCurrent()?.saleMoney ?? 0) > 0) return true;
            return worlds.GetChildDict().dict.Values.OfType<World>().Count(w => w.IsUnlock()) > 1;
        }

        public static void RefreshSwitchWorldButton(this UIMain self)
        {
            if (Gone(self)) return;
            self.View?.ESPreWorldBtn?.Refresh();
            // back in an earlier world, the way on to a bought world shows again
            self.View?.ESNextWorldBtn?.Refresh();
        }

        public static UIMain? Main(EntityScene scene) => scene?.GetComponent<UIComponent>()?.GetWindow<UIMain>();
    }
}
