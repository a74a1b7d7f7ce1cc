using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The main screen: the heads-up display over the world for the whole game. It hosts the
    /// feature buttons, the two side-bar boosters, the auto-collect countdown, the next-line hint
    /// and the world buttons, opens the currency bar and keeps the side-bar offer bubbles that
    /// float in the first world.
    /// </summary>
    public class UIMain : Entity, IAwake
    {
        /// <summary>Not used by any operation.</summary>
        public BeginnerGuideFingerView? beginnerGuideFingerView;

        /// <summary>
        /// The side-bar offer bubbles created through <see cref="UIMainSystem.CreateSideBarInformation"/>
        /// that are still alive; child entities of this window.
        /// </summary>
        public List<Entity> esSideBarInformationList = new();

        /// <summary>Set when the window is created; read by nothing.</summary>
        public Vector3 scale;

        public UIMainViewComponent? View => GetComponent<UIMainViewComponent>();
    }

    [ObjectSystem]
    public class UIMainAwakeSystem : AwakeSystem<UIMain>
    {
        protected override void Awake(UIMain self)
        {
            self.esSideBarInformationList = new List<Entity>();
            self.scale = new Vector3(0.2f, 0.2f, 0.2f);
        }
    }

    /// <summary>
    /// The main screen's nodes, bound on first read and cached. Several widgets are also bound as
    /// their bare nodes (the members ending in Node), which the screen shows and hides as a whole.
    /// </summary>
    public class UIMainViewComponent : UIViewComponent, IAwake
    {
        private bool autoCollectLogged;

        public ESSettingBtn? ESSettingBtn => Widget<ESSettingBtn, ESSettingBtnViewComponent>("Panel/ES_SettingBtn");
        public RectTransform? EG_RightUpperBarRectTransform => Node<RectTransform>("Panel/EG_RightUpperBar");
        public ESSlewingBtn? ESSlewingBtn => Widget<ESSlewingBtn, ESSlewingBtnViewComponent>("Panel/EG_LeftGroup/ES_SlewingBtn");
        public ESPiggyBankBtn? ESPiggyBankBtn => Widget<ESPiggyBankBtn, ESPiggyBankBtnViewComponent>("Panel/EG_LeftGroup/ES_PiggyBankBtn");
        public Transform? ESNewProductionLineUnlockInfoNode => Node<Transform>("Panel/ES_NewProductionLineUnlockInfo");
        public ESNewProductionLineUnlockInfo? ESNewProductionLineUnlockInfo => Widget<ESNewProductionLineUnlockInfo, ESNewProductionLineUnlockInfoViewComponent>("Panel/ES_NewProductionLineUnlockInfo");
        public Transform? ESAchievementBtnNode => Node<Transform>("Panel/EG_LeftGroup/ES_AchievementBtn");
        public ESAchievementBtn? ESAchievementBtn => Widget<ESAchievementBtn, ESAchievementBtnViewComponent>("Panel/EG_LeftGroup/ES_AchievementBtn");
        public Transform? ESResearchBtnNode => Node<Transform>("Panel/Bottom/ES_ResearchBtn");
        public ESResearchBtn? ESResearchBtn => Widget<ESResearchBtn, ESResearchBtnViewComponent>("Panel/Bottom/ES_ResearchBtn");
        public Transform? ESSaleBtnNode => Node<Transform>("Panel/Bottom/ES_SaleBtn");
        public ESSaleBtn? ESSaleBtn => Widget<ESSaleBtn, ESSaleBtnViewComponent>("Panel/Bottom/ES_SaleBtn");
        public RectTransform? EG_RightGroupRectTransform => Node<RectTransform>("Panel/EG_RightGroup");
        public ESSideBarAd? ESSideBarAdDoubleSpeed => Widget<ESSideBarAd, ESSideBarAdViewComponent>("Panel/EG_RightGroup/ES_SideBarAdDoubleSpeed");
        public ESSideBarAd? ESSideBarAdDoubleIncome => Widget<ESSideBarAd, ESSideBarAdViewComponent>("Panel/EG_RightGroup/ES_SideBarAdDoubleIncome");
        public Transform? ESSideBarAdDoubleSpeedNode => Node<Transform>("Panel/EG_RightGroup/ES_SideBarAdDoubleSpeed");
        public Transform? ESSideBarAdDoubleIncomeNode => Node<Transform>("Panel/EG_RightGroup/ES_SideBarAdDoubleIncome");
        public Transform? ESPreWorldBtnNode => Node<Transform>("Panel/ES_PreWorldBtn");
        public ESPreWorldBtn? ESPreWorldBtn => Widget<ESPreWorldBtn, ESPreWorldBtnViewComponent>("Panel/ES_PreWorldBtn");
        public Transform? ESNextWorldBtnNode => Node<Transform>("Panel/ES_NextWorldBtn");
        public Transform? ESNextNewWorldBtnNode => Node<Transform>("Panel/ES_NextNewWorldBtn");
        public ESNextWorldBtn? ESNextWorldBtn => Widget<ESNextWorldBtn, ESNextWorldBtnViewComponent>("Panel/ES_NextWorldBtn");
        public ESNextNewWorldBtn? ESNextNewWorldBtn => Widget<ESNextNewWorldBtn, ESNextNewWorldBtnViewComponent>("Panel/ES_NextNewWorldBtn");
        public Image? E_LeftGroupImage => Node<Image>("Panel/E_LeftGroup");

        public ESFlyingObjectCountDown? ESFlyingObjectAutoCollectCountDown
        {
            get
            {
                ESFlyingObjectCountDown? w = Widget<ESFlyingObjectCountDown, ESFlyingObjectCountDownViewComponent>("Panel/EG_LeftGroup/ES_FlyingObjectAutoCollectCountDown");
                if (!autoCollectLogged && w?.View?.uiTransform != null)
                {
                    autoCollectLogged = true;
                    LogPrinter.Info($"main screen: auto-collect countdown bound to {w.View.uiTransform.SceneObject?.Name}");
                }
                return w;
            }
        }
        public ESFlyingObjectCountDown? ESFlyingObjectSpeedUpCountDown => Widget<ESFlyingObjectCountDown, ESFlyingObjectCountDownViewComponent>("Panel/E_LeftGroup/ES_FlyingObjectSpeedUpCountDown");
        public ESFlyingObjectCountDown? ESFlyingObjectAutoBigNotesCountDown => Widget<ESFlyingObjectCountDown, ESFlyingObjectCountDownViewComponent>("Panel/E_LeftGroup/ES_FlyingObjectAutoBigNotesCountDown");
        public Transform? ESFlyingObjectAutoCollectCountDownNode => Node<Transform>("Panel/EG_LeftGroup/ES_FlyingObjectAutoCollectCountDown");
        public Transform? ESFlyingObjectSpeedUpCountDownNode => Node<Transform>("Panel/E_LeftGroup/ES_FlyingObjectSpeedUpCountDown");
        public Transform? ESFlyingObjectAutoBigNotesCountDownNode => Node<Transform>("Panel/E_LeftGroup/ES_FlyingObjectAutoBigNotesCountDown");

        public ESTurnTableTipBtn? ESTurnTableTipBtn => Widget<ESTurnTableTipBtn, ESTurnTableTipBtnViewComponent>("Panel/E_LeftGroup/ES_TurnTableTipBtn");
        public ESResearchTipBtn? ESResearchTipBtn => Widget<ESResearchTipBtn, ESResearchTipBtnViewComponent>("Panel/E_LeftGroup/ES_ResearchTipBtn");
        public RectTransform? EG_DownBarAdRectTransform => Node<RectTransform>("Panel/EG_DownBarAd");
        public Transform? ESIllustratedBtnNode => Node<Transform>("Panel/Bottom/ES_IllustratedBtn");
        public ESIllustratedBtn? ESIllustratedBtn => Widget<ESIllustratedBtn, ESIllustratedBtnViewComponent>("Panel/Bottom/ES_IllustratedBtn");
    }

    [ObjectSystem] public class UIMainViewComponentAwakeSystem : WindowViewAwakeSystem<UIMainViewComponent> { }
    [ObjectSystem] public class UIMainViewComponentDestroySystem : ViewDestroySystem<UIMainViewComponent> { }

    [AUIEvent(typeof(UIMain), "UI_Main")]
    public class UIMainEventHandler : IAUIEventHandler
    {
        public void OnInitWindowData(UIWindow uiWindow) => uiWindow.WindowType = UIWindowType.Normal;

        public GameTask OnInitComponentAsync(UIWindow uiWindow)
        {
            uiWindow.AddComponent<UIMain>().AddComponent<UIMainViewComponent>();
            return GameTask.CompletedTask;
        }

        public void OnRegisterUIEvent(UIWindow uiWindow) => uiWindow.Require<UIMain>().RegisterUIEvent();

        public async GameTask OnShowWindowAsync(UIWindow uiWindow, Entity? contextData = null) =>
            await uiWindow.Require<UIMain>().ShowWindowAsync(contextData);

        public void OnHideWindow(UIWindow uiWindow) => uiWindow.GetComponent<UIMain>()?.ClearSidebarInformation();

        public void BeforeUnload(UIWindow uiWindow) { }
    }

    public static class UIMainSystem
    {
        /// <summary>The node under the first world's root that carries the side-bar offer bubbles.</summary>
        public const string SideBarInformationNode = "场景讯息";

        private static bool Gone(UIMain self) => self == null || self.IsDisposed;

        /// <summary>
        /// Wires the hosted widgets, once, when the window is first loaded. Reading each node binds
        /// it before the first show.
        /// </summary>
        public static void RegisterUIEvent(this UIMain self)
        {
            UIMainViewComponent? v = self.View;
            v?.ESSettingBtn?.RegisterUIEvent();
            v?.ESNewProductionLineUnlockInfo?.RegisterUIEvent();
            v?.ESResearchBtn?.RegisterUIEvent();
            v?.ESSideBarAdDoubleSpeed?.RegisterUIEvent();
            v?.ESSideBarAdDoubleIncome?.RegisterUIEvent();
            v?.ESAchievementBtn?.RegisterUIEvent();
            v?.ESIllustratedBtn?.RegisterUIEvent();
            v?.ESSlewingBtn?.RegisterUIEvent();
            v?.ESPiggyBankBtn?.RegisterUIEvent();
            self.RegisterHostedButtons();
            // the two world buttons lead to the next world: its purchase window, and the switch to it
            v?.ESNextNewWorldBtn?.RegisterUIEvent();
            v?.ESNextWorldBtn?.RegisterUIEvent();
        }

        /// <summary>On every show: binds the widgets to their models, requests the currency bar and refreshes.</summary>
        public static GameTask ShowWindowAsync(this UIMain self, Entity? contextData = null)
        {
            EntityScene scene = self.DomainScene();
            UIMainViewComponent? v = self.View;

            // 1.-4. the next-line hint, the research button and the two world buttons
            v?.ESNewProductionLineUnlockInfo?.ShowWindow();
            v?.ESResearchBtn?.ShowWindow();
            v?.ESNextWorldBtn?.ShowWindow();
            v?.ESNextNewWorldBtn?.ShowWindow();

            // 5.-7. the boosters and the auto-collect countdown
            SideBarAdComponent? boosts = scene?.GetComponent<SideBarAdComponent>();
            v?.ESSideBarAdDoubleSpeed?.ShowWindow(boosts?.GetChild(ESideBarAdType.DoubleSpeed));
            v?.ESSideBarAdDoubleIncome?.ShowWindow(boosts?.GetChild(ESideBarAdType.DoubleIncome));
            v?.ESFlyingObjectAutoCollectCountDown?.ShowWindow(
                scene?.GetComponent<FlyingObjectComponent>()?.GetChild(EFlyingObjectType.AutomaticCollection));

            // 8. the currency bar, requested and not awaited
            scene?.GetComponent<UIComponent>()?.ShowWindow(typeof(UICurrencyBar)).Coroutine();

            // 9.-10. the achievement and catalogue buttons
            v?.ESAchievementBtn?.ShowWindow();
            v?.ESIllustratedBtn?.ShowWindow();
            // 11.
            v?.ESPiggyBankBtn?.ShowWindow(scene?.GetComponent<PiggyBankComponent>());
            self.ShowHostedButtons();

            // 12.
            self.Refresh();
            return GameTask.CompletedTask;
        }

        /// <summary>The full refresh; nothing without the window.</summary>
        public static void Refresh(this UIMain self)
        {
            if (Gone(self)) return;
            self.RefreshResearchRedDot();
            self.RefreshNewProductionLineUnlock();
            self.RefreshNextNewWorldGuide();
            self.RefreshAchievement();
            self.RefreshIllustratedBtn();
            self.RefreshTurntableBtn();
            self.RefreshPiggyBankBtn();
            self.RefreshSaleMoney();
            self.RefreshSwitchWorldButton();
        }

        public static void RefreshResearchRedDot(this UIMain self)
        {
            if (Gone(self)) return;
            self.View?.ESResearchBtn?.Refresh();
        }

        public static void RefreshNewProductionLineUnlock(this UIMain self)
        {
            if (Gone(self)) return;
            self.View?.ESNewProductionLineUnlockInfo?.Refresh();
        }

        public static void RefreshNextNewWorldGuide(this UIMain self)
        {
            if (Gone(self)) return;
            self.View?.ESNextNewWorldBtn?.Refresh();
        }

        public static void RefreshAchievement(this UIMain self)
        {
            if (Gone(self)) return;
            self.View?.ESAchievementBtn?.Refresh();
        }

        public static void RefreshIllustratedBtn(this UIMain self)
        {
            if (Gone(self)) return;
            self.View?.ESIllustratedBtn?.Refresh();
        }

        public static void RefreshIllustratedBtnRedDot(this UIMain self)
        {
            if (Gone(self)) return;
            self.View?.ESIllustratedBtn?.RefreshRedDot();
        }

        /// <summary>Whether the turntable button shows: unlocked, with spins left today.</summary>
        public static bool IsTurntableBtnVisible(this UIMain self)
        {
            TurntableComponent? turntable = self.DomainScene()?.GetComponent<TurntableComponent>();
            return turntable != null && turntable.dailyTimes < turntable.DailyMaxTimes && turntable.hasUnlock;
        }

        /// <summary>Shows the turntable button exactly while it is unlocked with spins left today, then refreshes it.</summary>
        public static void RefreshTurntableBtn(this UIMain self)
        {
            if (Gone(self)) return;
            self.View?.ESSlewingBtn?.SetActive(self.IsTurntableBtnVisible());
            self.View?.ESSlewingBtn?.Refresh();
        }

        public static void RefreshPiggyBankBtn(this UIMain self)
        {
            if (Gone(self)) return;
            self.View?.ESPiggyBankBtn?.Refresh();
        }

        /// <summary>
        /// Creates one side-bar offer bubble under the first world's bubble node, whichever world is
        /// current; the bubble is a child entity of the window.
        /// </summary>
        public static Entity? Create(this UIMain self, SideBarInformation data)
        {
            if (Gone(self) || data == null) return null;
            Transform? parent = FirstWorldBubbleNode(self);
            ESSideBarInformation bubble = self.AddChild<ESSideBarInformation>();
            bubble.Load(data, parent).Coroutine();
            return bubble;
        }

        /// <summary>The node "场景讯息" directly under the first world view's root, or null.</summary>
        public static Transform? FirstWorldBubbleNode(UIMain self)
        {
            World? first = self.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild();
            Transform? root = first?.GetComponent<WorldView>()?.templateObjTransform;
            if (!root.Alive()) return null;
            foreach (Transform child in root.Children)
                if (child.SceneObject?.Name == SideBarInformationNode) return child;
            return null;
        }

        /// <summary>Creates a bubble and keeps it in the list, so that hiding the window clears it.</summary>
        public static Entity? CreateSideBarInformation(this UIMain self, SideBarInformation data)
        {
            Entity? bubble = self.Create(data);
            if (bubble != null) self.esSideBarInformationList.Add(bubble);
            return bubble;
        }

        /// <summary>Creates a bubble that is not kept in the list.</summary>
        public static Entity? CreateCommonSideBarInformation(this UIMain self, SideBarInformation data) => self.Create(data);

        /// <summary>Disposes the kept bubbles in list order, then empties the list.</summary>
        public static void ClearSidebarInformation(this UIMain self)
        {
            if (Gone(self)) return;
            foreach (Entity bubble in self.esSideBarInformationList.ToArray())
                if (bubble != null && !bubble.IsDisposed) bubble.Dispose();
            self.esSideBarInformationList.Clear();
        }

        public static void Hide(this UIMain self) => self.ClearSidebarInformation();

        public static void Clear(this UIMain self) => self.ClearSidebarInformation();

        public static void RefreshCurrentWorld(this UIMain self) => self.RefreshResearchRedDot();

        public static World? GetCurrentWorld(this UIMain self) => self.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent();

        // Kept as hooks for features the screen does not show.
        public static void RefreshNoAd(this UIMain self) { }
        public static void RefreshStoreAdGem(this UIMain self) { }
        public static void RefreshWorldProgress(this UIMain self, bool needSetupItem) { }
        public static void CheckSideBarSelectiveFeature(this UIMain self) { }
        public static void RefreshStore(this UIMain self) { }
        public static void RefreshSideBarSelectiveFeatureReduceTimes(this UIMain self) { }
        public static void RefreshSideBarSelectiveFeatureDoubleIncome(this UIMain self) { }
        public static void RefreshTurnTableTipBtn(this UIMain self) { }
        public static void RefreshResearchTipBtn(this UIMain self) { }
        public static void OnSaleMoney(this UIMain self) { }
        public static void ShowSpecialAdConductor(this UIMain self, SpecialAd specialAd) { }
        public static void ShowSpecialAdEasyLike(this UIMain self, SpecialAd specialAd) { }
        public static void ShowSpecialAdHotLive(this UIMain self, SpecialAd specialAd) { }
        public static void ShowSpecialAdSuperAdvertise(this UIMain self, SpecialAd specialAd) { }
    }
}
