using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The next-line hint on the main screen: shown while the first producer of the line bought
    /// last is still locked and affordable. It keeps no state; each refresh decides.
    /// </summary>
    public class ESNewProductionLineUnlockInfo : UIWidget<ESNewProductionLineUnlockInfoViewComponent> { }

    public class ESNewProductionLineUnlockInfoViewComponent : UIViewComponent, IAwake<Transform>
    {
        public Button? E_NewProductionLineUnlockInfoButtonButton => Node<Button>("E_NewProductionLineUnlockInfoButton");
        /// <summary>Bound, not read.</summary>
        public RichText? E_NewProductionLineUnlockInfoButtonRichText => Node<RichText>("E_NewProductionLineUnlockInfoButton");
        /// <summary>Bound, not read.</summary>
        public Image? E_RedDotImage => Node<Image>("E_NewProductionLineUnlockInfoButton/E_RedDot");
        /// <summary>Bound, not read.</summary>
        public Transform? EG_GuideTransform => Node<Transform>("E_NewProductionLineUnlockInfoButton/EG_Guide");
    }

    [ObjectSystem] public class ESNewProductionLineUnlockInfoViewComponentAwakeSystem : WidgetViewAwakeSystem<ESNewProductionLineUnlockInfoViewComponent> { }
    [ObjectSystem] public class ESNewProductionLineUnlockInfoViewComponentDestroySystem : ViewDestroySystem<ESNewProductionLineUnlockInfoViewComponent> { }

    public static class ESNewProductionLineUnlockInfoSystem
    {
        public static void RegisterUIEvent(this ESNewProductionLineUnlockInfo self) =>
            self.View?.E_NewProductionLineUnlockInfoButtonButton?.OnClick.AddListener(() => self.OnNew());

        public static void ShowWindow(this ESNewProductionLineUnlockInfo self, Entity? contextData = null) => self.Refresh();

        /// <summary>The line bought most recently in the current world, or null when there is none alive.</summary>
        public static ProductionLine? LastBoughtLine(this ESNewProductionLineUnlockInfo self)
        {
            World? world = self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();
            ProductionLineComponent? lines = world?.GetComponent<ProductionLineComponent>();
            if (lines == null) return null;
            ProductionLine? line = lines.GetLastUnlockChild();
            return line == null || line.IsDisposed ? null : line;
        }

        /// <summary>Whether the hint should show: the last bought line's first producer can be bought now.</summary>
        public static bool ShouldShow(this ESNewProductionLineUnlockInfo self)
        {
            Producer? first = self.LastBoughtLine()?.GetComponent<ProducerComponent>()?.GetFirstChild();
            return first != null && !first.IsDisposed && first.CanUnlock();
        }

        public static void Refresh(this ESNewProductionLineUnlockInfo self)
        {
            if (self == null || self.IsDisposed) return;
            self.View?.uiTransform?.SetActive(self.ShouldShow());
        }

        /// <summary>The tap: records that the beginner noticed the hint and hides it until the next refresh.</summary>
        public static void OnNew(this ESNewProductionLineUnlockInfo self)
        {
            if (self.LastBoughtLine() == null) return;
            GameStatsComponent? stats = self.DomainScene()?.GetComponent<GameStatsComponent>();
            if (stats != null && !stats.GetBool(GameStatsType.HasClickUnlockProductionLineBtn))
                stats.SetBool(GameStatsType.HasClickUnlockProductionLineBtn);
            self.View?.uiTransform?.SetActive(false);
        }
    }
}
