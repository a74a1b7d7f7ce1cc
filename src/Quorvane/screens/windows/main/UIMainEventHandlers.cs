/*
 * Routes game events to refreshes of two windows, the main screen and the currency bar. Handlers
 * marked with Event take a scene and an event; most pass them to the UIMainRefresh helpers, which
 * look the window up anew on each call and do nothing when it is missing. No window reference or
 * other state is held between events, so a handler may run before the screen is opened or after it
 * is closed. The Booster, CountDown and CheckSpecialAdType helpers also check the type of the
 * event's data and throw on an unknown one. Showing and hiding a world form a pair: hiding clears
 * the side bar bubbles, and showing builds them again from the offers stored for that world.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    // The handlers that keep the main screen and the currency bar current. Each step is skipped
    // while its window does not exist; every handler finishes inside its Run.

    internal static class UIMainRefresh
    {
        /// <summary>
        /// The result is null both when the scene has no UIComponent and when that component has no
        /// such window, so callers chain with ?. and need no separate check. The scene itself must
        /// not be null.
        /// </summary>
        public static UIMain? Main(EntityScene scene) => scene.GetComponent<UIComponent>()?.GetWindow<UIMain>();

        public static UICurrencyBar? Bar(EntityScene scene) => scene.GetComponent<UIComponent>()?.GetWindow<UICurrencyBar>();

        /// <summary>
        /// Touches just the per-second total of the currency bar, for events that change what is
        /// earned per second but not the amounts held.
        /// </summary>
        public static void IncomeLine(EntityScene scene) => Bar(scene)?.RefreshPerSecondTotalIncome();

        /// <summary>Refreshes the booster of the offer's type; a type other than the two boosters throws.</summary>
        public static void Booster(EntityScene scene, SideBarAd ad)
        {
            // The type is read before any window is looked up, so an unknown type throws even
            // while the main screen is closed.
            ESideBarAdType type = ad.DocData.Type;
            // Only the widget belonging to the type is refreshed: a DoubleSpeed offer leaves the
            // DoubleIncome widget as it is. A new booster type needs its own case here, or the
            // five side bar ad handlers that call this method will throw for it.
            switch (type)
            {
                case ESideBarAdType.DoubleIncome:
                    Main(scene)?.View?.ESSideBarAdDoubleIncome?.Refresh();
                    break;
                case ESideBarAdType.DoubleSpeed:
                    Main(scene)?.View?.ESSideBarAdDoubleSpeed?.Refresh();
                    break;
                // The exception carries the type that was found, while the parameter name points
                // at the offer it came from.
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
                // This empty case is needed: without it free money would fall to the default
                // branch and throw on each start and stop.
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
            // The check compares enum values as numbers, both ends included, so it depends on the
            // order in which ESpecialAdType is declared. A member added before SuperAdvertise or
            // after SeniorConductor is rejected until these bounds are moved; one placed between
            // them passes without a change here.
            if (type < ESpecialAdType.SuperAdvertise || type > ESpecialAdType.SeniorConductor)
                throw new ArgumentOutOfRangeException(nameof(ad), type, "unknown special offer type");
        }
    }

    [Event]
    public class MoneyRefreshEventEventUIMainRefresh : InstantEvent<MoneyRefreshEvent>
    {
        protected override void On(EntityScene scene, MoneyRefreshEvent a)
        {
            // Each step finds its window by itself, so a missing main screen skips three of the
            // four steps and the currency bar is still refreshed.
            UIMainRefresh.Main(scene)?.RefreshResearchRedDot();
            UIMainRefresh.Bar(scene)?.Refresh();
            UIMainRefresh.Main(scene)?.RefreshNewProductionLineUnlock();
            UIMainRefresh.Main(scene)?.Refresh();
        }
    }

    [Event]
    public class GemRefreshEventEventUIMainRefresh : InstantEvent<GemRefreshEvent>
    {
        protected override void On(EntityScene scene, GemRefreshEvent a)
        {
            // Gems touch the research red dot and the bar. The production line unlock and the full
            // screen refresh that follow a money change are left out.
            UIMainRefresh.Main(scene)?.RefreshResearchRedDot();
            UIMainRefresh.Bar(scene)?.Refresh();
        }
    }

    [Event]
    public class MusicalCoinRefreshEventUIMainRefresh : InstantEvent<MusicalCoinRefreshEvent>
    {
        /// <summary>
        /// Musical coins change the bar alone; no step here reaches the main screen.
        /// </summary>
        protected override void On(EntityScene scene, MusicalCoinRefreshEvent a) => UIMainRefresh.Bar(scene)?.Refresh();
    }

    [Event]
    public class WorldSaleMoneyRefreshEventUIMainRefresh : InstantEvent<WorldSaleMoneyRefreshEvent>
    {
        /// <summary>
        /// Sale money refreshes the main screen and not the currency bar, which has its own refresh
        /// when the money event arrives.
        /// </summary>
        protected override void On(EntityScene scene, WorldSaleMoneyRefreshEvent a) => UIMainRefresh.Main(scene)?.Refresh();
    }

    [Event]
    public class ProducerLevelUpEventUIMainRefresh : InstantEvent<ProducerLevelUpEvent>
    {
        /// <summary>
        /// A level-up, a reset and an unlock of a producer all end in the same step, the per-second
        /// total. The event's own data is not read, because the bar is asked to refresh its total
        /// as a whole.
        /// </summary>
        protected override void On(EntityScene scene, ProducerLevelUpEvent a) => UIMainRefresh.IncomeLine(scene);
    }

    [Event]
    public class ProducerResetUpEventUIMainRefresh : InstantEvent<ProducerResetEvent>
    {
        protected override void On(EntityScene scene, ProducerResetEvent a) => UIMainRefresh.IncomeLine(scene);
    }

    [Event]
    public class ProducerUnlockEventUIMainRefresh : InstantEvent<ProducerUnlockEvent>
    {
        protected override void On(EntityScene scene, ProducerUnlockEvent a) => UIMainRefresh.IncomeLine(scene);
    }

    [Event]
    public class AchievementActiveEventUIMainRefresh : InstantEvent<AchievementActiveEvent>
    {
        protected override void On(EntityScene scene, AchievementActiveEvent a) => UIMainRefresh.Main(scene)?.RefreshAchievement();
    }

    [Event]
    public class AchievementLevelUpEventUIMainRefresh : InstantEvent<AchievementLevelUpEvent>
    {
        /// <summary>
        /// Reaching a new achievement level refreshes the income line as well, which the activation
        /// handler above does not do.
        /// </summary>
        protected override void On(EntityScene scene, AchievementLevelUpEvent a)
        {
            UIMainRefresh.Main(scene)?.RefreshAchievement();
            UIMainRefresh.IncomeLine(scene);
        }
    }

    [Event]
    public class SideBarAdActionStartEventUIMainRefresh : InstantEvent<SideBarAdActionStartEvent>
    {
        protected override void On(EntityScene scene, SideBarAdActionStartEvent a)
        {
            // The booster comes first and throws on an unknown type, in which case the income line
            // below is not reached.
            UIMainRefresh.Booster(scene, a.data);
            UIMainRefresh.IncomeLine(scene);
        }
    }

    [Event]
    public class SideBarAdActionStopEventUIMainRefresh : InstantEvent<SideBarAdActionStopEvent>
    {
        protected override void On(EntityScene scene, SideBarAdActionStopEvent a)
        {
            // Stopping runs the same two steps as starting: the widget and the income line are
            // both brought up to date when the boost ends.
            UIMainRefresh.Booster(scene, a.data);
            UIMainRefresh.IncomeLine(scene);
        }
    }

    [Event]
    public class SideBarAdDailyTimesResetEventUIMainRefresh : InstantEvent<SideBarAdDailyTimesResetEvent>
    {
        /// <summary>
        /// A reset of the daily count refreshes the offer's widget only. The income line is left
        /// alone here, as it is when an offer reappears or the feature is activated; it follows the
        /// start and stop events.
        /// </summary>
        protected override void On(EntityScene scene, SideBarAdDailyTimesResetEvent a) => UIMainRefresh.Booster(scene, a.data);
    }

    [Event]
    public class SideBarAdReappearFinishEventUIMainRefresh : InstantEvent<SideBarAdReappearFinishEvent>
    {
        protected override void On(EntityScene scene, SideBarAdReappearFinishEvent a) => UIMainRefresh.Booster(scene, a.data);
    }

    [Event]
    public class SideBarFeatureActivateEventUIMainRefresh : InstantEvent<SideBarFeatureActivateEvent>
    {
        protected override void On(EntityScene scene, SideBarFeatureActivateEvent a) => UIMainRefresh.Booster(scene, a.data);
    }

    [Event]
    public class FlyingObjectActionStartEventUIMainRefresh : InstantEvent<FlyingObjectActionStartEvent>
    {
        /// <summary>
        /// Start and stop share one helper, so the countdown widget is told to refresh in both
        /// cases and receives no word of which of the two happened.
        /// </summary>
        protected override void On(EntityScene scene, FlyingObjectActionStartEvent a) => UIMainRefresh.CountDown(scene, a.data);
    }

    [Event]
    public class FlyingObjectActionStopEventUIMainRefresh : InstantEvent<FlyingObjectActionStopEvent>
    {
        protected override void On(EntityScene scene, FlyingObjectActionStopEvent a) => UIMainRefresh.CountDown(scene, a.data);
    }

    [Event]
    public class IllustratedFeatureActivateEventUIMainRefresh : InstantEvent<IllustratedFeatureActivateEvent>
    {
        protected override void On(EntityScene scene, IllustratedFeatureActivateEvent a) => UIMainRefresh.Main(scene)?.RefreshIllustratedBtn();
    }

    [Event]
    public class ResearchFeatureActivateEventUIMainRefresh : InstantEvent<ResearchFeatureActivateEvent>
    {
        /// <summary>
        /// This one reaches through the view to the button widget itself, so a missing view or a
        /// missing button skips the refresh just as a missing window does.
        /// </summary>
        protected override void On(EntityScene scene, ResearchFeatureActivateEvent a) => UIMainRefresh.Main(scene)?.View?.ESResearchBtn?.Refresh();
    }

    [Event]
    public class ResearchUpgradeEventUIMainRefresh : InstantEvent<ResearchUpgradeEvent>
    {
        protected override void On(EntityScene scene, ResearchUpgradeEvent a)
        {
            // The total is refreshed before the red dot, but the two steps go to different windows
            // and neither uses the other's result.
            UIMainRefresh.IncomeLine(scene);
            UIMainRefresh.Main(scene)?.RefreshResearchRedDot();
        }
    }

    [Event]
    public class SideBarInformationSpawnEventUIMainRefresh : InstantEvent<SideBarInformationSpawnEvent>
    {
        /// <summary>
        /// The spawned offer goes straight to the screen, without a check of which world it belongs
        /// to. ShowWorldEventUIMainSidebarInformation below uses the same method to rebuild
        /// bubbles.
        /// </summary>
        protected override void On(EntityScene scene, SideBarInformationSpawnEvent a) => UIMainRefresh.Main(scene)?.CreateSideBarInformation(a.data);
    }

    [Event]
    public class CommonSideBarInformationSpawnEventUIMainRefresh : InstantEvent<CommonSideBarInformationSpawnEvent>
    {
        protected override void On(EntityScene scene, CommonSideBarInformationSpawnEvent a) => UIMainRefresh.Main(scene)?.Create(a.data);
    }

    /// <summary>Recreates the bubbles of the current world's shown offers.</summary>
    [Event]
    public class ShowWorldEventUIMainSidebarInformation : AEvent<ShowWorldEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowWorldEvent a)
        {
            // Both lookups may give null, for example when no world is current yet; then there is
            // nothing to rebuild and the handler ends with a completed task.
            World? current = scene.GetComponent<WorldComponent>()?.GetCurrent();
            SideBarInformationComponent? offers = scene.GetComponent<SideBarInformationComponent>();
            if (current == null || offers == null) return GameTask.CompletedTask;
            // The stored offers are grouped by the world's config id, not by the world entity, so
            // this id is the key for the lookup below.
            int worldId = current.Require<ConfigIdComponent>().configId;
            // A world that has no entry in the dictionary ends here, which is an ordinary case and
            // not an error.
            if (!offers.existDict.TryGetValue(worldId, out List<DocSideBarInformation>? rows)) return GameTask.CompletedTask;
            // The loop walks a copy of the list. Changing a List while it is enumerated throws, so
            // the copy keeps the loop valid if creating a bubble alters the stored rows.
            foreach (DocSideBarInformation row in rows.ToArray())
            {
                // A row is only the document data; the bubble needs the living offer entity found
                // by the row's id. With rows 1, 2 and 3 and no entity for 2, bubbles are made for
                // 1 and 3. The pattern also skips a child of another type.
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
    public class ShowWorldEventUIMainRefresh : InstantEvent<ShowWorldEvent>
    {
        /// <summary>
        /// Brings the screen in line with the world now shown. The side bar bubbles are not handled
        /// here but by the separate handler of the same event above, and neither handler uses a
        /// result of the other.
        /// </summary>
        protected override void On(EntityScene scene, ShowWorldEvent a)
        {
            UIMainRefresh.Main(scene)?.Refresh();
            UIMainRefresh.Main(scene)?.RefreshResearchRedDot();
            UIMainRefresh.Main(scene)?.RefreshNextNewWorldGuide();
            UIMainRefresh.IncomeLine(scene);
        }
    }

    [Event]
    public class HideWorldEventUIMainClear : InstantEvent<HideWorldEvent>
    {
        /// <summary>
        /// Takes the bubbles of the world being left off the screen, so that they do not mix with
        /// those created when the next world is shown. The stored offers are not touched here.
        /// </summary>
        protected override void On(EntityScene scene, HideWorldEvent a) => UIMainRefresh.Main(scene)?.ClearSidebarInformation();
    }

    [Event]
    public class WorldUnlockEventUIMainRefresh : InstantEvent<WorldUnlockEvent>
    {
        protected override void On(EntityScene scene, WorldUnlockEvent a) => UIMainRefresh.Main(scene)?.RefreshNextNewWorldGuide();
    }

    [Event]
    public class WorldUnlockFeatureEventUIMainRefresh : InstantEvent<WorldUnlockFeatureEvent>
    {
        protected override void On(EntityScene scene, WorldUnlockFeatureEvent a) => UIMainRefresh.Main(scene)?.Refresh();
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
    public class ResetDailyTimesEventUIMainRefresh : InstantEvent<TurntableResetDailyTimesEvent>
    {
        /// <summary>
        /// The daily reset and the unlock below both end in a refresh of the turntable button.
        /// </summary>
        protected override void On(EntityScene scene, TurntableResetDailyTimesEvent a) => UIMainRefresh.Main(scene)?.RefreshTurntableBtn();
    }

    [Event]
    public class TurntableUnlockEventUIMainRefresh : InstantEvent<TurntableUnlockEvent>
    {
        protected override void On(EntityScene scene, TurntableUnlockEvent a) => UIMainRefresh.Main(scene)?.RefreshTurntableBtn();
    }

    [Event]
    public class PiggyBankStartSpawnUIMainRefresh : InstantEvent<PiggyBankSpawn>
    {
        protected override void On(EntityScene scene, PiggyBankSpawn a) => UIMainRefresh.Main(scene)?.RefreshPiggyBankBtn();
    }

    [Event]
    public class TouchFingerMoveEventUIMainRefresh : InstantEvent<TouchFingerMoveEvent>
    {
        /// <summary>
        /// Runs the same production line check as a money change, this time because the finger
        /// moved. It may run many times during one drag, so keep the called method cheap.
        /// </summary>
        protected override void On(EntityScene scene, TouchFingerMoveEvent a) => UIMainRefresh.Main(scene)?.RefreshNewProductionLineUnlock();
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
    public class SpecialAdActionStartEventUIMainRefresh : InstantEvent<SpecialAdActionStartEvent>
    {
        /// <summary>
        /// Nothing is drawn for a special offer; the visible effect of this handler is the
        /// exception on an unknown type. The stop and reappear handlers work alike.
        /// </summary>
        protected override void On(EntityScene scene, SpecialAdActionStartEvent a) => UIMainRefresh.CheckSpecialAdType(a.data);
    }

    [Event]
    public class SpecialAdActionStopEventUIMainRefresh : InstantEvent<SpecialAdActionStopEvent>
    {
        protected override void On(EntityScene scene, SpecialAdActionStopEvent a) => UIMainRefresh.CheckSpecialAdType(a.data);
    }

    [Event]
    public class SpecialAdReappearStartEventUIMainRefresh : InstantEvent<SpecialAdReappearStartEvent>
    {
        protected override void On(EntityScene scene, SpecialAdReappearStartEvent a) => UIMainRefresh.CheckSpecialAdType(a.data);
    }

    [Event]
    public class SpecialAdSpawnEventUIMainRefresh : InstantEvent<SpecialAdSpawnEvent>
    {
        protected override void On(EntityScene scene, SpecialAdSpawnEvent a)
        {
            // Climbs from the offer to the component that holds it and on to the world that owns
            // that component. A missing link, or an event without data, gives null.
            World? world = a.data?.GetParent<SpecialAdComponent>()?.GetParent<World>();
            World? current = scene.GetComponent<WorldComponent>()?.GetCurrent();
            // Only an offer of the world on screen is checked. The test for null comes first
            // because two nulls are equal: an offer without a world, arriving while no world is
            // current, would otherwise count as a match.
            if (world != null && world == current && a.data != null) UIMainRefresh.CheckSpecialAdType(a.data);
        }
    }

    [Event]
    public class ShowReplaceItemCloseEventView : AEvent<ShowReplaceItemCloseEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowReplaceItemCloseEvent a) => GameTask.CompletedTask;
    }
}
