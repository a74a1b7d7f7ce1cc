using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;
using Quorvane.WorldConfig;

namespace Quorvane
{
    /// <summary>The view of the world registry: it gives every world its view and shows the current one.</summary>
    [ComponentOf(typeof(WorldComponent))]
    public class WorldComponentView : Entity, IAwake
    {
    }

    /// <summary>
    /// The view of one world: the instantiated world template (the whole shop), the views of the
    /// world's parts loaded into it, its canvas and panels, and the customer route table.
    /// </summary>
    [ComponentOf(typeof(World))]
    public class WorldView : Entity, IAwake, IDestroy
    {
        public const string LinesNode = "生产线";
        public const string CrowdNode = "人群";
        public const string RouteNode = "人群/路线";
        public const string CashierNode = "收银";
        public const string PondNode = "手动钓鱼";
        public const string EnvironmentNode = "环境";
        public const string CanvasNode = "3DCanvas";
        public const string UnlockFirstChildNode = "ES_UnlockFirstChild";
        public const string WorldResetInfoNode = "ES_WorldResetInfo";

        public Transform? templateObjTransform;
        public AudioPlayerViewComponent? audioPlayerViewComponent;
        public WrapCanvas? wrapCanvas;
        public ESWorldResetInfo? esWorldResetInfo;
        public ESUnlockFirstChild? esUnlockFirstChild;
        public bool isLoad;
        public Dictionary<int, MultiMap<int, Transform>> routeDic = new();

        /// <summary>The load under way, so that a second caller waits for it instead of loading twice.</summary>
        public bool isLoading;
        public List<GameTask> loadWaiters = new();
    }

    /// <summary>The environment node of a world template (floor, walls, decoration).</summary>
    [ComponentOf(typeof(WorldView))]
    public class WorldEnvironmentView : Entity, IAwake
    {
        public Transform? templateObjTransform;
    }

    [ObjectSystem]
    public class WorldViewAwakeSystem : AwakeSystem<WorldView>
    {
        protected override void Awake(WorldView self)
        {
            self.routeDic = new Dictionary<int, MultiMap<int, Transform>>();
            self.audioPlayerViewComponent = self.AddComponent<AudioPlayerViewComponent>();
        }
    }

    [ObjectSystem]
    public class WorldViewDestroySystem : DestroySystem<WorldView>
    {
        protected override void Destroy(WorldView self)
        {
            Transform? root = self.templateObjTransform;
            self.templateObjTransform = null;
            if (root.Alive()) AssetManagementHelper.ReleaseInstance(self.DomainScene(), root.SceneObject);
            self.routeDic.Clear();
            self.isLoad = false;
            self.wrapCanvas = null;
            self.esUnlockFirstChild = null;
            self.esWorldResetInfo = null;
            self.audioPlayerViewComponent = null;
            self.isLoading = false;
            self.loadWaiters.Clear();
        }
    }

    public static class WorldComponentViewSystem
    {
        /// <summary>Gives every world a view, loads the first world's view, shows the current world and hides the other bought ones.</summary>
        public static async GameTask Load(this WorldComponentView self)
        {
            WorldComponent worlds = self.RequireParent<WorldComponent>();
            foreach (World world in worlds.GetChildDict().dict.Values.OfType<World>().ToList())
                if (world.GetComponent<WorldView>() == null) world.AddComponent<WorldView>();

            ProducerUpgrade3DViewControl upgrade = self.GetComponent<ProducerUpgrade3DViewControl>() ?? self.AddComponent<ProducerUpgrade3DViewControl>();
            await upgrade.Load();

            World? first = worlds.GetFirstChild();
            if (first != null) await first.Require<WorldView>().Load();

            World? current = worlds.GetCurrent();
            if (current != null) await current.Require<WorldView>().Show();

            // every other bought world is hidden from the start: it counts its hidden seconds from now
            foreach (World world in worlds.GetChildDict().dict.Values.OfType<World>().ToList())
                if (world != current && world.IsUnlock() && !world.isShow)
                    await world.Require<WorldView>().Hide();
        }
    }

    public static class WorldEnvironmentViewSystem
    {
        public static GameTask Load(this WorldEnvironmentView self, Transform transform)
        {
            self.templateObjTransform = transform;
            return GameTask.CompletedTask;
        }
    }

    public static class WorldViewSystem
    {
        private static Tables T => ConfigTablesComponent.Instance.tables;

        public static World GetWorld(this WorldView self) => self.RequireParent<World>();

