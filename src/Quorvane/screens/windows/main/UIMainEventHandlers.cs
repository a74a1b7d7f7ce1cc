using Quorvane.Engine.Tasks;

namespace Quorvane
{
    // The handlers that keep the main screen and the currency bar current. Each step is skipped
    // while its window does not exist; every handler finishes inside its Run.

    internal static class UIMainRefresh
    {
        public static UIMain Main(EntityScene scene) => scene.GetComponent<UIComponent>()?.GetWindow<UIMain>();

        public static UICurrencyBar Bar(EntityScene scene) => scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>();

        public static void IncomeLine(EntityScene scene) => Bar(scene)?.RefreshPerSecondTotalIncome();

        /// <summary>Refreshes the booster of the offer's type; a type other than the two boosters throws.</summary>
        public static void Booster(EntityScene scene, SideBarAd ad)
        {
            ESideBarAdType type = ad.DocData.Type;
            switch (type)
            {
                case ESideBarAdType.DoubleIncome:
                    Main(scene)?.View?.ESSideBarAdDoubleIncome?.Refresh();
                    break;
                case ESideBarAdType.DoubleSpeed:
                    Main(scene)?.View?.ESSideBarAdDoubleSpeed?.Refresh();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(ad), type, "not a booster");
            }
        }

