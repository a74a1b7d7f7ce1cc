using Quorvane.WorldConfig;

namespace Quorvane
{
    /// <summary>
    /// Every world of the tables, the bought ones, and the current world the player sees. The
    /// two switches that offer the second and the third world for sale are children of the
    /// world registry; a new game creates them, and so does loading a save that lacks them.
    /// </summary>
    [SaveType(6001, "componentsDB", "childrenDB", "Id")]
    public class WorldComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public WrapFeatureComponent secondWorldUnlockFeatureComponent = null!;
        public WrapFeatureComponent thirdWorldUnlockFeatureComponent = null!;
    }

    public class WorldComponentAwakeSystem : AwakeSystem<WorldComponent>
    {
        protected override void Awake(WorldComponent self) => self.OnAwake();
    }

    public class WorldComponentDeserializeSystem : DeserializeSystem<WorldComponent>
    {
        protected override void Deserialize(WorldComponent self)
        {
            self.OnDeserialize();
            self.SetFirstAsCurrent();
        }
    }

    public static class WorldComponentSystem
    {
        private static Tables T => ConfigTablesComponent.Instance.tables;

        public static void OnAwake(this WorldComponent self)
        {
            ConfigIdChildDictComponent dict = self.AddComponent<ConfigIdChildDictComponent>();
            dict.SetFirstConfigId(T.TbCommonConfig.FirstWorldId);
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
            foreach (DocWorld row in T.TbWorld.DataList) dict.AddToDict<World>(self, row.Id);
            self.GetFirstChild()?.Unlock(self);
            self.SetFirstAsCurrent();
            self.AddWorldUnlockFeatures();
        }

        public static void OnDeserialize(this WorldComponent self)
        {
            ConfigIdChildDictComponent? dict = self.GetChildDict();
            foreach (WrapFeatureComponent f in dict.Children.Values.OfType<WrapFeatureComponent>())
            {
                if (f.configId == T.TbWorldConfig.SecondWorldUnlockFeatureId && self.secondWorldUnlockFeatureComponent == null)
                    self.secondWorldUnlockFeatureComponent = f;
                else if (f.configId == T.TbWorldConfig.ThirdWorldUnlockFeatureId && self.thirdWorldUnlockFeatureComponent == null)
                    self.thirdWorldUnlockFeatureComponent = f;
            }
            // worlds the tables added since the save was written join as in a new game
            dict.AddMissing<World>(self, T.TbWorld.DataList.Select(r => r.Id), "world");
            dict.RemoveComponent<ConfigIdUnlockChildDictComponent>();
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
            self.AddWorldUnlockFeatures();
        }

        /// <summary>
        /// Creates the world-unlock switches that are configured but missing (a new game, or a save
        /// written before they existed). A new switch checks itself at once, so an older save whose
        /// player is already past the switch's producer level finds it on. A feature id without a
        /// row in the feature table gets no switch.
        /// </summary>
        public static void AddWorldUnlockFeatures(this WorldComponent self)
        {
            ConfigIdChildDictComponent? dict = self.GetChildDict();
            int second = T.TbWorldConfig.SecondWorldUnlockFeatureId, third = T.TbWorldConfig.ThirdWorldUnlockFeatureId;
            if (self.secondWorldUnlockFeatureComponent == null && T.TbFeature.GetOrDefault(second) != null)
                self.secondWorldUnlockFeatureComponent = WrapFeatureComponentFactory.NewChild(dict, second);
            if (self.thirdWorldUnlockFeatureComponent == null && T.TbFeature.GetOrDefault(third) != null)
                self.thirdWorldUnlockFeatureComponent = WrapFeatureComponentFactory.NewChild(dict, third);
        }

        public static ConfigIdChildDictComponent GetChildDict(this WorldComponent self) => self.Require<ConfigIdChildDictComponent>();

        public static ConfigIdUnlockChildDictComponent GetUnlockChildDict(this WorldComponent self) =>
            self.GetChildDict().Require<ConfigIdUnlockChildDictComponent>();

        public static World? GetFirstChild(this WorldComponent self) => self.GetChildDict().GetFirst() as World;

        public static World? GetChild(this WorldComponent self, int configId) => self.GetChildDict().Get<World>(configId);

        public static World? GetCurrent(this WorldComponent self) => self.GetChildDict().GetCurrent() as World;

        public static World? GetCurrentPre(this WorldComponent self) => self.GetChildDict().GetCurrentPre() as World;

        public static World? GetCurrentNext(this WorldComponent self) => self.GetChildDict().GetCurrentNext() as World;

        public static bool CanSwitchToNextWorld(this WorldComponent self) => self.GetCurrentNext() is { } w && w.IsUnlock();

        public static bool CanSwitchToPreWorld(this WorldComponent self) => self.GetCurrentPre() is { } w && w.IsUnlock();

        public static void SetFirstAsCurrent(this WorldComponent self) => self.GetChildDict().SetCurrent(self.GetFirstChild());

        public static void SetNextAsCurrent(this WorldComponent self) => self.GetChildDict().SetNextAsCurrent();

        public static void SetPreAsCurrent(this WorldComponent self) => self.GetChildDict().SetPreAsCurrent();

        public static void SetLastUnlockAsCurrent(this WorldComponent self) => self.GetChildDict().SetCurrent(self.GetLastUnlockChild());

        public static World? GetLastUnlockChild(this WorldComponent self) => self.GetUnlockChildDict().GetLastUnlockChild() as World;

        public static World? GetNextUnlockChild(this WorldComponent self)
        {
            World? last = self.GetLastUnlockChild();
            return last == null ? null : self.GetChild(last.Require<ConfigIdComponent>().nextConfigId);
        }

        /// <summary>Buys a world (no rule about the previous one); an unknown id is refused.</summary>
        public static bool UnlockChild(this WorldComponent self, int configId) => self.GetChild(configId)?.Unlock(self) ?? false;

        public static bool UnlockFirstChild(this WorldComponent self) => self.GetFirstChild()?.Unlock(self) ?? false;

        /// <summary>
        /// Offers a producer's id and level to the two world-unlock switches; each one that turns on
        /// now announces its world (2 or 3) so that the main screen can offer it. True when one did.
        /// </summary>
        public static bool WorldUnlockFeatureActivate(this WorldComponent self, int id, int value)
        {
            bool on = false;
            if (self.secondWorldUnlockFeatureComponent?.Activate(id, value) == true)
            {
                on = true;
                EntityEventSystem.Instance.Publish(self.DomainScene(), new WorldUnlockFeatureEvent { data = self.GetChild(2) });
            }
            if (self.thirdWorldUnlockFeatureComponent?.Activate(id, value) == true)
            {
                on = true;
                EntityEventSystem.Instance.Publish(self.DomainScene(), new WorldUnlockFeatureEvent { data = self.GetChild(3) });
            }
            return on;
        }

        /// <summary>
        /// Whether world 2 or 3 may be offered for sale: its switch is on. A switch that does not
        /// exist (no feature configured for it) counts as off; other ids are never offered.
        /// </summary>
        public static bool IsWorldUnlockFeatureActivate(this WorldComponent self, int id) => id switch
        {
            3 => self.thirdWorldUnlockFeatureComponent?.active ?? false,
            2 => self.secondWorldUnlockFeatureComponent?.active ?? false,
            _ => false,
        };
    }
}
