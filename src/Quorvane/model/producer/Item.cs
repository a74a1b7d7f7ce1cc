/*
 * Makes a producer's fish and keeps the choice of fish behind their price. GenProductionItem draws
 * rare or ordinary, ProducerRareItemComponent supplies an id, and Make adds the Item as a child,
 * prices it through GetIncome and records it in productionItem. ProductionListComponent feeds that
 * price: GetIncome reads its two increase fields and returns 0 for a producer without the
 * component. Replacing the fish, paid or after an advertisement, ends in DoReplace, which raises
 * the factor for fish priced afterwards.
 */
namespace Quorvane
{
    /// <summary>One caught fish: a short-lived child of the producer it came from. Not saved.</summary>
    public class Item : Entity, IAwake<int>
    {
        public int configId;
        public double price;
        /// <summary>
        /// Filled on awake from Parent; null when the item was added under something other than a
        /// Producer.
        /// </summary>
        public Producer? parentProducer;

        public DocItem DocData => ConfigTablesComponent.Instance.tables.TbItem.Get(configId);
    }

    public class ItemAwakeSystem : AwakeSystem<Item, int>
    {
        protected override void Awake(Item self, int configId)
        {
            self.configId = configId;
            self.AddComponent<ReplaceableItemComponent>();
            self.parentProducer = self.Parent as Producer;
        }
    }

    /// <summary>Marks a rare fish.</summary>
    public class RareItemComponent : Entity, IAwake
    {
        public int incomeMul = 5;
        /// <summary>
        /// Read from the tables when the component is constructed, so they must be loaded first; a
        /// later table change does not reach a fish already marked.
        /// </summary>
        public int speedUp = ConfigTablesComponent.Instance.tables.TbCommonConfig.RareItemHammerSpeedMul;
        public int countMul = ConfigTablesComponent.Instance.tables.TbCommonConfig.RareItemHammerCountMul;
    }

    public static class RareItemComponentSystem
    {
        /// <summary>
        /// Scales the caller's variable in place, so call it once per value: 10 becomes 50, and a
        /// second call makes 250. Make does not apply it to the price it stores.
        /// </summary>
        public static void SetIncomeMul(this RareItemComponent self, ref double value) => value *= self.incomeMul;

        public static void SetSpeedUp(this RareItemComponent self, ref float value) => value *= self.speedUp;

        public static void SetCountMul(this RareItemComponent self, ref int value) => value *= self.countMul;
    }

    public class ReplaceableItemComponent : Entity, IAwake
    {
        public float addValue = 0.2f;
    }

    public static class ItemSystem
    {
        public static bool IsRare(this Item self) => self.GetComponent<RareItemComponent>() != null;

        public static void SetPrice(this Item self, double value) => self.price = value;
    }

    /// <summary>A candidate fish for a producer with its price bonus.</summary>
    public struct ProduceChooseItemInfo
    {
        public int itemId;
        public float itemPriceIncrease;
    }

    /// <summary>The fish chosen for a bought producer and the price factor its income uses.</summary>
    [SaveType(6063, "componentsDB", "itemId", "childrenDB", "Id", "chosenItemPriceIncrease", "replaceTimes", "itemReplacePriceIncrease")]
    public class ProductionListComponent : Entity, IAwake<int>, ISerializeToEntity
    {
        public int itemId;
        public float chosenItemPriceIncrease;
        public int replaceTimes;
        /// <summary>
        /// Grows by addValue with each replacement, from 1 to about 1.2, then 1.4; GetIncome adds
        /// chosenItemPriceIncrease to it and multiplies by the sum.
        /// </summary>
        public float itemReplacePriceIncrease = 1f;
        public float addValue = 0.2f;
        public List<ProduceChooseItemInfo> tempProducerChooseItemInfoList = new();
    }

    /// <summary>A producer's fish was replaced.</summary>

    public class ProductionItemComponentAwakeSystem : AwakeSystem<ProductionListComponent, int>
    {
        protected override void Awake(ProductionListComponent self, int itemId) => self.OnAwake(itemId);
    }