        /// <summary>
        /// Instantiates the world's template and fills it. A load already under way is waited for,
        /// not started again; a loaded view is not loaded twice. The first part that failed is
        /// raised to the caller once every started part has finished.
        /// </summary>
        public static async GameTask Load(this WorldView self)
        {
            if (self.isLoad) return;
            if (self.isLoading)
            {
                GameTask wait = GameTask.Create();
                self.loadWaiters.Add(wait);
                await wait;
                return;
            }
            self.isLoading = true;
            Exception? failure = null;
            try
            {
                await self.LoadCore();
            }
            catch (Exception e)
            {
                failure = e;
            }
            self.isLoading = false;
            List<GameTask> waiters = self.loadWaiters.ToList();
            self.loadWaiters.Clear();
            foreach (GameTask w in waiters)
            {
                if (failure != null) w.SetException(failure);
                else w.SetResult();
            }
            if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }

        private static async GameTask LoadCore(this WorldView self)
        {
            World? world = self.GetWorld();
            EntityScene scene = self.DomainScene();
            SceneObject? obj = await AssetManagementHelper.InstantiateAsync(scene, world.DocData.PrefabPath, null);
            if (obj == null) throw new InvalidOperationException($"the world template \"{world.DocData.PrefabPath}\" could not be instantiated");
            if (self.IsDisposed)
            {
                // The view went while the template was loading: nobody else will release it.
                AssetManagementHelper.ReleaseInstance(scene, obj);
                return;
            }
            self.templateObjTransform = obj.Transform;
            Transform root = self.templateObjTransform;

            using ListComponent<GameTask> tasks = ListComponent<GameTask>.Create();

            ProductionLineComponent? lines = world.GetComponent<ProductionLineComponent>();
            if (lines != null)
            {
                ProductionLineComponentView linesView = lines.GetComponent<ProductionLineComponentView>() ?? lines.AddComponent<ProductionLineComponentView>();
                tasks.Add(linesView.Load(root));
            }

            CustomerComponent? customers = world.GetComponent<CustomerComponent>();
            if (customers != null)
            {
                CustomerComponentView spawner = customers.GetComponent<CustomerComponentView>() ?? customers.AddComponent<CustomerComponentView>();
                tasks.Add(spawner.Load(FindNode(root, WorldView.CrowdNode)));
            }

            CashierCounterComponent? cashier = world.GetComponent<CashierCounterComponent>();
            if (cashier != null)
            {
                CashierCounterComponentView cashierView = cashier.GetComponent<CashierCounterComponentView>() ?? cashier.AddComponent<CashierCounterComponentView>();
                tasks.Add(cashierView.Load(FindNode(root, WorldView.CashierNode)));
            }

            ManualFishing? pond = world.GetComponent<ManualFishing>();
            if (pond != null)
            {
                ManualFishingView pondView = pond.GetComponent<ManualFishingView>() ?? pond.AddComponent<ManualFishingView>();
                tasks.Add(pondView.Load(FindNode(root, WorldView.PondNode)));
            }

            WorldEnvironmentView environment = self.GetComponent<WorldEnvironmentView>() ?? self.AddComponent<WorldEnvironmentView>();
            tasks.Add(environment.Load(FindNode(root, WorldView.EnvironmentNode)));

            Transform canvasNode = FindNode(root, WorldView.CanvasNode);
            Canvas canvas = canvasNode.SceneObject.GetComponent<Canvas>()
                ?? throw new InvalidOperationException($"the world template node \"{WorldView.CanvasNode}\" has no Canvas");
            self.wrapCanvas = self.AddChild<WrapCanvas, Canvas>(canvas);

            tasks.Add(self.LoadRoute());
            tasks.Add(self.LoadUnlockFirstChildInfo());
            tasks.Add(self.LoadNoviceGuide());

            await WaitAllOrThrow(tasks);
            self.isLoad = true;
        }

        /// <summary>A direct path below the template root; a missing node is an error naming it.</summary>
        private static Transform Template(WorldView self) =>
            self.templateObjTransform ?? throw new InvalidOperationException("the world view is used before its template loads");

        private static WrapCanvas Canvas(WorldView self) =>
            self.wrapCanvas ?? throw new InvalidOperationException("the world view is used before its canvas loads");

        public static Transform FindNode(Transform root, string path) =>
            root.Find(path) ?? throw new InvalidOperationException($"the world template \"{root.SceneObject.Name}\" has no node \"{path}\"");

