/*
 * Keeps the producers of one line in chain order, decides which may be bought next, and draws the
 * fish they yield. ProducerComponent holds a dictionary of producers by config id, and that
 * dictionary holds a registry of the bought ones; lookups and purchases go through these two.
 * OnAwake fills them by following NextId through the tables, while OnDeserialize brings a saved
 * chain in step with the tables before it renews the registry. UnlockChild checks the chain and
 * then hands over to Producer.Unlock. ProducerRareItemComponent sits on a producer and asks the
 * line's switch before it lets a rare fish through.
 */
namespace Quorvane
{
    /// <summary>The producers of one production line, along their chain, with the line's rare-fish switch.</summary>
    [SaveType(6061, "componentsDB", "childrenDB", "Id")]
    public class ProducerComponent : Entity, IAwake<int>, IDeserialize, ISerializeToEntity
    {
        /// <summary>
        /// A child entity, found again by its config id after a load. It can be null when the save
        /// holds none, and the methods below then treat the feature as off.
        /// </summary>
        public WrapFeatureComponent? producerRareItemFeatureComponent;
    }

    /// <summary>A new line's first producer was bought and waits to be opened.</summary>

    public class ProducerComponentAwakeSystem : AwakeSystem<ProducerComponent, int>
    {
        protected override void Awake(ProducerComponent self, int firstConfigId) => self.OnAwake(firstConfigId);
    }

    public class ProducerComponentDeserializeSystem : DeserializeSystem<ProducerComponent>
    {
        protected override void Deserialize(ProducerComponent self) => self.OnDeserialize();
    }

    public static class ProducerComponentSystem
    {
        private static Tables T => ConfigTablesComponent.Instance.tables;

        public static void OnAwake(this ProducerComponent self, int firstConfigId)
        {
            ConfigIdChildDictComponent dict = self.AddComponent<ConfigIdChildDictComponent>();
            // The registry of bought producers hangs on the dictionary, not on the line's
            // component, which is why GetUnlockChildDict goes through GetChildDict.
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
            dict.SetFirstConfigId(firstConfigId);
            // Follows NextId until an id has no row, so the table's chain must end and not loop
            // back. With 1 leading to 2 and 2 to an id without a row, producers 1 and 2 are
            // registered.
            for (DocProducer p = T.TbProducer.GetOrDefault(firstConfigId); p != null; p = T.TbProducer.GetOrDefault(p.NextId))
                dict.AddToDict<Producer>(self, p.Id);
            self.producerRareItemFeatureComponent = WrapFeatureComponentFactory.NewChild(self, T.TbProducerConfig.ProducerRareItemFeatureId);
        }

        public static void OnDeserialize(this ProducerComponent self)
        {
            ConfigIdChildDictComponent? dict = self.GetChildDict();
            // the line's chain as the tables have it now: producers they added join as in a new game
            if (self.Parent is ProductionLine line && T.TbProductionLine.GetOrDefault(line.GetComponent<ConfigIdComponent>()?.configId ?? 0) is DocProductionLine row)
                dict.SetFirstConfigId(row.FirstChildId);
            // Starts from firstConfigId, so it has to follow the update above; otherwise a changed
            // first producer would be missed.
            dict.AddMissing<Producer>(self, ConfigIdChildDictComponentSystem.Chain(dict.firstConfigId, T.TbProducer.GetOrDefault, p => p.NextId), "producer");
            // The registry is replaced by a fresh one after the missing producers have joined, so
            // it starts from the completed dictionary.
            dict.RemoveComponent<ConfigIdUnlockChildDictComponent>();
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
            int featureId = T.TbProducerConfig.ProducerRareItemFeatureId;
            // The other children are mostly producers, so the switch is picked by type and config
            // id.
            self.producerRareItemFeatureComponent = self.Children.Values.OfType<WrapFeatureComponent>().FirstOrDefault(f => f.configId == featureId);
        }