    public static class ProductionListComponentSystem
    {
        public static void OnAwake(this ProductionListComponent self, int itemId)
        {
            self.itemId = itemId;
            self.chosenItemPriceIncrease = 0;
            self.replaceTimes = 0;
            self.itemReplacePriceIncrease = 1;
        }

        public static int GetItemId(this ProductionListComponent self) => self.itemId;

        public static bool IsNeverReplace(this ProductionListComponent self) => self.replaceTimes <= 0;

        public static float GetTotalPriceIncrease(this ProductionListComponent self) => self.itemReplacePriceIncrease + self.chosenItemPriceIncrease;

        /// <summary>
        /// Two gems per replacement already made: 0 for the first, 2 for the second, 4 for the
        /// third. Advertisement replacements raise the count too, so they make the next paid one
        /// dearer.
        /// </summary>
        public static CurrencyInfo GetReplaceCost(this ProductionListComponent self) =>
            new(CurrencyType.Gem, 0, unchecked(2 * self.replaceTimes));

        public static bool CanReplace(this ProductionListComponent self) =>
            self.replaceTimes <= 0 || NumericHelper.CanCurrencyCost(self.GetReplaceCost());

        public static void Replace(this ProductionListComponent self, int itemId)
        {
            if (!self.CanReplace()) return;
            // Payment comes before the change, so a refused payment leaves fish, factor and count
            // as they were; the cost must also be read before DoReplace raises replaceTimes.
            if (!NumericHelper.CostCurrency(self.GetReplaceCost())) return;
            self.DoReplace(itemId);
        }

        /// <summary>A replacement after an advertisement: no check, no payment; it still counts.</summary>
        public static void AdReplace(this ProductionListComponent self, int itemId) => self.DoReplace(itemId);

        private static void DoReplace(this ProductionListComponent self, int itemId)
        {
            self.itemId = itemId;
            self.itemReplacePriceIncrease += self.addValue;
            self.replaceTimes++;
            (self.Parent as Producer)?.GetComponent<ProducerView>()?.Restart();
            // Published last, so handlers see the new fish, factor and count; data is null when
            // the parent is not a Producer.
            EntityEventSystem.Instance.Publish(self.DomainScene(), new ProducerReplaceItemEvent { data = self.Parent as Producer });
        }

        public static void GenRandomChooseItemInfo(this ProductionListComponent self)
        {
            if (self.Parent is not Producer producer) return;
            // A copy, because the loop removes ids as it draws them and would otherwise empty the
            // table's own list.
            List<int> ids = new(producer.DocData.ItemIdList);
            while (ids.Count > 0)
            {
                int index = RandomGenerator.RandomNumber(0, ids.Count);
                int id = ids[index];
                // Removing the drawn entry makes this a shuffle: from 3, 5, 8, index 1 yields 5
                // and leaves 3, 8 for the next draw.
                ids.RemoveAt(index);
                self.tempProducerChooseItemInfoList.Add(new ProduceChooseItemInfo { itemId = id, itemPriceIncrease = 0 });
            }
        }
    }

    public static partial class ProducerSystem
    {
        /// <summary>Produces one fish, rare when the draw says so.</summary>
        public static Item GenProductionItem(this Producer self) =>
            self.Require<ProducerRareItemComponent>().IsRareItem() ? self.GenRareItem() : self.GenItem();

        public static Item GenItem(this Producer self) => Make(self, self.Require<ProducerRareItemComponent>().GenItemId(), false);

        public static Item GenRareItem(this Producer self) => Make(self, self.Require<ProducerRareItemComponent>().GenRareItemId(), true);

        private static Item Make(Producer self, int id, bool rare)
        {
            Item item = self.AddChild<Item, int>(id);
            if (rare) item.AddComponent<RareItemComponent>();
            // The income at this moment, so 0 for a producer not bought yet; a level or bonus
            // gained later does not change the stored number.
            item.price = NumericalCalculationComponent.Instance.GetIncome(self);
            self.productionItem = item;
            return item;
        }
    }
}
