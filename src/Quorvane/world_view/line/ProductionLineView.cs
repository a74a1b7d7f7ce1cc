/*
 * Binds a world's production lines to their nodes in the world template and keeps their appearance
 * in step with their state. The registry view's Load finds the node that holds all lines, gives
 * each line a view and loads these together; each line view then finds its own nodes, loads its
 * producers and both panels, and refreshes itself. Later changes arrive through Refresh or
 * RefreshNextUnlockChild, while Start and Stop pass from the registry through each line to its
 * unlocked producers. The node fields are filled by Load, which must come before the other calls.
 */
using System.Globalization;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>The view of a world's line registry: the template node "生产线" that holds every line node.</summary>
    [ComponentOf(typeof(ProductionLineComponent))]
    public class ProductionLineComponentView : Entity, IAwake
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public Transform templateObjTransform = null!;
    }

    /// <summary>
    /// The view of one production line: its node of the world template, the locked and opened
    /// appearances, the build decoration, and the canvas that carries its two panels.
    /// </summary>
    [ComponentOf(typeof(ProductionLine))]
    public class ProductionLineView : Entity, IAwake, IDestroy
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public const string NodeFormat = "ShengChanXian{0}";
        /// <summary>
        /// These names are searched for in the template and must match its nodes exactly. The
        /// locked and waiting nodes may be absent; a missing node under any of the other names
        /// makes loading throw.
        /// </summary>
        public const string LockedNode = "未解锁";
        public const string UnlockedNode = "已解锁";
        public const string ProducersNode = "生产者";
        public const string AvailableWaitNode = "可用等待中";
        public const string CanvasNode = "3DCanvas";
        public const string UnlockInfoNode = "ES_ProductionLineUnlockInfo";
        public const string AvailableInfoNode = "ES_ProductionLineAvailableInfo";

        public Transform templateObjTransform = null!;
        public Transform? lockedTransform;
        public Transform unlockedTransform = null!;
        public Transform? availableWaitTransform;
        /// <summary>
        /// Wraps the line's canvas; both panels look for their nodes below it, so it is created
        /// before they load.
        /// </summary>
        public WrapCanvas wrapCanvas = null!;
        /// <summary>
        /// Null until its load step has run, so Refresh calls both panels conditionally.
        /// </summary>
        public ESProductionLineUnlockInfo? esProductionLineUnlockInfo;
        public ESProductionLineAvailableInfo? esProductionLineAvailableInfo;
        public BeginnerGuideFingerView? beginnerGuideFingerView;
    }

    [ObjectSystem]
    public class ProductionLineViewDestroySystem : DestroySystem<ProductionLineView>
    {
        // The nodes belong to the world template, which the world view releases.
        protected override void Destroy(ProductionLineView self) { }
    }

    public static class ProductionLineComponentViewSystem
    {
        /// <summary>
        /// Starts the loads of all lines before waiting for any, so they overlap. A line that
        /// already has a view keeps it instead of getting a second one.
        /// </summary>
        public static async GameTask Load(this ProductionLineComponentView self, Transform parentTransform)
        {
            self.templateObjTransform = WorldViewSystem.FindNode(parentTransform, WorldView.LinesNode);
            ProductionLineComponent lines = self.RequireParent<ProductionLineComponent>();
            using ListComponent<GameTask> tasks = ListComponent<GameTask>.Create();
            // Iterates over a copy, so the registry can change during the loop without breaking
            // it.
            foreach (ProductionLine line in lines.GetChildDict().dict.Values.OfType<ProductionLine>().ToList())
            {
                ProductionLineView view = line.GetComponent<ProductionLineView>() ?? line.AddComponent<ProductionLineView>();
                tasks.Add(view.Load(self.templateObjTransform));
            }
            await WorldViewSystem.WaitAllOrThrow(tasks);
            // Comes after the wait, when every line's view has been loaded, because the next
            // line's sale panel depends on the state of the line before it.
            self.RefreshNextUnlockChild();
        }

        /// <summary>
        /// Redraws only the line that is next for sale. Does nothing when none is left to unlock or
        /// the line has no view yet.
        /// </summary>
        public static void RefreshNextUnlockChild(this ProductionLineComponentView self)
        {
            ProductionLine? next = self.RequireParent<ProductionLineComponent>().GetNextUnlockChild();
            next?.GetComponent<ProductionLineView>()?.Refresh();
        }

        /// <summary>
        /// Reaches every line, bought or not; the choice of unlocked producers is made in the line
        /// view. Lines without a view are skipped.
        /// </summary>
        public static void Start(this ProductionLineComponentView self)
        {
            foreach (ProductionLine line in self.RequireParent<ProductionLineComponent>().GetChildDict().dict.Values.OfType<ProductionLine>().ToList())
                line.GetComponent<ProductionLineView>()?.Start();
        }

        public static void Stop(this ProductionLineComponentView self)
        {
            foreach (ProductionLine line in self.RequireParent<ProductionLineComponent>().GetChildDict().dict.Values.OfType<ProductionLine>().ToList())
                line.GetComponent<ProductionLineView>()?.Stop();
        }
    }

    public static class ProductionLineViewSystem
    {
        public static ProductionLine GetLine(this ProductionLineView self) => self.RequireParent<ProductionLine>();

        /// <summary>
        /// For required direct children: throws with both the parent's and the child's name, so a
        /// broken template shows which node is missing.
        /// </summary>
        private static Transform Child(Transform parent, string name) =>
            parent.Find(name) ?? throw new InvalidOperationException($"the line node \"{parent.SceneObject.Name}\" has no child \"{name}\"");

        /// <summary>
        /// The order matters: the canvas wrapper and the unlocked node must be set before the three
        /// load steps, which search below them. Refresh comes last, when the producers and both
        /// panels are in place.
        /// </summary>
        public static async GameTask Load(this ProductionLineView self, Transform parentTransform)
        {
            int id = self.GetLine().Require<ConfigIdComponent>().configId;
            string name = string.Format(CultureInfo.InvariantCulture, ProductionLineView.NodeFormat, id);
            Transform node = parentTransform.Find(name)
                ?? throw new InvalidOperationException($"the node \"{parentTransform.SceneObject.Name}\" has no line node \"{name}\"");
            self.templateObjTransform = node;
            // A missing locked or waiting node is only skipped by the refreshes.
            self.lockedTransform = node.Find(ProductionLineView.LockedNode);
            Canvas canvas = Child(node, ProductionLineView.CanvasNode).SceneObject.GetComponent<Canvas>()
                ?? throw new InvalidOperationException($"the line node \"{name}\" has no Canvas on \"{ProductionLineView.CanvasNode}\"");
            self.wrapCanvas = self.AddChild<WrapCanvas, Canvas>(canvas);
            self.availableWaitTransform = node.Find(ProductionLineView.AvailableWaitNode);
            self.unlockedTransform = Child(node, ProductionLineView.UnlockedNode);

            using ListComponent<GameTask> tasks = ListComponent<GameTask>.Create();
            tasks.Add(self.LoadChildren());
            // This step and the next are not async: they finish before returning, and a missing
            // panel node throws right here rather than through the wait below.
            tasks.Add(self.LoadUnlockInfo());
            tasks.Add(self.LoadAvailableInfo());
            await WorldViewSystem.WaitAllOrThrow(tasks);
            // The view can be disposed while its producers load, and its nodes must not be touched
            // after that.
            if (self.IsDisposed) return;
            self.Refresh();
        }

        /// <summary>
        /// Loads a view for each producer, unlocked or not, below the producers node, then redraws
        /// the producer that is next to unlock once all are ready.
        /// </summary>
        public static async GameTask LoadChildren(this ProductionLineView self)
        {
            Transform producersParent = Child(self.unlockedTransform, ProductionLineView.ProducersNode);
            ProducerComponent producers = self.GetLine().Require<ProducerComponent>();
            using ListComponent<GameTask> tasks = ListComponent<GameTask>.Create();
            foreach (Producer producer in producers.GetChildDict().dict.Values.OfType<Producer>().ToList())
            {
                ProducerView view = producer.GetComponent<ProducerView>() ?? producer.AddComponent<ProducerView>();
                tasks.Add(view.Load(producersParent));
            }
            await WorldViewSystem.WaitAllOrThrow(tasks);
            self.RefreshNextUnlockChild();
        }

        /// <summary>
        /// Builds the sale panel in a fixed order: the view component first, since wiring silently
        /// does nothing without it, then the buttons, then ShowWindow, which sets the line and
        /// draws. The node is searched for at any depth below the canvas.
        /// </summary>
        public static GameTask LoadUnlockInfo(this ProductionLineView self)
        {
            Transform node = UIFindHelper.FindDeepChild(self.wrapCanvas.trans, ProductionLineView.UnlockInfoNode)
                ?? throw new InvalidOperationException($"the line canvas has no node \"{ProductionLineView.UnlockInfoNode}\"");
            ESProductionLineUnlockInfo panel = self.AddChild<ESProductionLineUnlockInfo>();
            self.esProductionLineUnlockInfo = panel;
            panel.AddComponent<ESProductionLineUnlockInfoViewComponent, Transform>(node);
            panel.RegisterUIEvent();
            panel.ShowWindow(self.GetLine());
            return GameTask.CompletedTask;
        }

        /// <summary>
        /// Follows the same order as the sale panel. ShowWindow also starts loading the fish icons
        /// without waiting, so the line can finish loading before they appear.
        /// </summary>
        public static GameTask LoadAvailableInfo(this ProductionLineView self)
        {
            Transform node = UIFindHelper.FindDeepChild(self.wrapCanvas.trans, ProductionLineView.AvailableInfoNode)
                ?? throw new InvalidOperationException($"the line canvas has no node \"{ProductionLineView.AvailableInfoNode}\"");
            ESProductionLineAvailableInfo panel = self.AddChild<ESProductionLineAvailableInfo>();
            self.esProductionLineAvailableInfo = panel;
            panel.AddComponent<ESProductionLineAvailableInfoViewComponent, Transform>(node);
            panel.RegisterUIEvent();
            panel.ShowWindow(self.GetLine());
            return GameTask.CompletedTask;
        }

        /// <summary>Locked or opened appearance, the build decoration, then both panels.</summary>
        public static void Refresh(this ProductionLineView self)
        {
            if (self.IsDisposed) return;
            ProductionLine? line = self.GetLine();
            // Opened means the player has tapped the get button, not merely that the build is
            // over. A bought line under construction therefore shows the locked node together with
            // the waiting decoration; when its timer is gone, the locked node stays until it is
            // opened.
            bool opened = FeatureGroup.IsManualAvailable(line);
            self.lockedTransform.SetActive(!opened);
            self.unlockedTransform.SetActive(opened);
            // A line without the component counts as not building.
            bool building = line.GetComponent<AvailableComponent>()?.HasTimer() ?? false;
            self.availableWaitTransform.SetActive(building);
            self.esProductionLineUnlockInfo?.Refresh();
            self.esProductionLineAvailableInfo?.Refresh();
        }

        /// <summary>
        /// The same step one level down: redraws the line's next producer to unlock, if there is
        /// one and it has a view.
        /// </summary>
        public static void RefreshNextUnlockChild(this ProductionLineView self)
        {
            Producer? next = self.GetLine().GetComponent<ProducerComponent>()?.GetNextUnlockChild();
            next?.GetComponent<ProducerView>()?.Refresh();
        }

        /// <summary>Visits the views of the line's unlocked producers; nothing changes yet.</summary>
        public static void Start(this ProductionLineView self)
        {
            foreach (Producer producer in self.UnlockedProducers())
            {
                producer.GetComponent<ProducerView>()?.Start();
            }
        }

        /// <summary>
        /// Covers the producers unlocked at the time of this call, which may be more than those
        /// that Start reached.
        /// </summary>
        public static void Stop(this ProductionLineView self)
        {
            foreach (Producer producer in self.UnlockedProducers())
            {
                producer.GetComponent<ProducerView>()?.Stop();
            }
        }

        /// <summary>
        /// Gives a fresh list, so callers may loop while producers change; a line without a
        /// producer component yields an empty one, never null.
        /// </summary>
        private static List<Producer> UnlockedProducers(this ProductionLineView self) =>
            self.GetLine().GetComponent<ProducerComponent>()?.GetUnlockChildDict().list.OfType<Producer>().ToList() ?? new List<Producer>();

        public static void RefreshShow(this ProductionLineView self) { }
    }
}
