/*
 * Keeps one world's fish catalogue, with a child entry for each item-table row, found by item id
 * through ConfigIdChildDictComponent. When a producer's fish is replaced, the event handler finds
 * that fish in the current world's catalogue and unlocks its entry. An unlocked entry can pay its
 * gems once, and HasRedDot looks through the unlocked entries for one still unpaid. The
 * catalogue's switch is separate: producer progress offered to Activate turns it on, and neither
 * Unlock nor GetReward looks at it.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>One fish-catalogue entry: unlocked once the fish is chosen, with a one-time gem reward.</summary>
    [SaveType(6012, "componentsDB", "HasGetReward", "childrenDB", "Id")]
    public class Illustrated : Entity, IAwake<int>, ISerializeToEntity, ISavedRow
    {
        string ISavedRow.RowKind => "catalogue entry";
        /// <summary>
        /// GetOrDefault lets an id whose row has left the item table answer false.
        /// </summary>
        bool ISavedRow.HasRow(Tables tables, int id) => tables.TbItem.GetOrDefault(id) != null;

        /// <summary>
        /// Named in the SaveType list, so a reward already taken stays taken after a reload.
        /// </summary>
        public bool HasGetReward;

        /// <summary>
        /// Looked up on each read from the id in ConfigIdComponent, which must therefore be
        /// attached first.
        /// </summary>
        public DocItem DocData => ConfigTablesComponent.Instance.tables.TbItem.Get(this.Require<ConfigIdComponent>().configId);
    }

    /// <summary>The fish catalogue of one world: an entry per fish of the item table, and the catalogue's switch.</summary>
    [SaveType(6011, "componentsDB", "childrenDB", "Id")]
    public class IllustratedComponent : Entity, IAwake, IDeserialize, ISerializeToEntity
    {
    }

    public class IllustratedAwakeSystem : AwakeSystem<Illustrated, int>
    {
        protected override void Awake(Illustrated self, int itemId)
        {
            self.AddComponent<ConfigIdComponent, int>(itemId);
            // Unlock and IsUnlock both Require this component, so an entry cannot work without it.
            self.AddComponent<WrapUnlockComponent>();
        }
    }

    public class IllustratedComponentAwakeSystem : AwakeSystem<IllustratedComponent>
    {
        protected override void Awake(IllustratedComponent self) => self.OnAwake();
    }

    public class IllustratedComponentDeserializeSystem : DeserializeSystem<IllustratedComponent>
    {
        protected override void Deserialize(IllustratedComponent self) => self.OnDeserialize();
    }

    /// <summary>Choosing a fish for a producer unlocks that fish in the current world's catalogue.</summary>
    [Event]
    public class ProducerReplaceItemEventUnlockIllustrated : AEvent<ProducerReplaceItemEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerReplaceItemEvent a)
        {
            ProductionListComponent? list = a.data?.GetComponent<ProductionListComponent>();
            // The catalogue comes from the game's current world, not from the world the producer
            // belongs to.
            IllustratedComponent? catalogue = scene.GetComponent<WorldComponent>()?.GetCurrent()?.GetComponent<IllustratedComponent>();
            if (list == null || catalogue == null) return GameTask.CompletedTask;
            // A fish without an entry, or one already unlocked, changes nothing, so the result is
            // ignored.
            catalogue.GetChild(list.itemId)?.Unlock(catalogue);
            return GameTask.CompletedTask;
        }
    }

    public static class IllustratedComponentSystem
    {
        /// <summary>The catalogue's fixed row of the feature table.</summary>
        public const int FeatureConfigId = 21;

        public static void OnAwake(this IllustratedComponent self)
        {
            ConfigIdChildDictComponent dict = self.AddComponent<ConfigIdChildDictComponent>();
            // The unlocked list hangs under the dictionary, not under the catalogue;
            // GetUnlockChildDict looks for it there.
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
            dict.SetFirstConfigId(1);
            // FeatureContext.RowId shifts this id by world: the third world reads row 21 + 100 * 2
            // = 221 if the table has it, otherwise row 21.
            WrapFeatureComponentFactory.NewComponent(self, FeatureConfigId);
            foreach (DocItem row in ConfigTablesComponent.Instance.tables.TbItem.DataList) dict.AddToDict<Illustrated>(self, row.Id);
        }

        public static void OnDeserialize(this IllustratedComponent self)
        {
            ConfigIdChildDictComponent? dict = self.GetChildDict();
            // fish the tables added since the save was written join the catalogue as in a new game
            if (dict == null) return;
            dict.AddMissing<Illustrated>(self, ConfigTablesComponent.Instance.tables.TbItem.DataList.Select(r => r.Id), "catalogue entry");
            // Replaced only after AddMissing, so the new component starts with the dictionary
            // already complete.
            dict.RemoveComponent<ConfigIdUnlockChildDictComponent>();
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
        }

        public static WrapFeatureComponent? GetFeature(this IllustratedComponent self) => self.GetComponent<WrapFeatureComponent>();

        /// <summary>Offers a producer's id and level to the catalogue's switch; announces the turn-on.</summary>
        public static bool Activate(this IllustratedComponent self, int id, int value)
        {
            WrapFeatureComponent? feature = self.GetFeature();
            if (feature == null || !feature.Activate(id, value)) return false;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new IllustratedFeatureActivateEvent { data = self });
            return true;
        }

        /// <summary>
        /// A catalogue without a switch counts as off.
        /// </summary>
        public static bool IsActivate(this IllustratedComponent self) => self.GetFeature()?.active ?? false;

        public static Illustrated? GetChild(this IllustratedComponent self, int configId) => self.GetChildDict().Get<Illustrated>(configId);

        public static ConfigIdChildDictComponent GetChildDict(this IllustratedComponent self) => self.Require<ConfigIdChildDictComponent>();

        public static ConfigIdUnlockChildDictComponent GetUnlockChildDict(this IllustratedComponent self) =>
            self.GetChildDict().Require<ConfigIdUnlockChildDictComponent>();

        /// <summary>
        /// False covers both an id with no entry and an entry that was already unlocked.
        /// </summary>
        public static bool UnlockChild(this IllustratedComponent self, int configId) => self.GetChild(configId)?.Unlock(self) ?? false;

        /// <summary>Some unlocked entry still has its reward to take.</summary>
        public static bool HasRedDot(this IllustratedComponent self) =>
            self.GetUnlockChildDict().list.Any(e => e is Illustrated { HasGetReward: false });

        /// <summary>
        /// Also false for an item that has no entry, so false alone does not mean a reward is
        /// waiting.
        /// </summary>
        public static bool IsIllustratedHasGetRewardById(this IllustratedComponent self, int itemId) => self.GetChild(itemId)?.HasGetReward ?? false;
    }

    public static class IllustratedSystem
    {
        /// <summary>
        /// Zero cost, passed because the shared unlock call takes a price.
        /// </summary>
        private static readonly CurrencyInfo Free = new(CurrencyType.Money, 0, 0);

        /// <summary>Unlocks the entry and enters it among the catalogue's unlocked entries; false when already unlocked.</summary>
        public static bool Unlock(this Illustrated self, IllustratedComponent illustratedComponent)
        {
            // Returning here keeps a fish that is chosen again from publishing a second unlock
            // event.
            if (!self.Require<WrapUnlockComponent>().Unlock(illustratedComponent, Free)) return false;
            EntityEventSystem.Instance.Publish(self.DomainScene(), new IllustratedUnlockEvent { data = self });
            return true;
        }

        public static bool IsUnlock(this Illustrated self) => self.Require<WrapUnlockComponent>().isUnlock;

        /// <summary>Pays the entry's gems once; an entry not yet unlocked has nothing to take.</summary>
        public static bool GetReward(this Illustrated self)
        {
            if (self.HasGetReward || !self.IsUnlock()) return false;
            // Set before the payment and the event, so a handler that calls GetReward again gets
            // false, and HasRedDot no longer counts this entry.
            self.HasGetReward = true;
            // The amount is one setting of the world config, the same for every fish.
            NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Gem, 0, ConfigTablesComponent.Instance.tables.TbWorldConfig.IllustratedGemReward));
            EntityEventSystem.Instance.Publish(self.DomainScene(), new IllustratedGetRewardEvent { data = self });
            return true;
        }

        public static bool IsGetReward(this Illustrated self) => self.HasGetReward;
    }
}
