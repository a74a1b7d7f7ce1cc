/*
 * Binds one fishing spot of the world template to its model and keeps its nodes, panels, red dots
 * and finger guides in step with it. Load must come first: it finds the nodes, wraps the canvas
 * and builds the unlock panel, then calls Refresh, which event handlers call again after a change
 * in the model. A click on the upgrade button goes through OnOpenUpgradeUI to the upgrade panel
 * that producers share. A separate production cycle runs from StartProduction through Update,
 * CheckProcess and Finish to Restart, steered by isProduction and productionTime.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Animation;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>
    /// The view of one fishing spot: its node of the world template, the locked and bought looks,
    /// the build decoration, the look of its reset count, its red dots, guides and canvas panels.
    /// The nodes belong to the world template, which the world view releases.
    /// </summary>
    [ComponentOf(typeof(Producer))]
    public class ProducerView : Entity, IAwake, IUpdate, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public const string NodeFormat = "ShengChanZhe{0}";
        /// <summary>
        /// These names are matched literally by Transform.Find, so renaming a node in the template
        /// means changing its constant here. The starting point differs: the upgrade button,
        /// upgrade info and red dot names are looked up under the canvas's unlocked node, while
        /// UnlockedNode is used twice, under the producer node and under the canvas.
        /// </summary>
        public const string LockedNode = "未解锁";
        public const string UnlockedNode = "已解锁";
        public const string OperatorNode = "操作员位置";
        public const string AvailableWaitNode = "可用等待中";
        public const string CanvasNode = "3DCanvas";
        /// <summary>
        /// A path from the producer node; the children of this node are the looks, in the order of
        /// the reset count that picks them.
        /// </summary>
        public const string AppearanceNode = "已解锁/升级外观";
        public const string UpgradeInfoNode = "升级信息位置";
        public const string OpenUpgradeButtonNode = "打开升级界面按钮";
        public const string UpgradeStarNode = "特效位置/升级特效";
        public const string UpgradeRedDotNode = "升级红点";
        public const string ResetRedDotNode = "重置红点";
        public const string UnlockInfoNode = "ES_ProducerUnlockInfo";
        public const string AvailableInfoNode = "ES_ProducerAvailableInfo";
        public const string ManualAvailableInfoNode = "ES_ProducerManualAvailableInfo";
        /// <summary>
        /// Both guide paths start at the producer node, not at the canvas, hence the canvas name in
        /// front.
        /// </summary>
        public const string UpgradeGuideNode = "3DCanvas/已解锁/新手引导位置";
        public const string UnlockGuideNode = "3DCanvas/ES_ProducerUnlockInfo/新手引导";
        public const string ChairNode = "已解锁/Chair";

        public Transform? templateObjTransform;
        public Transform? lockedTransform;
        public Transform? unlockedTransform;
        public Transform? operatorTransform;
        public WrapCanvas wrapCanvas = null!;
        public Transform? uiUnlockedTransform;
        public Transform? availableWaitTransform;
        /// <summary>
        /// Load fills just this panel. The two below stay null until LoadAvailableInfo or
        /// LoadManualAvailableInfo runs, and Refresh skips a panel that is null.
        /// </summary>
        public ESProducerUnlockInfo? esProducerUnlockInfo;
        public ESProducerAvailableInfo? esProducerAvailableInfo;
        public ESProducerManualAvailableInfo? esProducerManualAvailableInfo;
        public Transform? upgradeInfoTransform;
        public Button? openUpgradeUIButton;
        public RectTransform? upgradeBtnTransform;
        public BeginnerGuideFingerView? beginnerGuideFingerView;
        public BeginnerGuideFingerView? unlockGuideFingerView;
        public WrapRepeatedTimer wrapRepeatedTimer = null!;
        public SkeletonViewComponent chairSkeletonViewComponent = null!;
        public Animator? upgradeStarAnimator;
        public Transform? upgradeRedDotTransform;
        public Transform? resetRedDotTransform;
        /// <summary>
        /// Gate of the production cycle: Update does nothing while it is false, and StartProduction
        /// does nothing while it is true.
        /// </summary>
        public bool isProduction;
        public WrapRepeatedRestTimer productionActionOnceTimer = null!;
        public int productionActionCount;
        public int productionActionMaxCount;
        /// <summary>
        /// Kept apart from dt so that ResetDeltaTime can undo what SetDeltaTime wrote.
        /// </summary>
        public long defaultDeltaTime = 1000;
        public long dt;
        /// <summary>
        /// The animator trigger is hashed once per view, so PlayUpgradeStarParticle passes a number
        /// and not a string.
        /// </summary>
        public int upgradeStar = Animator.StringToHash("UpgradeStar");
        public TaskCancellationToken? etCancellationToken1;
        /// <summary>
        /// Time gathered in the running cycle, in the same unit as needProductionTime; the cycle
        /// ends when their ratio reaches 1.
        /// </summary>
        public float productionTime;
        public float needProductionTime = 10;
        public Transform hammerTransform = null!;
        public Transform reduceHammerTransform = null!;
        public SceneObject crazyProductionVfxObject = null!;
        public Transform vfxPoint = null!;

        /// <summary>True once an upgrade finger was ever created: it is shown at most once per view.</summary>
        public bool hadUpgradeGuide;
    }

    [ObjectSystem]
    public class ProducerViewAwakeSystem : AwakeSystem<ProducerView>
    {
        protected override void Awake(ProducerView self) => self.dt = self.defaultDeltaTime;
    }

    [ObjectSystem]
    public class ProducerViewUpdateSystem : UpdateSystem<ProducerView>
    {
        protected override void Update(ProducerView self)
        {
            if (!self.isProduction) return;
            self.productionTime += self.GetScaleDeltaTime();
            // With a need of 10, a time of 9.5 gives 0.95 and the cycle goes on, while 10 gives 1
            // and ends it. The first test keeps a zero need out of the division, which for floats
            // would give NaN or infinity and not an exception.
            if (self.needProductionTime > 0 && self.productionTime / self.needProductionTime >= 1)
            {
                // Cleared before CheckProcess, because that call ends in Restart, which may set
                // the flag again for the next cycle. Clearing it afterwards would stop the cycle
                // just started.
                self.isProduction = false;
                self.CheckProcess();
            }
        }
    }

    [ObjectSystem]
    public class ProducerViewDestroySystem : DestroySystem<ProducerView>
    {
        // The nodes belong to the world template; the child entities go with the view.
        protected override void Destroy(ProducerView self) { }
    }

    public static class ProducerViewSystem
    {
        public static Producer GetProducer(this ProducerView self) => self.RequireParent<Producer>();

        /// <summary>
        /// For a node the view can't work without: it fails at load time with the node and path in
        /// the message. Optional nodes are looked up with a plain Find and may stay null.
        /// </summary>
        private static Transform Child(Transform parent, string path, string what) =>
            parent.Find(path) ?? throw new InvalidOperationException($"the producer node \"{parent.SceneObject.Name}\" has no {what} \"{path}\"");

        /// <summary>Binds the producer's node under the line's producer parent, loads the unlock panel and refreshes.</summary>
        public static async GameTask Load(this ProducerView self, Transform parentTransform)
        {
            // Run this once per view: a second run would add another canvas wrapper, timer and
            // unlock panel as children, and register the click listener again.
            Producer? producer = self.GetProducer();
            int id = producer.Require<ConfigIdComponent>().configId;
            // The config id picks the node: id 1001 gives "ShengChanZhe1001". The invariant
            // culture keeps the name the same whatever the player's locale.
            string name = string.Format(CultureInfo.InvariantCulture, ProducerView.NodeFormat, id);
            Transform node = parentTransform.Find(name)
                ?? throw new InvalidOperationException($"the node \"{parentTransform.SceneObject.Name}\" has no producer node \"{name}\"");
            self.templateObjTransform = node;
            // From here on a missing node is tolerated: the field stays null, and lookups below it
            // are skipped by the null-conditional calls. The canvas is the exception and throws.
            self.lockedTransform = node.Find(ProducerView.LockedNode);
            self.unlockedTransform = node.Find(ProducerView.UnlockedNode);
            self.operatorTransform = self.unlockedTransform?.Find(ProducerView.OperatorNode);
            self.availableWaitTransform = node.Find(ProducerView.AvailableWaitNode);
            Transform canvasNode = Child(node, ProducerView.CanvasNode, "canvas");
            Canvas canvas = canvasNode.SceneObject.GetComponent<Canvas>()
                ?? throw new InvalidOperationException($"the producer node \"{name}\" has no Canvas on \"{ProducerView.CanvasNode}\"");
            // Must exist before any panel is loaded, since the panel loaders search for their
            // nodes under wrapCanvas.trans.
            self.wrapCanvas = self.AddChild<WrapCanvas, Canvas>(canvas);
            // This is the unlocked node inside the canvas, a different one from unlockedTransform,
            // which holds the world-space look. Refresh switches the two together.
            self.uiUnlockedTransform = self.wrapCanvas.trans.Find(ProducerView.UnlockedNode);
            self.wrapRepeatedTimer = WrapRepeatedTimerFactory.NewChild(self);
            Transform? button = self.uiUnlockedTransform?.Find(ProducerView.OpenUpgradeButtonNode);
            self.upgradeInfoTransform = self.uiUnlockedTransform?.Find(ProducerView.UpgradeInfoNode);
            self.upgradeBtnTransform = button as RectTransform;
            self.openUpgradeUIButton = button?.SceneObject.GetComponent<Button>();
            self.upgradeStarAnimator = self.unlockedTransform?.Find(ProducerView.UpgradeStarNode)?.SceneObject.GetComponent<Animator>();
            // The listener sits on a button that belongs to the world template, so it can outlive
            // this view; OnOpenUpgradeUI checks IsDisposed for that reason.
            self.openUpgradeUIButton?.OnClick.AddListener(() => self.OnOpenUpgradeUI());
            self.upgradeRedDotTransform = self.uiUnlockedTransform?.Find(ProducerView.UpgradeRedDotNode);
            self.resetRedDotTransform = self.uiUnlockedTransform?.Find(ProducerView.ResetRedDotNode);

            await self.LoadUnlockInfo();
            // The view may be disposed while the load is awaited, and Refresh should then not be
            // started on it.
            if (self.IsDisposed) return;
            // Comes last because it reads the nodes and the panel bound above, and gives the
            // template its first correct active states.
            self.Refresh();
        }

        /// <summary>
        /// Builds the purchase panel on its canvas node. The work is synchronous and the returned
        /// task is already complete, so the panel exists when the call returns.
        /// </summary>
        public static GameTask LoadUnlockInfo(this ProducerView self)
        {
            Transform node = self.wrapCanvas.trans.Find(ProducerView.UnlockInfoNode)
                ?? throw new InvalidOperationException($"the producer canvas has no node \"{ProducerView.UnlockInfoNode}\"");
            ESProducerUnlockInfo panel = self.AddChild<ESProducerUnlockInfo>();
            // The field is set before ShowWindow. The view component is added next, so that the
            // events and the first showing act on a panel that already has its node.
            self.esProducerUnlockInfo = panel;
            panel.AddComponent<ESProducerUnlockInfoViewComponent, Transform>(node);
            panel.RegisterUIEvent();
            panel.ShowWindow(self.GetProducer());
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// Same steps as LoadUnlockInfo for another node and field. Load does not call it; a second
        /// call would add a second panel and leave the field pointing at the newer one.
        /// </summary>
        public static GameTask LoadAvailableInfo(this ProducerView self)
        {
            Transform node = self.wrapCanvas.trans.Find(ProducerView.AvailableInfoNode)
                ?? throw new InvalidOperationException($"the producer canvas has no node \"{ProducerView.AvailableInfoNode}\"");
            ESProducerAvailableInfo panel = self.AddChild<ESProducerAvailableInfo>();
            self.esProducerAvailableInfo = panel;
            panel.AddComponent<ESProducerAvailableInfoViewComponent, Transform>(node);
            panel.RegisterUIEvent();
            panel.ShowWindow(self.GetProducer());
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// The counterpart for the manual panel, with the same order of steps and the same effect
        /// if it is called twice.
        /// </summary>
        public static GameTask LoadManualAvailableInfo(this ProducerView self)
        {
            Transform node = self.wrapCanvas.trans.Find(ProducerView.ManualAvailableInfoNode)
                ?? throw new InvalidOperationException($"the producer canvas has no node \"{ProducerView.ManualAvailableInfoNode}\"");
            ESProducerManualAvailableInfo panel = self.AddChild<ESProducerManualAvailableInfo>();
            self.esProducerManualAvailableInfo = panel;
            panel.AddComponent<ESProducerManualAvailableInfoViewComponent, Transform>(node);
            panel.RegisterUIEvent();
            panel.ShowWindow(self.GetProducer());
            return GameTask.CompletedTask;
        }

        public static GameTask LoadSkeleton(ProducerView self)
        {
            // An existing component is taken over, so calling this again does not add a second
            // one.
            self.chairSkeletonViewComponent = self.GetComponent<SkeletonViewComponent>() ?? self.AddComponent<SkeletonViewComponent>();
            Transform? chair = self.templateObjTransform?.Find(ProducerView.ChairNode);
            // The chair's loading is started but not awaited: the task handed back is complete
            // before the skeleton has to be. Without a chair node the component stays unloaded.
            if (chair != null) self.chairSkeletonViewComponent.Load(chair).Coroutine();
            return GameTask.CompletedTask;
        }

        /// <summary>Brings the whole view up to date from the model.</summary>
        public static void Refresh(this ProducerView self)
        {
            // The template is released by the world view, not by this one, so its nodes may be
            // gone while the entity still lives. The check also covers a refresh that arrives
            // before Load has bound the node.
            if (self.IsDisposed || !self.templateObjTransform.Alive()) return;
            Producer? producer = self.GetProducer();
            ProductionLine? line = producer.GetProductionLine();
            // A spot of a locked or missing line is hidden as a whole, and nothing below is
            // refreshed. When the line opens, the next refresh shows the node and brings the rest
            // up to date.
            if (line == null || !line.IsUnlock())
            {
                self.templateObjTransform.SetActive(false);
                return;
            }
            self.templateObjTransform.SetActive(true);
            // A customer with a rare fish hooked may have hidden the button; a refresh shows it again.
            self.uiUnlockedTransform?.Find(ProducerView.OpenUpgradeButtonNode).SetActive(true);

            self.esProducerUnlockInfo?.Refresh();
            self.esProducerAvailableInfo?.Refresh();
            self.esProducerManualAvailableInfo?.Refresh();

            // The shared upgrade panel is refreshed with every visible spot, and it may be showing
            // another producer. The call costs little while the panel is hidden, because its own
            // Refresh returns at once when isShow is false.
            UpgradeControl(self.DomainScene()?.GetComponent<WorldComponent>())?.Refresh();

            // A bought spot shows the unlocked node in the world and on the canvas and hides the
            // locked one; a spot not yet bought is the reverse.
            bool bought = producer.IsUnlock();
            self.uiUnlockedTransform.SetActive(bought);
            self.lockedTransform.SetActive(!bought);
            self.unlockedTransform.SetActive(bought);
            // The build decoration shows while the available component has a timer. A producer
            // without that component counts as not building.
            bool building = producer.GetComponent<AvailableComponent>()?.HasTimer() ?? false;
            self.availableWaitTransform.SetActive(building);

            self.RefreshRedDot();
            self.RefreshAppearanceByReset();
            self.RefreshGuideUpgrade();
            self.RefreshUnlockGuide();
        }

        /// <summary>At most one dot: level-up possible (and no reset), or reset possible.</summary>
        public static void RefreshRedDot(this ProducerView self)
        {
            Producer? producer = self.GetProducer();
            bool canLevelUp = producer.CanLevelUp();
            bool canReset = producer.CanReset();
            if (canLevelUp && !canReset)
            {
                self.upgradeRedDotTransform.SetActive(true);
                self.resetRedDotTransform.SetActive(false);
            }
            else
            {
                // Also reached when both are possible: the upgrade dot goes off and canReset turns
                // the other on, so a reset outranks a level-up. With neither possible both go off.
                self.upgradeRedDotTransform.SetActive(false);
                self.resetRedDotTransform.SetActive(canReset);
            }
        }

        /// <summary>
        /// Shows the look of the producer's reset count. Count 4 keeps the look shown before; a
        /// count past the last look shows the last one.
        /// </summary>
        public static void RefreshAppearanceByReset(this ProducerView self)
        {
            int r = self.GetProducer().GetReset();
            // Returns before touching any child, so a freshly loaded template at this count keeps
            // whatever look it has active.
            if (r == 4) return;
            Transform? looks = self.templateObjTransform?.Find(ProducerView.AppearanceNode);
            // The test for no children is needed for the clamp below: its upper bound would be -1,
            // and Math.Clamp throws when the maximum is less than the minimum.
            if (looks == null || looks.ChildCount == 0) return;
            // only the look of the reset shown: one already shown is left as it is (no hide and show again on every refresh)
            int index = Math.Clamp(r, 0, looks.ChildCount - 1);
            // Exactly one child ends up active. With 4 looks, count 2 shows child 2, and count 6
            // is clamped to child 3.
            for (int i = 0; i < looks.ChildCount; i++) looks.GetChild(i).SceneObject.SetActive(i == index);
        }

        private static GameStatsComponent? Stats(this ProducerView self) => self.DomainScene()?.GetComponent<GameStatsComponent>();

        public static void RefreshGuideUpgrade(this ProducerView self)
        {
            Producer? producer = self.GetProducer();
            // Without a statistics component the click counts as already made, so the guide stays
            // away rather than showing on every spot that qualifies.
            bool clicked = self.Stats()?.GetBool(GameStatsType.HasClickProducer) ?? true;
            bool canLevelUp = producer.CanLevelUp();
            ProducerComponent? registry = producer.Parent as ProducerComponent;
            Producer? first = registry?.GetFirstChild();
            // Compared by config id with the first child of the registry that holds this producer,
            // so the finger is limited to the first spot of its line.
            bool isFirst = first != null
                && first.Require<ConfigIdComponent>().configId == producer.Require<ConfigIdComponent>().configId;
            if (canLevelUp && !clicked && isFirst)
            {
                // hadUpgradeGuide outlives the finger. If the conditions lapse, the finger is
                // disposed, and when they hold again this return keeps a second one from
                // appearing.
                if (self.hadUpgradeGuide) return;
                Transform? anchor = self.templateObjTransform?.Find(ProducerView.UpgradeGuideNode);
                self.hadUpgradeGuide = true;
                self.beginnerGuideFingerView = self.AddChild<BeginnerGuideFingerView>();
                if (anchor != null) self.beginnerGuideFingerView.Load(EBeginnerGuideFingerType.UI3D, anchor).Coroutine();
                return;
            }
            // The conditions no longer hold. The finger may have been disposed elsewhere already,
            // so that is checked first, and the reference is dropped either way.
            if (self.beginnerGuideFingerView != null)
            {
                if (!self.beginnerGuideFingerView.IsDisposed) self.beginnerGuideFingerView.Dispose();
                self.beginnerGuideFingerView = null;
            }
        }

        public static void RefreshUnlockGuide(this ProducerView self)
        {
            Producer? producer = self.GetProducer();
            // As with the upgrade guide, missing statistics count as clicked and the finger is not
            // shown.
            bool clicked = self.Stats()?.GetBool(GameStatsType.HasClickProducerUnlock) ?? true;
            int id = producer.Require<ConfigIdComponent>().configId;
            bool can = (producer.Parent as ProducerComponent)?.CanUnlockChild(id) ?? false;
            // The finger needs all three: the taught spot, no earlier click on an unlock, and a
            // spot that can be bought now. Losing any one of them removes it on the next refresh.
            if (!IsGuidedUnlockProducer(producer) || clicked || !can)
            {
                if (self.unlockGuideFingerView != null)
                {
                    if (!self.unlockGuideFingerView.IsDisposed) self.unlockGuideFingerView.Dispose();
                    self.unlockGuideFingerView = null;
                }
                return;
            }
            // A live finger is kept, as Refresh runs often and would otherwise add one each time.
            // Unlike the upgrade guide there is no once-per-view flag, so a disposed finger is
            // replaced while the conditions hold.
            if (self.unlockGuideFingerView != null && !self.unlockGuideFingerView.IsDisposed) return;
            Transform? anchor = self.templateObjTransform?.Find(ProducerView.UnlockGuideNode);
            self.unlockGuideFingerView = self.AddChild<BeginnerGuideFingerView>();
            if (anchor != null) self.unlockGuideFingerView.Load(EBeginnerGuideFingerType.UI3D, anchor).Coroutine();
        }

        /// <summary>
        /// The spot whose purchase the guide teaches: the second spot of the first world's first
        /// line (the design data numbers spots from 1001, so its id is that spot's, not a fixed 2).
        /// </summary>
        public static bool IsGuidedUnlockProducer(Producer producer)
        {
            World? firstWorld = producer.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild();
            ProducerComponent? firstLine = firstWorld?.GetComponent<ProductionLineComponent>()?.GetFirstChild()?.GetComponent<ProducerComponent>();
            Producer? first = firstLine?.GetFirstChild();
            // A missing world, line or first spot ends here as false. The parent test rules out
            // spots of other lines before their ids are looked up in this line's dictionary.
            if (first == null || producer.Parent != firstLine) return false;
            int firstId = first.Require<ConfigIdComponent>().configId;
            // Second means that the entry before this one is the first. With spots 1001, 1002 and
            // 1003, the entry before 1002 is 1001, so it passes; the entry before 1003 is 1002, so
            // it fails.
            return firstLine.GetChildDict().GetPre(producer.Require<ConfigIdComponent>().configId) is Producer pre
                && pre.Require<ConfigIdComponent>().configId == firstId;
        }

        public static void OnOpenUpgradeUI(this ProducerView self)
        {
            if (self.IsDisposed) return;
            // Recorded before RefreshGuideUpgrade below, which reads this flag back and then
            // removes the finger.
            self.Stats()?.SetBool(GameStatsType.HasClickProducer);
            self.GetProducer().GetWorld()?.GetComponent<WorldView>()?.audioPlayerViewComponent?.PlayUpgradeSound();
            self.ShowUpgradeView();
            self.RefreshGuideUpgrade();
        }

        /// <summary>Hands the producer to the shared upgrade panel of the world registry that holds its world.</summary>
        public static void ShowUpgradeView(this ProducerView self)
        {
            Producer? producer = self.GetProducer();
            WorldComponent? worlds = null;
            // Climbs from the producer's world through its parents and stops at the first
            // WorldComponent. If there is none, worlds stays null, UpgradeControl gives null and
            // the click opens nothing.
            for (Entity? e = producer.GetWorld(); e != null && worlds == null; e = e.Parent) worlds = e as WorldComponent;
            ProducerUpgrade3DViewControl? control = UpgradeControl(worlds);
            // Not awaited. Show itself decides between opening and closing: a second tap on the
            // same producer closes the panel.
            control?.Show(producer).Coroutine();
        }

        /// <summary>The one upgrade panel of the game, on the world registry's view; null before it is loaded.</summary>
        public static ProducerUpgrade3DViewControl? UpgradeControl(WorldComponent? worlds) =>
            worlds?.GetComponent<WorldComponentView>()?.GetComponent<ProducerUpgrade3DViewControl>();

        public static void Start(this ProducerView self) { }

        public static void Stop(this ProducerView self) { }

        public static void PlayUnlockAni(this ProducerView self) { }

        public static void SetCustomerToChairSkeleton(ProducerView self, Transform customer) { }

        public static float GetScaleDeltaTime(this ProducerView self) => 0;
    }

    /// <summary>The timed production path. With a frame delta of 0 it never completes on its own.</summary>
    public static class ProducerViewProductionProcessSystem
    {
        public static void PlayUpgradeStarParticle(this ProducerView self) => self.upgradeStarAnimator?.SetTrigger(self.upgradeStar);

        public static void CheckProcess(this ProducerView self)
        {
            // Made on the first completed cycle and kept for later ones.
            self.etCancellationToken1 ??= new TaskCancellationToken();
            // Comes before Finish, which reads the producer's productionItem to give it a view.
            self.GetProducer().GenProductionItem();
            self.Finish();
        }

        public static void Finish(this ProducerView self)
        {
            Item? item = self.GetProducer().productionItem;
            // Without a live item there is nothing to show, but the cycle still restarts below.
            if (item != null && !item.IsDisposed)
            {
                ItemView view = item.GetComponent<ItemView>() ?? item.AddComponent<ItemView>();
                // The item's view loads under the producer node in the background. A missing
                // template throws here, so the cycle must not complete before Load.
                view.Load(self.templateObjTransform ?? throw new InvalidOperationException("the producer view is used before its template loads")).Coroutine();
            }
            self.Restart();
        }

        public static void Restart(this ProducerView self)
        {
            // Has to come before the start: StartProduction does nothing while isProduction is
            // true.
            self.StopProduction();
            self.StartProduction().Coroutine();
        }

        public static void StopProduction(this ProducerView self)
        {
            // Drops the producer's reference; the item entity is not disposed here. Finish reads
            // the item before it calls Restart for that reason.
            self.GetProducer().productionItem = null;
            self.isProduction = false;
            self.productionTime = 0;
        }

        public static GameTask StartProduction(this ProducerView self)
        {
            // A spot that is not manually available stays idle, and a cycle already running keeps
            // its gathered time instead of starting from 0.
            if (FeatureGroup.IsManualAvailable(self.GetProducer()) && !self.isProduction)
            {
                self.isProduction = true;
                self.productionActionMaxCount = 0;
                self.PlayProductionAnim();
                self.productionTime = 0;
            }
            return GameTask.CompletedTask;
        }

        public static void PlayProductionAnim(this ProducerView self) => _ = self.GetProducer();

        public static void ProcessOnce(this ProducerView self)
        {
            self.productionTime = 0;
            self.needProductionTime = 0;
            self.isProduction = true;
        }

        public static void SetDeltaTime(this ProducerView self, long v) => self.dt = v;

        public static void ResetDeltaTime(this ProducerView self) => self.dt = self.defaultDeltaTime;

        public static void Load(ProducerView self) { }

        public static void SetPeopleSkin(ProducerView self) { }

        public static async GameTask LoadProductionProcess(this ProducerView self)
        {
            // This timer is made here and not in Awake or Load, so code that uses it must run
            // after this method.
            self.productionActionOnceTimer = WrapRepeatedRestTimerFactory.NewChild(self);
            self.productionActionMaxCount = 0;
            using ListComponent<GameTask> tasks = ListComponent<GameTask>.Create();
            await WorldViewSystem.WaitAllOrThrow(tasks);
        }
    }

    public static class ProducerViewProductionVFXSystem
    {
        public static void ShowCrazyForgingVfx(this ProducerView self) => GameTask.CompletedTask.Coroutine();

        public static void RemoveCrazyForgingVfx(this ProducerView self) { }

        public static void ShowReduceTimesVfx(this ProducerView self) { }

        public static void RemoveReduceTimesVfx(this ProducerView self) { }
    }
}