        public static ConfigIdChildDictComponent GetChildDict(this ProducerComponent self) => self.Require<ConfigIdChildDictComponent>();

        public static ConfigIdUnlockChildDictComponent GetUnlockChildDict(this ProducerComponent self) =>
            self.GetChildDict().Require<ConfigIdUnlockChildDictComponent>();

        public static Producer? GetFirstChild(this ProducerComponent self) => self.GetChildDict().GetFirst() as Producer;

        public static Producer? GetChild(this ProducerComponent self, int configId) => self.GetChildDict().Get<Producer>(configId);

        public static Producer? GetLastUnlockChild(this ProducerComponent self) => self.GetUnlockChildDict().GetLastUnlockChild() as Producer;

        /// <summary>
        /// The producer after the last bought one in the chain; null while none is bought, so the
        /// first producer is reached through GetFirstChild instead.
        /// </summary>
        public static Producer? GetNextUnlockChild(this ProducerComponent self)
        {
            Producer? last = self.GetLastUnlockChild();
            return last == null ? null : self.GetChild(last.Require<ConfigIdComponent>().nextConfigId);
        }

        /// <summary>The previous producer of the chain is bought (or there is none) and the producer itself can be bought.</summary>
        public static bool CanUnlockChild(this ProducerComponent self, int configId)
        {
            Producer? producer = self.GetChild(configId);
            if (producer == null) return false;
            // The first producer has no predecessor, so the pattern does not match and the check
            // is passed over. With 1 bought and 2 not, 2 can go on to the price check while 3 is
            // refused.
            if (self.GetChildDict().GetPre(configId) is Producer pre && !pre.IsUnlock()) return false;
            return producer.CanUnlock();
        }

        /// <summary>
        /// Producer.Unlock does not look at the chain itself, so purchases have to come through
        /// here to keep the order.
        /// </summary>
        public static bool UnlockChild(this ProducerComponent self, int configId)
        {
            if (!self.CanUnlockChild(configId)) return false;
            return self.GetChild(configId)?.Unlock(self) ?? false;
        }

        public static void UnlockFirstChild(this ProducerComponent self)
        {
            Producer? first = self.GetFirstChild();
            if (first == null) return;
            // The event depends on the purchase going through; a refused one stays silent.
            if (self.UnlockChild(first.Require<ConfigIdComponent>().configId))
                EntityEventSystem.Instance.Publish(self.DomainScene(), new UnlockFirstProducer { data = first });
        }

        /// <summary>
        /// Publishes UnlockFirstProducer again while the first producer is bought and built but not
        /// yet opened by hand. It changes no state, so repeated calls publish repeatedly until
        /// ManualAvailable succeeds.
        /// </summary>
        public static void CheckFirstChildManual(this ProducerComponent self)
        {
            Producer? first = self.GetFirstChild();
            if (first == null || !first.IsUnlock()) return;
            if (!first.Require<AvailableComponent>().isAvailable || first.Require<ManualAvailableComponent>().isManualAvailable) return;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new UnlockFirstProducer { data = first });
        }

        /// <summary>
        /// Offers a producer's id and level to the switch and passes on its answer; false without a
        /// switch.
        /// </summary>
        public static bool ActivateProducerRareItemFeature(this ProducerComponent self, int producerId, int level) =>
            self.producerRareItemFeatureComponent?.Activate(producerId, level) ?? false;

        public static bool IsProducerRareItemFeatureActivate(this ProducerComponent self) =>
            self.producerRareItemFeatureComponent?.active ?? false;

        /// <summary>
        /// Counts bought producers that were also opened by hand: with three bought and one still
        /// waiting to be opened, the result is 2.
        /// </summary>
        public static int GetUnlockProducerCount(this ProducerComponent self) =>
            self.GetUnlockChildDict().list.Count(p => p.GetComponent<ManualAvailableComponent>() is { isManualAvailable: true });