        /// <summary>The auto-collect countdown for that gift type; free money refreshes nothing; another type throws.</summary>
        public static void CountDown(EntityScene scene, FlyingObject obj)
        {
            EFlyingObjectType type = obj.DocData.Type;
            switch (type)
            {
                case EFlyingObjectType.FreeMoney:
                    break;
                case EFlyingObjectType.AutomaticCollection:
                    Main(scene)?.View?.ESFlyingObjectAutoCollectCountDown?.Refresh();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(obj), type, "unknown flying object type");
            }
        }

        /// <summary>The special offers have no place on the screen: their type is checked only.</summary>
        public static void CheckSpecialAdType(SpecialAd ad)
        {
            ESpecialAdType type = ad.DocData.Type;
            if (type < ESpecialAdType.SuperAdvertise || type > ESpecialAdType.SeniorConductor)
                throw new ArgumentOutOfRangeException(nameof(ad), type, "unknown special offer type");
        }
    }

    [Event]
    public class MoneyRefreshEventEventUIMainRefresh : AEvent<MoneyRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, MoneyRefreshEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshResearchRedDot();
            UIMainRefresh.Bar(scene)?.Refresh();
            UIMainRefresh.Main(scene)?.RefreshNewProductionLineUnlock();
            UIMainRefresh.Main(scene)?.Refresh();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class GemRefreshEventEventUIMainRefresh : AEvent<GemRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, GemRefreshEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshResearchRedDot();
            UIMainRefresh.Bar(scene)?.Refresh();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class MusicalCoinRefreshEventUIMainRefresh : AEvent<MusicalCoinRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, MusicalCoinRefreshEvent a)
        {
            UIMainRefresh.Bar(scene)?.Refresh();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class WorldSaleMoneyRefreshEventUIMainRefresh : AEvent<WorldSaleMoneyRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, WorldSaleMoneyRefreshEvent a)
        {
            UIMainRefresh.Main(scene)?.Refresh();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerLevelUpEventUIMainRefresh : AEvent<ProducerLevelUpEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerLevelUpEvent a)
        {
            UIMainRefresh.IncomeLine(scene);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerResetUpEventUIMainRefresh : AEvent<ProducerResetEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerResetEvent a)
        {
            UIMainRefresh.IncomeLine(scene);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerUnlockEventUIMainRefresh : AEvent<ProducerUnlockEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerUnlockEvent a)
        {
            UIMainRefresh.IncomeLine(scene);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class AchievementActiveEventUIMainRefresh : AEvent<AchievementActiveEvent>
    {
        protected override GameTask Run(EntityScene scene, AchievementActiveEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshAchievement();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class AchievementLevelUpEventUIMainRefresh : AEvent<AchievementLevelUpEvent>
    {
        protected override GameTask Run(EntityScene scene, AchievementLevelUpEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshAchievement();
            UIMainRefresh.IncomeLine(scene);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SideBarAdActionStartEventUIMainRefresh : AEvent<SideBarAdActionStartEvent>
    {
        protected override GameTask Run(EntityScene scene, SideBarAdActionStartEvent a)
        {
            UIMainRefresh.Booster(scene, a.data);
            UIMainRefresh.IncomeLine(scene);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SideBarAdActionStopEventUIMainRefresh : AEvent<SideBarAdActionStopEvent>
    {
        protected override GameTask Run(EntityScene scene, SideBarAdActionStopEvent a)
        {
            UIMainRefresh.Booster(scene, a.data);
            UIMainRefresh.IncomeLine(scene);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SideBarAdDailyTimesResetEventUIMainRefresh : AEvent<SideBarAdDailyTimesResetEvent>
    {
        protected override GameTask Run(EntityScene scene, SideBarAdDailyTimesResetEvent a)
        {
            UIMainRefresh.Booster(scene, a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SideBarAdReappearFinishEventUIMainRefresh : AEvent<SideBarAdReappearFinishEvent>
    {
        protected override GameTask Run(EntityScene scene, SideBarAdReappearFinishEvent a)
        {
            UIMainRefresh.Booster(scene, a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SideBarFeatureActivateEventUIMainRefresh : AEvent<SideBarFeatureActivateEvent>
    {
        protected override GameTask Run(EntityScene scene, SideBarFeatureActivateEvent a)
        {
            UIMainRefresh.Booster(scene, a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class FlyingObjectActionStartEventUIMainRefresh : AEvent<FlyingObjectActionStartEvent>
    {
        protected override GameTask Run(EntityScene scene, FlyingObjectActionStartEvent a)
        {
            UIMainRefresh.CountDown(scene, a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class FlyingObjectActionStopEventUIMainRefresh : AEvent<FlyingObjectActionStopEvent>
    {
        protected override GameTask Run(EntityScene scene, FlyingObjectActionStopEvent a)
        {
            UIMainRefresh.CountDown(scene, a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class IllustratedFeatureActivateEventUIMainRefresh : AEvent<IllustratedFeatureActivateEvent>
    {
        protected override GameTask Run(EntityScene scene, IllustratedFeatureActivateEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshIllustratedBtn();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ResearchFeatureActivateEventUIMainRefresh : AEvent<ResearchFeatureActivateEvent>
    {
        protected override GameTask Run(EntityScene scene, ResearchFeatureActivateEvent a)
        {
            UIMainRefresh.Main(scene)?.View.ESResearchBtn?.Refresh();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ResearchUpgradeEventUIMainRefresh : AEvent<ResearchUpgradeEvent>
    {
        protected override GameTask Run(EntityScene scene, ResearchUpgradeEvent a)
        {
            UIMainRefresh.IncomeLine(scene);
            UIMainRefresh.Main(scene)?.RefreshResearchRedDot();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SideBarInformationSpawnEventUIMainRefresh : AEvent<SideBarInformationSpawnEvent>
    {
        protected override GameTask Run(EntityScene scene, SideBarInformationSpawnEvent a)
        {
            UIMainRefresh.Main(scene)?.CreateSideBarInformation(a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class CommonSideBarInformationSpawnEventUIMainRefresh : AEvent<CommonSideBarInformationSpawnEvent>
    {
        protected override GameTask Run(EntityScene scene, CommonSideBarInformationSpawnEvent a)
        {
            UIMainRefresh.Main(scene)?.Create(a.data);
            return GameTask.CompletedTask;
        }
    }

    /// <summary>Recreates the bubbles of the current world's shown offers.</summary>
    [Event]
    public class ShowWorldEventUIMainSidebarInformation : AEvent<ShowWorldEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowWorldEvent a)
        {
            World current = scene.GetComponent<WorldComponent>()?.GetCurrent();
            SideBarInformationComponent offers = scene.GetComponent<SideBarInformationComponent>();
            if (current == null || offers == null) return GameTask.CompletedTask;
            int worldId = current.GetComponent<ConfigIdComponent>().configId;
            if (!offers.existDict.TryGetValue(worldId, out List<DocSideBarInformation> rows)) return GameTask.CompletedTask;
            foreach (DocSideBarInformation row in rows.ToArray())
            {
                if (offers.configIdChildDictNotSerializeComponent?.Get(row.Id) is not SideBarInformation offer) continue;
                UIMainRefresh.Main(scene)?.CreateSideBarInformation(offer);
            }
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ShowWorldEventSpecialAd : AEvent<ShowWorldEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowWorldEvent a) => GameTask.CompletedTask;
    }

    [Event]
    public class ShowWorldEventUIMainRefresh : AEvent<ShowWorldEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowWorldEvent a)
        {
            UIMainRefresh.Main(scene)?.Refresh();
            UIMainRefresh.Main(scene)?.RefreshResearchRedDot();
            UIMainRefresh.Main(scene)?.RefreshNextNewWorldGuide();
            UIMainRefresh.IncomeLine(scene);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class HideWorldEventUIMainClear : AEvent<HideWorldEvent>
    {
        protected override GameTask Run(EntityScene scene, HideWorldEvent a)
        {
            UIMainRefresh.Main(scene)?.ClearSidebarInformation();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class WorldUnlockEventUIMainRefresh : AEvent<WorldUnlockEvent>
    {
        protected override GameTask Run(EntityScene scene, WorldUnlockEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshNextNewWorldGuide();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class WorldUnlockFeatureEventUIMainRefresh : AEvent<WorldUnlockFeatureEvent>
    {
        protected override GameTask Run(EntityScene scene, WorldUnlockFeatureEvent a)
        {
            UIMainRefresh.Main(scene)?.Refresh();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class WorldProgressEventUIMainRefresh : AEvent<WorldProgressEvent>
    {
        protected override GameTask Run(EntityScene scene, WorldProgressEvent a) => GameTask.CompletedTask;
    }

    [Event]
    public class WorldProgressFeatureActiveEventUIMainRefresh : AEvent<WorldProgressFeatureActiveEvent>
    {
        protected override GameTask Run(EntityScene scene, WorldProgressFeatureActiveEvent a) => GameTask.CompletedTask;
    }

    [Event]
    public class WorldProgressRewardEventUIMainRefresh : AEvent<WorldProgressRewardEvent>
    {
        protected override GameTask Run(EntityScene scene, WorldProgressRewardEvent a) => GameTask.CompletedTask;
    }

    [Event]
    public class WorldResetEventUIMainRefresh : AEvent<WorldResetEvent>
    {
        protected override GameTask Run(EntityScene scene, WorldResetEvent a) => GameTask.CompletedTask;
    }

    [Event]
    public class ResetDailyTimesEventUIMainRefresh : AEvent<TurntableResetDailyTimesEvent>
    {
        protected override GameTask Run(EntityScene scene, TurntableResetDailyTimesEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshTurntableBtn();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class TurntableUnlockEventUIMainRefresh : AEvent<TurntableUnlockEvent>
    {
        protected override GameTask Run(EntityScene scene, TurntableUnlockEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshTurntableBtn();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class PiggyBankStartSpawnUIMainRefresh : AEvent<PiggyBankSpawn>
    {
        protected override GameTask Run(EntityScene scene, PiggyBankSpawn a)
        {
            UIMainRefresh.Main(scene)?.RefreshPiggyBankBtn();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class TouchFingerMoveEventUIMainRefresh : AEvent<TouchFingerMoveEvent>
    {
        protected override GameTask Run(EntityScene scene, TouchFingerMoveEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshNewProductionLineUnlock();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class EnableAdAllEventUIMainRefresh : AEvent<EnableAdEvent>
    {
        protected override GameTask Run(EntityScene scene, EnableAdEvent a) => GameTask.CompletedTask;
    }

    [Event]
    public class RemoveAdEventUIMainRefresh : AEvent<RemoveAdEvent>
    {
        protected override GameTask Run(EntityScene scene, RemoveAdEvent a) => GameTask.CompletedTask;
    }

    [Event]
    public class SpecialAdActionStartEventUIMainRefresh : AEvent<SpecialAdActionStartEvent>
    {
        protected override GameTask Run(EntityScene scene, SpecialAdActionStartEvent a)
        {
            UIMainRefresh.CheckSpecialAdType(a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SpecialAdActionStopEventUIMainRefresh : AEvent<SpecialAdActionStopEvent>
    {
        protected override GameTask Run(EntityScene scene, SpecialAdActionStopEvent a)
        {
            UIMainRefresh.CheckSpecialAdType(a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SpecialAdReappearStartEventUIMainRefresh : AEvent<SpecialAdReappearStartEvent>
    {
        protected override GameTask Run(EntityScene scene, SpecialAdReappearStartEvent a)
        {
            UIMainRefresh.CheckSpecialAdType(a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SpecialAdSpawnEventUIMainRefresh : AEvent<SpecialAdSpawnEvent>
    {
        protected override GameTask Run(EntityScene scene, SpecialAdSpawnEvent a)
        {
            World world = a.data?.GetParent<SpecialAdComponent>()?.GetParent<World>();
            World current = scene.GetComponent<WorldComponent>()?.GetCurrent();
            if (world != null && world == current) UIMainRefresh.CheckSpecialAdType(a.data);
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ShowReplaceItemCloseEventView : AEvent<ShowReplaceItemCloseEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowReplaceItemCloseEvent a) => GameTask.CompletedTask;
    }
}
