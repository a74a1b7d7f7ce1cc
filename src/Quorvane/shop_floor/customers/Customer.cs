using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>One customer of the shop: the model part of a customer unit.</summary>
    public class Customer : Entity, IAwake
    {
        public float addScoreMinCount;
        public float addScoreMaxCount;

        /// <summary>Set by the seat search when no seat was free.</summary>
        public bool notFoundPoint;
    }

    public class CustomerAwakeSystem : AwakeSystem<Customer>
    {
        // customers come with pooled units: start clean
        protected override void Awake(Customer self)
        {
            self.addScoreMinCount = 0;
            self.addScoreMaxCount = 0;
            self.notFoundPoint = false;
        }
    }

    /// <summary>A world's live customers. It has a saved form, but no saved parent lists it.</summary>
    [SaveType("componentsDB", "guideCustomerCount", "childrenDB", "Id")]
    public class CustomerComponent : Entity, IAwake
    {
        public Dictionary<long, Customer> childDict = new();

        /// <summary>How often the customer-tap guide was armed again since the game started.</summary>
        public int guideCustomerCount;
    }

    /// <summary>The spawner of a world: the three points of its crowd node and the spawn loop.</summary>
    public class CustomerComponentView : Entity, IAwake
    {
        public const string GenPointNode = "客人出现位置";
        public const string EnterPointNode = "客人进店位置";
        public const string ExitPointNode = "客人退出位置";

        public Transform? customerGenPoint;
        public Transform? customerEnterPoint;
        public Transform? customerExitPoint;
        public bool isStart;
    }

    /// <summary>The first-time guide of the customers; only its static start is used.</summary>
    public class NoviceGuide
    {
        // Members set to null! here are set right after creation, before any use.
        public bool isBegin;
        public bool isGen;
        public TaskCancellationToken cancellationToken_guide1 = null!;
        public Customer guideCustomer = null!;
        public CustomerView customerView = null!;
        public Producer firstProducer = null!;

        /// <summary>Starts the first world's spawn loop without waiting.</summary>
        public static GameTask GenCustomerToFishing()
        {
            CustomerHelper.StartFirstWorldGen(Root.Instance?.EntityScene);
            return GameTask.CompletedTask;
        }
    }

    public static class CustomerHelper
    {
        public static World? FirstWorld(Entity e) => e?.DomainScene()?.GetComponent<WorldComponent>()?.GetFirstChild();

        public static World? FirstWorld(EntityScene? scene) => scene?.GetComponent<WorldComponent>()?.GetFirstChild();

        public static CustomerComponentView? FirstWorldSpawner(EntityScene? scene) =>
            FirstWorld(scene)?.GetComponent<CustomerComponent>()?.GetComponent<CustomerComponentView>();

        /// <summary>Starts the first world's spawn loop without waiting; nothing when its view has not loaded.</summary>
        public static void StartFirstWorldGen(EntityScene? scene)
        {
            CustomerComponentView? spawner = FirstWorldSpawner(scene);
            if (spawner == null) return;
            spawner.StartGenCustomer().Coroutine();
        }
    }

    public static class CustomerSystem
    {
        public static float GetCustomerSpeedBounds(this Customer self) => NumericalCalculationComponent.Instance.GetCustomerSpeedBounds();

        public static Unit? GetUnit(this Customer self) => self.Parent as Unit;

        /// <summary>The unit of a customer still in the shop; a customer taken out of it has none.</summary>
        internal static Unit UnitOf(Customer self) => self.GetUnit() ?? throw new InvalidOperationException("the customer has left the shop");
    }

    public static class CustomerComponentSystem
    {
        public static void Add(this CustomerComponent self, long unitId, Customer customer) => self.childDict[unitId] = customer;

        public static void Remove(this CustomerComponent self, long unitId) => self.childDict.Remove(unitId);

        /// <summary>Sends every live customer of the registry away (their units are disposed) and empties it.</summary>
        public static void DisposeCustomers(this CustomerComponent self)
        {
            List<Customer> customers = self.childDict.Values.ToList();
            self.childDict.Clear();
            foreach (Customer c in customers)
                if (c.GetUnit() is { IsDisposed: false } unit) unit.Dispose();
        }
    }

    public static class CustomerComponentViewSystem
    {
        public static GameTask Load(this CustomerComponentView self, Transform parent)
        {
            self.customerGenPoint = parent.Find(CustomerComponentView.GenPointNode);
            self.customerEnterPoint = parent.Find(CustomerComponentView.EnterPointNode);
            self.customerExitPoint = parent.Find(CustomerComponentView.ExitPointNode);
            if (!self.customerGenPoint.Alive() || !self.customerEnterPoint.Alive() || !self.customerExitPoint.Alive())
                LogPrinter.Error($"the crowd node \"{parent.SceneObject.Name}\" lacks one of \"{CustomerComponentView.GenPointNode}\", \"{CustomerComponentView.EnterPointNode}\", \"{CustomerComponentView.ExitPointNode}\"");
            return GameTask.CompletedTask;
        }

        private static World? FirstWorld(CustomerComponentView self) => CustomerHelper.FirstWorld(self);

        /// <summary>True while some unlocked producer of an unlocked line of the first world has a free seat.</summary>
        public static bool CanGenCustomer(this CustomerComponentView self)
        {
            ProductionLineComponent? lines = FirstWorld(self)?.GetComponent<ProductionLineComponent>();
            return lines != null && !lines.AllIsDue();
        }

        public static int CurrentCustomerCount(this CustomerComponentView self) =>
            FirstWorld(self)?.GetComponent<ProductionLineComponent>()?.GetAllProducerCount() ?? 0;

        public static int GetCustomerMaxCount(this CustomerComponentView self)
        {
            if (self == null || self.DomainScene() == null) return 0;
            return FirstWorld(self)?.GetComponent<ProductionLineComponent>()?.GetAllProducerCount() ?? 0;
        }

        /// <summary>Milliseconds between two new customers: one a second in the game (the benchmarks spawn faster for their crowds).</summary>
        public static int SpawnIntervalMs = 1000;

        /// <summary>One customer a second while a seat is free; a second start while the loop runs returns at once.</summary>
        public static async GameTask StartGenCustomer(this CustomerComponentView self)
        {
            if (self == null || self.isStart) return;
            self.isStart = true;
            try
            {
                while (true)
                {
                    if (self.IsDisposed || !self.CanGenCustomer()) break;
                    self.GenCustomer().Coroutine();
                    await TimerComponent.Instance.WaitAsync(SpawnIntervalMs);
                }
            }
            finally
            {
                self.isStart = false;
            }
        }

        public static async GameTask GenCustomer(this CustomerComponentView self)
        {
            EntityScene scene = self.DomainScene();
            Tables t = ConfigTablesComponent.Instance.tables;
            Unit unit = UnitFactory.CreateUnit(scene, new UnitCreateInfo { configId = t.TbUnitConfig.CustomerConfigId, unitType = UnitType.Customer });
            long unitId = unit.Id;
            try
            {
                await UnitViewHelper.CreateView(unit, self.customerGenPoint);
            }
            catch
            {
                unit.Dispose();
                throw;
            }
            if (unit.IsDisposed) return;
            if (self.IsDisposed || unit.GetComponent<Customer>()?.GetComponent<CustomerView>() == null)
            {
                // the view could not be made: a customer without one can never leave, so it goes at once
                unit.Dispose();
                return;
            }
            Customer customer = unit.Require<Customer>();
            self.RequireParent<CustomerComponent>().Add(unitId, customer);
            CustomerShoppingHelper.Shopping(customer).Coroutine();

            GameStatsComponent? stats = scene.GetComponent<GameStatsComponent>();
            if (stats != null && !stats.GetBool(GameStatsType.HasOverGuide))
            {
                CameraMove? move = scene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
                Transform? obj = unit.GetComponent<UnitView>()?.templateTransform;
                if (move != null && obj.Alive())
                {
                    move.CameraSetSize(6.5f, 0.1f);
                    move.BoundEntity(obj.SceneObject);
                }
            }
        }
    }

    public static class CustomerShoppingHelper
    {
        /// <summary>Seat, entrance, ticket, route to the seat; a seatless customer goes away at once.</summary>
        public static async GameTask Shopping(Customer self)
        {
            await GetShopPoint(self);
            await GoShopEnterPoint(self);
            await GetProp(self);
            await GoShopping(self);
            if (self.notFoundPoint && !self.IsDisposed) self.GetComponent<CustomerView>()?.GoDispose();
        }

        public static GameTask GetShopPoint(Customer self) =>
            EntityEventSystem.Instance.PublishAsync(self.DomainScene(), new CustomerGetShopPointEvent { data = self });

        public static GameTask GoShopEnterPoint(Customer self) =>
            self.notFoundPoint ? GameTask.CompletedTask : EntityEventSystem.Instance.PublishAsync(self.DomainScene(), new CustomerGoShopEnterPointEvent { data = self });

        public static GameTask GetProp(Customer self) =>
            self.notFoundPoint ? GameTask.CompletedTask : EntityEventSystem.Instance.PublishAsync(self.DomainScene(), new CustomerGetPropEvent { data = self });

        public static GameTask GoShopping(Customer self) =>
            self.notFoundPoint ? GameTask.CompletedTask : EntityEventSystem.Instance.PublishAsync(self.DomainScene(), new CustomerGoShoppingEvent { data = self });
    }

    [Event]
    public class CustomerGetShopPointEventSubscribe : InstantEvent<CustomerGetShopPointEvent>
    {
        protected override void On(EntityScene scene, CustomerGetShopPointEvent a) => a.data?.GetComponent<CustomerView>()?.SetShopPosition();
    }

    [Event]
    public class CustomerGoShopEnterPointSubscribe : AEvent<CustomerGoShopEnterPointEvent>
    {
        protected override async GameTask Run(EntityScene scene, CustomerGoShopEnterPointEvent a)
        {
            Customer customer = a.data;
            CustomerView? view = customer?.GetComponent<CustomerView>();
            Transform? enter = CustomerHelper.FirstWorldSpawner(scene)?.customerEnterPoint;
            if (customer == null || view == null || !enter.Alive()) return;
            System.Numerics.Vector3 target = enter.Position;
            view.ChangeAnim(false, target);
            var token = new TaskCancellationToken();
            view.cancellationTokenGoShopEnterPoint = token;
            await CustomerSystem.UnitOf(customer).Require<MoveComponent>().MoveToPos(target, token);
        }
    }

    [Event]
    public class CustomerGetPropEventSubscribe : AEvent<CustomerGetPropEvent>
    {
        protected override GameTask Run(EntityScene scene, CustomerGetPropEvent a)
        {
            CustomerView? view = a.data?.GetComponent<CustomerView>();
            if (view == null) return GameTask.CompletedTask;
            double price = NumericalCalculationComponent.Instance.GetCustomerTicket();
            view.Pay(price).Coroutine();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class CustomerGoShoppingSubscribe : AEvent<CustomerGoShoppingEvent>
    {
        protected override async GameTask Run(EntityScene scene, CustomerGoShoppingEvent a)
        {
            Customer customer = a.data;
            CustomerView? view = customer?.GetComponent<CustomerView>();
            if (customer == null || view == null) return;
            Unit unit = CustomerSystem.UnitOf(customer);
            await unit.Require<MoveRouteComponent>().MoveRoute(0, view.RouteKey(), false);
            if (view.IsDisposed) return;
            await TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync(50);
            if (view.IsDisposed) return;
            view.StartFishing().Coroutine();
        }
    }

    [Event]
    public class ProducerUnlockEventCustomerGen : InstantEvent<ProducerUnlockEvent>
    {
        protected override void On(EntityScene scene, ProducerUnlockEvent a) => CustomerHelper.StartFirstWorldGen(scene);
    }
}

namespace Quorvane
{
    /// <summary>
    /// The end of a customer's film (no film is ever played, so nothing sends this): the customer
    /// shows again, pays the producer's income when the film was shown, and walks out.
    /// </summary>
    [Event]
    public class GoCashierSubscribe : AEvent<CustomerMoivieEnd>
    {
        protected override GameTask Run(EntityScene scene, CustomerMoivieEnd a)
        {
            CustomerView? view = a.customer?.GetComponent<CustomerView>();
            if (view == null) return GameTask.CompletedTask;
            view.Show();
            if (a.isShowMovie) action(view, a.producer).Coroutine();
            view.MoveToExit().Coroutine();
            return GameTask.CompletedTask;
        }

        public static async GameTask action(CustomerView view, Producer producer)
        {
            await view.GenTip();
            NumericalCalculationComponent? numbers = Root.Instance.EntityScene.GetComponent<NumericalCalculationComponent>();
            if (producer == null || numbers == null) return;
            view.Pay(numbers.GetProducerIncome(producer)).Coroutine();
        }
    }
}