        /// <summary>Waits for every task; then raises the first failure, if any.</summary>
        public static async GameTask WaitAllOrThrow(IReadOnlyList<GameTask> tasks)
        {
            Exception? first = null;
            foreach (GameTask t in tasks.ToList())
            {
                try { await t; }
                catch (Exception e) { first ??= e; }
            }
            if (first != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(first).Throw();
        }

        /// <summary>Builds the route table from "人群/路线": start i, end j, waypoints in sibling order.</summary>
        public static GameTask LoadRoute(this WorldView self)
        {
            Transform routes = FindNode(Template(self), WorldView.RouteNode);
            for (int i = 0; i < routes.ChildCount; i++)
            {
                Transform start = routes.GetChild(i);
                var map = new MultiMap<int, Transform>();
                for (int j = 0; j < start.ChildCount; j++)
                {
                    Transform end = start.GetChild(j);
                    var points = new List<Transform>(end.ChildCount);
                    for (int k = 0; k < end.ChildCount; k++) points.Add(end.GetChild(k));
                    map.Add(j, points);
                }
                self.routeDic.Add(i, map);
            }
            return GameTask.CompletedTask;
        }

        /// <summary>The first-line panel, a child of the view bound to "ES_UnlockFirstChild" of the world canvas.</summary>
        public static GameTask LoadUnlockFirstChildInfo(this WorldView self)
        {
            Transform node = UIFindHelper.FindDeepChild(Canvas(self).trans, WorldView.UnlockFirstChildNode)
                ?? throw new InvalidOperationException($"the world canvas has no node \"{WorldView.UnlockFirstChildNode}\"");
            ESUnlockFirstChild panel = self.AddChild<ESUnlockFirstChild>();
            self.esUnlockFirstChild = panel;
            panel.AddComponent<ESUnlockFirstChildViewComponent, Transform>(node);
            panel.RegisterUIEvent();
            panel.ShowWindow(self.GetWorld());
            return GameTask.CompletedTask;
        }

        /// <summary>The loader of the world reset panel. Nothing calls it, so the reset panel never exists.</summary>
        public static GameTask LoadResetInfo(this WorldView self)
        {
            Transform node = UIFindHelper.FindDeepChild(Canvas(self).trans, WorldView.WorldResetInfoNode)
                ?? throw new InvalidOperationException($"the world canvas has no node \"{WorldView.WorldResetInfoNode}\"");
            ESWorldResetInfo panel = self.AddChild<ESWorldResetInfo>();
            self.esWorldResetInfo = panel;
            panel.AddComponent<ESWorldResetInfoViewComponent, Transform>(node);
            panel.RegisterUIEvent();
            panel.ShowWindow(self.GetWorld());
            return GameTask.CompletedTask;
        }

        /// <summary>Once the first-line button was ever tapped, customers start in the first world.</summary>
        public static GameTask LoadNoviceGuide(this WorldView self)
        {
            GameStatsComponent? stats = self.DomainScene()?.GetComponent<GameStatsComponent>();
            if (stats == null || !stats.GetBool(GameStatsType.HasClickUnlockFirstChildBtn)) return GameTask.CompletedTask;
            if (stats.GetBool(GameStatsType.HasOverGuide))
            {
                CustomerHelper.FirstWorldSpawner(self.DomainScene())?.StartGenCustomer().Coroutine();
            }
            else
            {
                NoviceGuide.GenCustomerToFishing().Coroutine();
            }
            return GameTask.CompletedTask;
        }

        /// <summary>Loads the view when needed and shows an unlocked world; a locked world is left alone.</summary>
        public static async GameTask Show(this WorldView self)
        {
            World? world = self.GetWorld();
            if (!world.IsUnlock()) return;
            if (!self.isLoad) await self.Load();
            if (self.IsDisposed) return;
            self.templateObjTransform.SetActive(true);
            world.Show();
            // every panel of the world shows what holds now: money may have changed while it was away
            self.RefreshProducer();
            self.RefreshProductionLine();
            WorldPanelsRefresh.Both(self);
            self.RefreshCameraMoveRange();
            self.FrameNextStep();
        }

        /// <summary>Hides the world: its template is deactivated (when it has been loaded) and the world marked hidden.</summary>
        public static GameTask Hide(this WorldView self)
        {
            if (self.templateObjTransform.Alive()) self.templateObjTransform.SetActive(false);
            self.GetWorld().Hide();
            return GameTask.CompletedTask;
        }

        public static void RefreshProducer(this WorldView self)
        {
            ProductionLineComponent? lines = self.GetWorld().GetComponent<ProductionLineComponent>();
            if (lines == null) return;
            foreach (ProductionLine line in lines.GetChildDict().dict.Values.OfType<ProductionLine>().ToList())
            {
                ProducerComponent? producers = line.GetComponent<ProducerComponent>();
                if (producers == null) continue;
                foreach (Producer producer in producers.GetChildDict().dict.Values.OfType<Producer>().ToList())
                {
                    producer.GetComponent<ProducerView>()?.Refresh();
                }
            }
        }

        public static void RefreshProductionLine(this WorldView self)
        {
            ProductionLineComponent? lines = self.GetWorld().GetComponent<ProductionLineComponent>();
            if (lines == null) return;
            foreach (ProductionLine line in lines.GetChildDict().dict.Values.OfType<ProductionLine>().ToList())
                line.GetComponent<ProductionLineView>()?.Refresh();
        }

        /// <summary>
        /// The pan range follows the unlocked lines in unlock order up to the first one not unlocked
        /// or not built; the last line with a view wins.
        /// </summary>
        public static void RefreshCameraMoveRange(this WorldView self)
        {
            self.RefreshCameraGround();
            ProductionLineComponent? lines = self.GetWorld().GetComponent<ProductionLineComponent>();
            if (lines == null) return;
            foreach (ProductionLine line in lines.GetUnlockChildDict().list.OfType<ProductionLine>().ToList())
            {
                if (!line.IsUnlock() || !line.IsAvailable()) break;
                if (line.GetComponent<ProductionLineView>() == null) continue;
                CameraMove? move = Root.Instance.EntityScene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
                if (move == null) continue;
                int id = line.Require<ConfigIdComponent>().configId;
                self.SetOffsetRangeY(move, id);
                self.SetOffsetRangeX(move, id);
            }
        }

        /// <summary>World units kept between a framed step and the screen's bars.</summary>
        public const float FrameMargin = 2.5f;

        /// <summary>
        /// A world put on show starts on its own ground, not where the camera was in the world
        /// before: the view goes back to the camera's start and, when the world's next step (see
        /// <see cref="GetNextStep"/>) lies outside it or under the screen's bars, up or down until
        /// that step is in the middle. Nothing moves while the camera follows a customer.
        /// </summary>
        public static void FrameNextStep(this WorldView self)
        {
            World? world = self.GetWorld();
            if (world.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent() != world) return;
            CameraMove? move = Root.Instance.EntityScene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            if (move == null || move.isFollow || !move.Trans.Alive() || !move.cam.Alive()) return;
            CameraMoveData data = move.InstanceData;
            Vector3 start = move._originInstanceData?.startPosition ?? data.startPosition;
            Vector3 root = move.KeepInView(start);
            if (self.GetNextStep() is Transform step)
            {
                float offset = move.cam.Transform.Position.Y - move.Trans.Position.Y;
                float half = move.cam.OrthographicSize, height = 2 * half;
                float centre = root.Y + offset, y = step.Position.Y;
                bool inView = y >= centre - half + move.coveredBottom * height + FrameMargin
                    && y <= centre + half - move.coveredTop * height - FrameMargin;
                if (!inView)
                {
                    float wanted = Math.Clamp(y - offset, data.offsetMinRange.Y, Math.Max(data.offsetMinRange.Y, data.offsetMaxRange.Y));
                    root = move.KeepInView(root with { Y = wanted });
                }
            }
            move.SetPositionImmediate(root);
        }

        /// <summary>
        /// What the player does next in this world, as the node of its button: the first pier's
        /// "open" button while it shows; else a guide finger's spot in this world; else, in the
        /// order the world is bought, the price of the next spot, a line's build (its timer or its
        /// "open" button), or the price of the next line. None when everything is bought.
        /// </summary>
        public static Transform? GetNextStep(this WorldView self)
        {
            static Transform? Shown(Transform? t) => t.Alive() && t.SceneObject.ActiveInHierarchy ? t : null;
            if (Shown(self.esUnlockFirstChild?.View?.uiTransform) is Transform first) return first;
            Transform? template = self.templateObjTransform;
            if (!template.Alive()) return null;
            // the newest hint first, as the guide shows them
            IReadOnlyList<BeginnerGuideFingerView> fingers = GuideFingerArbiter.Live;
            for (int i = fingers.Count - 1; i >= 0; i--)
                if (Shown(fingers[i].fingerSceneObject?.Transform.Parent) is Transform spot && spot.IsChildOf(template)) return spot;
            ProductionLineComponent? lines = self.GetWorld().GetComponent<ProductionLineComponent>();
            for (ProductionLine? line = lines?.GetFirstChild(); line != null && lines != null; line = lines.GetChild(line.Require<ConfigIdComponent>().nextConfigId))
            {
                ProductionLineView? lineView = line.GetComponent<ProductionLineView>();
                if (!line.IsUnlock()) return Shown(lineView?.esProductionLineUnlockInfo?.View?.uiTransform);
                if (!line.IsManualAvailable()) return Shown(lineView?.esProductionLineAvailableInfo?.View?.uiTransform);
                ProducerComponent? producers = line.GetComponent<ProducerComponent>();
                for (Producer? p = producers?.GetFirstChild(); p != null && producers != null; p = producers.GetChild(p.Require<ConfigIdComponent>().nextConfigId))
                    if (!p.IsUnlock()) return Shown(p.GetComponent<ProducerView>()?.esProducerUnlockInfo?.View?.uiTransform);
            }
            return null;
        }

        /// <summary>The shown world's ground is what drags keep in view (each world's own template decides it).</summary>
        public static void RefreshCameraGround(this WorldView self)
        {
            World? world = self.GetWorld();
            if (world == null || world.DomainScene()?.GetComponent<WorldComponent>()?.GetCurrent() != world) return;
            CameraMove? move = Root.Instance.EntityScene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
            if (move == null) return;
            move.SetViewBounds(self.GetShopBounds());
            // the currency bar above and the button row below cover the ground's edges (kept free
            // by the upgrade panel too, in pixels of the 1280-high reference screen)
            move.coveredTop = ProducerUpgrade3DViewControlSystem.TopMargin / ReferenceScreenHeight;
            move.coveredBottom = ProducerUpgrade3DViewControlSystem.BottomMargin / ReferenceScreenHeight;
        }

        /// <summary>
        /// The world box around every sprite of the template's environment node (floor, water,
        /// decoration); zero extents when the template has none.
        /// </summary>
        public static Bounds GetGroundBounds(this WorldView self)
        {
            Transform? ground = self.GetComponent<WorldEnvironmentView>()?.templateObjTransform;
            if (!ground.Alive()) return default;
            bool any = false;
            Vector2 min = default, max = default;
            foreach (SpriteRenderer r in ground.SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
            {
                if (r.Sprite == null) continue;
                RectF b = r.WorldBounds;
                min = any ? Vector2.Min(min, b.Min) : b.Min;
                max = any ? Vector2.Max(max, b.Max) : b.Max;
                any = true;
            }
            return any ? Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0)) : default;
        }

