using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// The main screen's sale, upgrade and previous-world buttons: wired once, shown with the
    /// screen, and refreshed with it and whenever money or a producer changes.
    /// </summary>
    public static class UIMainHostedButtons
    {
        private static bool Gone(UIMain self) => self == null || self.IsDisposed;

        public static void RegisterHostedButtons(this UIMain self)
        {
            UIMainViewComponent v = self.View;
            v.ESSaleBtn?.RegisterUIEvent();
            v.ESUpgradeBtn?.RegisterUIEvent();
            v.ESPreWorldBtn?.RegisterUIEvent();
        }

        public static void ShowHostedButtons(this UIMain self)
        {
            UIMainViewComponent v = self.View;
            v.ESSaleBtn?.ShowWindow();
            v.ESUpgradeBtn?.ShowWindow();
            v.ESPreWorldBtn?.ShowWindow();
        }

        public static void RefreshSaleMoney(this UIMain self)
        {
            if (Gone(self)) return;
            self.View.ESSaleBtn?.Refresh();
        }

        public static void RefreshUpgradeBtn(this UIMain self)
        {
            if (Gone(self)) return;
            self.View.ESUpgradeBtn?.Refresh();
        }

        public static void RefreshSwitchWorldButton(this UIMain self)
        {
            if (Gone(self)) return;
            self.View.ESPreWorldBtn?.Refresh();
            // back in an earlier world, the way on to a bought world shows again
            self.View.ESNextWorldBtn?.Refresh();
        }

        public static UIMain Main(EntityScene scene) => scene?.GetComponent<UIComponent>()?.GetWindow<UIMain>();
    }

    /// <summary>Whether the upgrade button shows depends on what the first producer can afford.</summary>
    [Event]
    public class MoneyRefreshEventUIMainUpgradeBtn : InstantEvent<MoneyRefreshEvent>
    {
        protected override void On(EntityScene scene, MoneyRefreshEvent a) => UIMainHostedButtons.Main(scene)?.RefreshUpgradeBtn();
    }

    [Event]
    public class ProducerLevelUpEventUIMainUpgradeBtn : InstantEvent<ProducerLevelUpEvent>
    {
        protected override void On(EntityScene scene, ProducerLevelUpEvent a) => UIMainHostedButtons.Main(scene)?.RefreshUpgradeBtn();
    }
}