        public static Producer? GetRandomChild(this ProducerComponent self)
        {
            List<Entity> list = self.GetUnlockChildDict().list;
            // An empty list has no valid index to draw, so it is answered before the random call.
            if (list.Count == 0) return null;
            return list[RandomGenerator.RandomNumber(0, list.Count)] as Producer;
        }
    }

    public static class ProducerHelper
    {
        /// <summary>
        /// Walks scene, world, line and producer in turn. An unknown world or line gives null, but
        /// the components on the way must exist because they are fetched with Require.
        /// </summary>
        public static Producer? Get(EntityScene scene, int worldId, int productionLineId, int producerId) =>
            scene.Require<WorldComponent>().GetChild(worldId)?.Require<ProductionLineComponent>()
                .GetChild(productionLineId)?.Require<ProducerComponent>().GetChild(producerId);
    }

    /// <summary>A producer's two fish lists, normal and rare, that its fish are drawn from. Not saved.</summary>
    public class ProducerRareItemComponent : Entity, IAwake
    {
        // Members set to null! here are made when the entity awakes (or found again when its save loads), before any use.
        public WrapCoolDownComponent coolDownComponent = null!;
        /// <summary>
        /// Read when the component is constructed, so the config tables must be loaded by then.
        /// </summary>
        public long coolDownDuration = ConfigTablesComponent.Instance.tables.TbProducerConfig.CoolDownDuration;
        public WrapRandomChooseList itemRandomChooseList = null!;
        public WrapRandomChooseList rareItemRandomChooseList = null!;
    }

    public class ProducerRareItemComponentAwakeSystem : AwakeSystem<ProducerRareItemComponent>
    {
        protected override void Awake(ProducerRareItemComponent self) => self.OnAwake();
    }

    public static class ProducerRareItemComponentSystem
    {
        /// <summary>
        /// Creates the lists without contents; OnInitialize has to fill them before a fish is
        /// drawn, as Producer's AddRuntimeComponent does straight after adding the component.
        /// </summary>
        public static void OnAwake(this ProducerRareItemComponent self)
        {
            self.coolDownComponent = self.AddChild<WrapCoolDownComponent>();
            self.itemRandomChooseList = self.AddChild<WrapRandomChooseList>();
            self.rareItemRandomChooseList = self.AddChild<WrapRandomChooseList>();
        }

        public static void OnInitialize(this ProducerRareItemComponent self, List<int> itemList, List<int> rareItemList)
        {
            self.itemRandomChooseList.OnInitialize(itemList);
            self.rareItemRandomChooseList.OnInitialize(rareItemList);
        }

        public static void StartCoolDown(this ProducerRareItemComponent self) => self.coolDownComponent.StartAction(self.coolDownDuration);

        /// <summary>Whether the next fish is rare: the line's switch, a draw against the chance, then a rare id above 0.</summary>
        public static bool IsRareItem(this ProducerRareItemComponent self)
        {
            Producer? producer = self.Parent as Producer;
            // Without a producer whose parent is a line's registry there is no switch to ask, and
            // the answer is false.
            if (producer?.Parent is not ProducerComponent line || !line.IsProducerRareItemFeatureActivate()) return false;
            float r = RandomGenerator.RandFloat01();
            // The chance is the share of draws below it: at 0.25 a draw of 0.2 goes on and one of
            // 0.25 is refused, and at 0 none pass.
            if (r >= NumericalCalculationComponent.Instance.GetRareItemProbability()) return false;
            // The id drawn here is just tested and not handed on; GenRareItemId makes a draw of
            // its own.
            return self.rareItemRandomChooseList.Choose() > 0;
        }

        /// <summary>
        /// Draws from the normal list without asking IsRareItem; choosing between this and
        /// GenRareItemId is left to the caller.
        /// </summary>
        public static int GenItemId(this ProducerRareItemComponent self) => self.itemRandomChooseList.Choose();

        public static int GenRareItemId(this ProducerRareItemComponent self) => self.rareItemRandomChooseList.Choose();
    }
}