        /// <summary>The height of the screen the interface is laid out for (the canvas scaler's reference).</summary>
        public const float ReferenceScreenHeight = 1280f;

        /// <summary>How far around a fishing spot its seated customer and the bubble over its head reach (world units).</summary>
        public const float SpotReach = 2.5f;

        /// <summary>
        /// The ground, grown to take in every fishing spot of the world with its customer and the
        /// bubble over its head: a spot at the edge of the ground must still come into view.
        /// </summary>
        public static Bounds GetShopBounds(this WorldView self)
        {
            Bounds ground = self.GetGroundBounds();
            if (ground.Extents.LengthSquared() == 0) return ground;
            Vector3 min = ground.Min, max = ground.Max, reach = new(SpotReach, SpotReach, 0);
            ProductionLineComponent? lines = self.GetWorld()?.GetComponent<ProductionLineComponent>();
            foreach (ProductionLine line in lines?.GetChildDict().dict.Values.OfType<ProductionLine>() ?? Enumerable.Empty<ProductionLine>())
                foreach (Producer p in line.GetComponent<ProducerComponent>()?.GetChildDict().dict.Values.OfType<Producer>() ?? Enumerable.Empty<Producer>())
                    if (p.GetComponent<ProducerView>()?.templateObjTransform is { } node && node.Alive())
                    {
                        Vector3 at = node.Position with { Z = 0 };
                        min = Vector3.Min(min, at - reach);
                        max = Vector3.Max(max, at + reach);
                    }
            return Bounds.FromMinMax(min, max);
        }

        public static void SetOffsetRangeX(this WorldView self, CameraMove move, int id)
        {
            DocCamera row = T.TbCamera.Get(id);
            move.InstanceData.offsetMaxRange.X = row.XMaxValue;
        }

        public static void SetOffsetRangeY(this WorldView self, CameraMove move, int id)
        {
            DocCamera row = T.TbCamera.Get(id);
            move.InstanceData.offsetMaxRange.Y = row.YMaxValue;
        }
    }
}
