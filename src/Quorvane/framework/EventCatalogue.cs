/*
 * Payload types that travel through EntityEventSystem, one struct per kind of event. Publish and
 * PublishAsync look up handlers by the exact struct type, so the type itself selects who is
 * called, and a type with no handlers is passed over silently. Each handler derives from AEvent of
 * that struct and receives its own copy, so a field assigned in one handler is not seen by the
 * next or by the publisher. Empty structs signal by their type alone, and their handlers must get
 * any state they need elsewhere.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;

namespace Quorvane
{
    // The game's events. Each is a plain value record; a field naming an entity refers to the live entity.

    public struct AchievementActiveEvent { }

    public struct AchievementLevelUpEvent { }

    public struct AdInterstitialShowEvent { }

    public struct AddMoneyCheckAchievementEvent
    {
        public double data;
    }

    public struct AppFocusEvent
    {
        public bool isFocus;
    }

    public struct AppPauseEvent
    {
        public bool isPause;
    }

    public struct CashierCounterShowEvent
    {
        /// <summary>
        /// The compiler does not force a publisher to set this: new CashierCounterShowEvent()
        /// leaves it null although the type is not marked nullable. The same holds for the other
        /// reference fields in these structs.
        /// </summary>
        public CashierCounter data;
    }

    public struct CashierCounterUnlockEvent
    {
        public CashierCounter data;
    }

    /// <summary>
    /// The cat and five-upgrade timers both carry just a Producer, so only the struct type tells
    /// which timer is meant. Start and stop are separate types too, and a handler class for one is
    /// not called for the other.
    /// </summary>
    public struct CatAdTimerStartEvent
    {
        public Producer data;
    }

    public struct CatAdTimerStopEvent
    {
        public Producer data;
    }

    public struct CodeLoadCompleteEvent { }

    public struct CommonSideBarInformationSpawnEvent
    {
        public SideBarInformation data;
    }

    public struct CustomerGetPropEvent
    {
        /// <summary>
        /// The struct copy does not freeze what it refers to. A handler that awaits may resume
        /// after the entity was disposed or reused from a pool under a new InstanceId, so compare
        /// the id before using it again.
        /// </summary>
        public Customer data;
    }

    public struct CustomerGetShopPointEvent
    {
        public Customer data;
    }

    public struct CustomerGoShopEnterPointEvent
    {
        public Customer data;
    }

    public struct CustomerGoShoppingEvent
    {
        public Customer data;
    }

    /// <summary>
    /// Ties both parties to one event, so a handler needs no lookup from customer to producer or
    /// back.
    /// </summary>
    public struct CustomerMoivieEnd
    {
        public Producer producer;
        public Customer customer;
        public bool isShowMovie;
    }

    public struct DailyMidnightCycleEvent { }

    public struct DiamondBankSpawn { }

    public struct EnableAdEvent { }

    public struct FiveUpgradeAdTimerStartEvent
    {
        public Producer data;
    }

    public struct FiveUpgradeAdTimerStopEvent
    {
        public Producer data;
    }

    public struct FlyingObjectActionStartEvent
    {
        public FlyingObject data;
    }

    public struct FlyingObjectActionStopEvent
    {
        public FlyingObject data;
    }

    public struct GemRefreshEvent
    {
        /// <summary>
        /// Holds just the new value. A handler that needs the difference must remember the previous
        /// one itself.
        /// </summary>
        public int newData;
    }

    public struct GetStarsSpawnEvent
    {
        public World data;
    }

    public struct HideCurrencyEvent { }

    public struct HideWindowEvent
    {
        public UIWindow data;
    }

    public struct HideWorldEvent
    {
        public World data;
    }

    public struct IllustratedFeatureActivateEvent
    {
        public IllustratedComponent data;
    }

    public struct IllustratedGetRewardEvent
    {
        public Illustrated data;
    }

    public struct IllustratedUnlockEvent
    {
        public Illustrated data;
    }

    public struct MoneyRefreshEvent
    {
        public double newData;
    }

    public struct MusicalCoinRefreshEvent
    {
        public int newData;
    }

    /// <summary>
    /// One type serves every numericType, so each handler runs for every change published and must
    /// filter on numericType and entity itself. With both values present the change can be computed
    /// directly: oldValue 100 and newValue 130 give 30.
    /// </summary>
    public struct NumericChange
    {
        public Entity entity;
        public int numericType;
        public long oldValue;
        public long newValue;
    }

    public struct PiggyBankSpawn { }

    public struct PopupSpecialAdEvent
    {
        public SpecialAd data;
    }

    public struct ProducerAdAddPeopleEvent
    {
        public Producer data;
    }

    public struct ProducerAvailableEvent
    {
        public Producer data;
    }

    public struct ProducerGetAllRareFish
    {
        public Producer data;
    }

    public struct ProducerLevelUpEvent
    {
        public Producer data;
    }

    public struct ProducerManualAvailableEvent
    {
        public Producer data;
    }

    public struct ProducerReplaceItemEvent
    {
        /// <summary>
        /// May be null, unlike in the other producer events, so handlers must check it before use.
        /// </summary>
        public Producer? data;
    }

    public struct ProducerResetEvent
    {
        public Producer data;
    }

    public struct ProducerStarEvent
    {
        public Producer data;
    }

    public struct ProducerUnlockEvent
    {
        public Producer data;
    }

    public struct ProductionLineAvailableFinishEvent
    {
        public ProductionLine data;
    }

    public struct ProductionLineManuelAvailableEvent
    {
        public ProductionLine data;
    }

    public struct ProductionLineUnlockEvent
    {
        public ProductionLine data;
    }

    public struct RateFeatureActivateEvent { }

    public struct RemoveAdEvent { }

    public struct RemoveInterstitialAdEvent { }

    public struct ResearchFeatureActivateEvent { }

    public struct ResearchUpgradeEvent
    {
        public ResearchItem data;
    }

    public struct SettingMusicEvent
    {
        public bool data;
    }

    public struct ShowCurrencyEvent { }

    public struct ShowReplaceItemCloseEvent
    {
        /// <summary>
        /// May be null, so a handler that positions something by it needs a path without it.
        /// </summary>
        public Transform? transform;
        public int id;
    }

    public struct ShowWindowEvent
    {
        public UIWindow data;
    }

    public struct ShowWorldEvent
    {
        public World data;
    }

    public struct SideBarAdActionStartEvent
    {
        public SideBarAd data;
    }

    public struct SideBarAdActionStopEvent
    {
        public SideBarAd data;
    }

    public struct SideBarAdDailyTimesResetEvent
    {
        public SideBarAd data;
    }

    public struct SideBarAdReappearFinishEvent
    {
        public SideBarAd data;
    }

    public struct SideBarFeatureActivateEvent
    {
        public SideBarAd data;
    }

    /// <summary>
    /// Has the same payload as CommonSideBarInformationSpawnEvent but is a separate key: publishing
    /// one does not reach handlers of the other.
    /// </summary>
    public struct SideBarInformationSpawnEvent
    {
        public SideBarInformation data;
    }

    public struct SpecialAdActionStartEvent
    {
        public SpecialAd data;
    }

    public struct SpecialAdActionStopEvent
    {
        public SpecialAd data;
    }

    public struct SpecialAdDailyTimesResetEvent
    {
        public SpecialAd data;
    }

    public struct SpecialAdEasyLikeEvent
    {
        public SpecialAd entity;
        /// <summary>
        /// Here data is a number and the ad is in entity, whereas the other SpecialAd events keep
        /// the ad in data.
        /// </summary>
        public int data;
    }

    public struct SpecialAdReappearFinishEvent
    {
        public SpecialAd data;
    }

    public struct SpecialAdReappearStartEvent
    {
        public SpecialAd data;
    }

    public struct SpecialAdSpawnEvent
    {
        public SpecialAd data;
    }

    public struct StarAdDailyTimesResetEvent
    {
        public World data;
    }

    public struct TimeScalePauseEvent { }

    public struct TimeScaleRefreshEvent { }

    public struct TimeScaleRestartEvent { }

    public struct TouchFingerDownEvent
    {
        /// <summary>
        /// A value copy that keeps the position given at publishing, even if a handler reads it
        /// after an await.
        /// </summary>
        public Vector2 screenPosition;
        public Finger obj;
    }

    public struct TouchFingerMoveEvent
    {
        public Vector2 screenPosition;
        public Finger obj;
    }

    public struct TouchFingerUpEvent
    {
        public Vector2 screenPosition;
        public Finger obj;
    }

    public struct TurntableRefreshDailyFreeTimesEvent { }

    public struct TurntableResetDailyTimesEvent { }

    public struct TurntableUnlockEvent { }

    public struct UnitMoveRouteOverOne
    {
        public Unit data;
        public Transform target;
    }

    public struct UnlockFirstProducer
    {
        public Producer data;
    }

    public struct WorldProgressEvent
    {
        public World data;
    }

    public struct WorldProgressFeatureActiveEvent
    {
        public World data;
    }

    public struct WorldProgressRewardEvent
    {
        public World data;
    }

    public struct WorldResetEvent
    {
        public World data;
    }

    public struct WorldSaleMoneyRefreshEvent
    {
        /// <summary>
        /// Carries the world and no amount, unlike MoneyRefreshEvent, so handlers must obtain the
        /// figure through the world.
        /// </summary>
        public World data;
    }

    public struct WorldUnlockEvent
    {
        public World data;
    }

    public struct WorldUnlockFeatureEvent
    {
        /// <summary>
        /// May be null, while WorldUnlockEvent declares its world as always present; code shared
        /// between handlers of the two must allow for null.
        /// </summary>
        public World? data;
    }

}
