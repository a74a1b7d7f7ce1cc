namespace Quorvane
{
    /// <summary>The rating prompt's switch: it comes on once per save and then opens the rating window.</summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(9003, "componentsDB", "featureComponent", "childrenDB", "Id")]
    public class RateComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        /// <summary>The rating switch (a child).</summary>
        public WrapFeatureComponent featureComponent = null!;
    }

    public class RateComponentAwakeSystem : AwakeSystem<RateComponent>
    {
        protected override void Awake(RateComponent self) => self.OnAwake();
    }

    public class RateComponentDeserializeSystem : DeserializeSystem<RateComponent>
    {
        protected override void Deserialize(RateComponent self) => self.OnDeserialize();
    }

    public static class RateComponentSystem
    {
        private static int FeatureId => ConfigTablesComponent.Instance.tables.TbRateConfig.RateFeatureId;

        public static void OnAwake(this RateComponent self) =>
            self.featureComponent = WrapFeatureComponentFactory.NewChild(self, FeatureId);

        /// <summary>After a load the switch of the child set is the one kept.</summary>
        public static void OnDeserialize(this RateComponent self)
        {
            self.featureComponent = null!; // found again below
            foreach (Entity child in self.Children.Values)
                if (child is WrapFeatureComponent f) self.featureComponent = f;
            if (self.featureComponent != null) return;
            // a damaged block keeps what it holds; a missing switch starts off
            LogPrinter.Error("rating loaded without its feature switch; it starts off");
            self.featureComponent = WrapFeatureComponentFactory.NewChild(self, FeatureId);
        }

        public static bool IsActivate(this RateComponent self) => self.featureComponent.IsActivate();

        /// <summary>Offers a producer's id and level; the turn-on is announced on <paramref name="scene"/>.</summary>
        public static bool Activate(this RateComponent self, int producerId, int level, EntityScene scene)
        {
            if (!self.featureComponent.Activate(producerId, level)) return false;
            EntityEventSystem.Instance.Publish(scene ?? self.DomainScene(), new RateFeatureActivateEvent());
            return true;
        }
    }
}
