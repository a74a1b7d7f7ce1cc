/*
 * Builds one world's production lines by following the NextId links of the config table, then
 * answers questions about which lines and producers are bought, opened or due. Two registries
 * carry the state: one holds every line, and one nested inside it holds the bought lines, so
 * queries choose between them by whether unbought lines matter. Awake creates both, while a loaded
 * save adds lines it lacks and recreates the nested one; either must run before the queries.
 * Buying goes through a check of the previous line. Caught fish ids and their taken flags are kept
 * beside this and don't depend on the lines.
 */
namespace Quorvane
{
    /// <summary>
    /// The production lines of one world along their chain, and the record of caught fish kinds
    /// (only the first world's record is used).
    /// </summary>
    [SaveType(6031, "componentsDB", "IsGetFishList", "IsGemFishList", "childrenDB", "Id")]
    public class ProductionLineComponent : Entity, IAwake<int>, IDeserialize, ISerializeToEntity, ISaveAfterRead
    {
        /// <summary>
        /// Fish ids in order of first catch; AddFish refuses an id already present, so it adds no
        /// duplicates.
        /// </summary>
        public List<int> IsGetFishList = new();
        /// <summary>
        /// Taken flag per caught fish: AddFish creates the key with false, GemFish turns it to
        /// true.
        /// </summary>
        public Dictionary<int, bool> IsGemFishList = new();

        public void AfterSaveRead(int storedMembers)
        {
            // The fish methods use both collections without a null check, so a read that leaves
            // either one null must be repaired here.
            IsGetFishList ??= new List<int>();
            IsGemFishList ??= new Dictionary<int, bool>();
        }
    }

    public class ProductionLineComponentAwakeSystem : AwakeSystem<ProductionLineComponent, int>
    {
        protected override void Awake(ProductionLineComponent self, int firstConfigId) => self.OnAwake(firstConfigId);
    }

    public class ProductionLineComponentDeserializeSystem : DeserializeSystem<ProductionLineComponent>
    {
        protected override void Deserialize(ProductionLineComponent self) => self.OnDeserialize();
    }

    public static class ProductionLineComponentSystem
    {
        public static void OnAwake(this ProductionLineComponent self, int firstConfigId)
        {
            ConfigIdChildDictComponent dict = self.AddComponent<ConfigIdChildDictComponent>();
            // Nested in the line registry, not in this component, because GetUnlockChildDict looks
            // for it there.
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
            dict.SetFirstConfigId(firstConfigId);
            var table = ConfigTablesComponent.Instance.tables.TbProductionLine;
            // Follows the links, not the table order, and stops at the first id without a row.
            // With rows 1 to 2 to 3 and 3 pointing to 0, where no row 0 exists, it adds 1, 2 and
            // 3. A chain that looped back would never end.
            for (DocProductionLine r = table.GetOrDefault(firstConfigId); r != null; r = table.GetOrDefault(r.NextId))
                dict.AddToDict<ProductionLine>(self, r.Id);
        }

        public static void OnDeserialize(this ProductionLineComponent self)
        {
            ConfigIdChildDictComponent? dict = self.GetChildDict();
            var tables = ConfigTablesComponent.Instance.tables;
            // the world's chain as the tables have it now: lines they added join as in a new game
            if (self.Parent is World world && tables.TbWorld.GetOrDefault(world.GetComponent<ConfigIdComponent>()?.configId ?? 0) is { } row)
                dict.SetFirstConfigId(row.ProductionLineId);
            dict.AddMissing<ProductionLine>(self, ConfigIdChildDictComponentSystem.Chain(dict.firstConfigId, tables.TbProductionLine.GetOrDefault, r => r.NextId), "production line");
            // The bought-lines registry is replaced, not reused, and only after the missing lines
            // have joined, so it is created with the full chain in place.
            dict.RemoveComponent<ConfigIdUnlockChildDictComponent>();
            dict.AddComponent<ConfigIdUnlockChildDictComponent>();
        }

        public static ConfigIdChildDictComponent GetChildDict(this ProductionLineComponent self) => self.Require<ConfigIdChildDictComponent>();

        public static ConfigIdUnlockChildDictComponent GetUnlockChildDict(this ProductionLineComponent self) =>
            self.GetChildDict().Require<ConfigIdUnlockChildDictComponent>();

        public static ProductionLine? GetFirstChild(this ProductionLineComponent self) => self.GetChildDict().GetFirst() as ProductionLine;

        public static ProductionLine? GetChild(this ProductionLineComponent self, int configId) => self.GetChildDict().Get<ProductionLine>(configId);

        public static ProductionLine? GetLastUnlockChild(this ProductionLineComponent self) => self.GetUnlockChildDict().GetLastUnlockChild() as ProductionLine;

        /// <summary>
        /// The line after the last bought one. With nothing bought the result is null, not the
        /// first line.
        /// </summary>
        public static ProductionLine? GetNextUnlockChild(this ProductionLineComponent self)
        {
            ProductionLine? last = self.GetLastUnlockChild();
            return last == null ? null : self.GetChild(last.Require<ConfigIdComponent>().nextConfigId);
        }

        /// <summary>The previous line (if any) is bought, built and has all its producers bought.</summary>
        public static bool CanNextChildShowUnlockInfo(this ProductionLineComponent self, int configId)
        {
            // A line without a predecessor passes at once, which lets the first line of the chain
            // be bought.
            if (self.GetChildDict().GetPre(configId) is not ProductionLine prev) return true;
            return prev.IsAllChildUnlock() && FeatureGroup.IsAvailable(prev);
        }

        public static bool CanUnlockChild(this ProductionLineComponent self, int configId)
        {
            ProductionLine? line = self.GetChild(configId);
            return line != null && self.CanNextChildShowUnlockInfo(configId) && line.CanUnlock();
        }

        public static bool UnlockChild(this ProductionLineComponent self, int configId)
        {
            // The rules are checked again here, so callers may try any id; an unknown one gives
            // false.
            if (!self.CanUnlockChild(configId)) return false;
            return self.GetChild(configId)?.Unlock(self) ?? false;
        }

        /// <summary>Buys the first line when allowed, marks it opened either way, then buys its first producer when allowed.</summary>
        public static void UnlockFirstChild(this ProductionLineComponent self)
        {
            ProductionLine? first = self.GetFirstChild();
            if (first == null) return;
            self.UnlockChild(first.Require<ConfigIdComponent>().configId);
            first.ManualAvailable();
            first.Require<ProducerComponent>().UnlockFirstChild();
        }

        public static void CheckFirstChildManual(this ProductionLineComponent self) =>
            self.GetFirstChild()?.Require<ProducerComponent>().CheckFirstChildManual();

        private static IEnumerable<Producer> UnlockedProducers(ProductionLine line) =>
            line.Require<ProducerComponent>().GetUnlockChildDict().list.OfType<Producer>();

        /// <summary>
        /// True only when the lines are all bought, and their producers are all bought and also
        /// opened by hand.
        /// </summary>
        public static bool AllUnlock(this ProductionLineComponent self)
        {
            if (!self.GetUnlockChildDict().IsAllUnlock()) return false;
            foreach (ProductionLine line in self.GetChildDict().dict.Values.OfType<ProductionLine>())
            {
                if (!line.IsAllChildUnlock()) return false;
                foreach (Producer p in UnlockedProducers(line))
                    if (!FeatureGroup.IsManualAvailable(p)) return false;
            }
            return true;
        }

        /// <summary>
        /// A bought line that is not opened yet is skipped whole, even if one of its producers
        /// could level up.
        /// </summary>
        public static bool HasRedDot(this ProductionLineComponent self)
        {
            foreach (ProductionLine line in self.GetUnlockChildDict().list.OfType<ProductionLine>())
            {
                if (!FeatureGroup.IsManualAvailable(line)) continue;
                foreach (Producer p in UnlockedProducers(line))
                    if (FeatureGroup.IsManualAvailable(p) && (p.CanLevelUp() || p.CanUnlock())) return true;
            }
            return false;
        }

        /// <summary>
        /// A single producer that is not due makes this false; with no bought producers it is true.
        /// </summary>
        public static bool AllIsDue(this ProductionLineComponent self)
        {
            foreach (ProductionLine line in self.GetUnlockChildDict().list.OfType<ProductionLine>())
                foreach (Producer p in UnlockedProducers(line))
                    if (!p.isDue) return false;
            return true;
        }

        /// <summary>
        /// Counts bought producers of bought lines, opened or not: lines with 3 and 2 give 5.
        /// </summary>
        public static int GetAllProducerCount(this ProductionLineComponent self) =>
            self.GetUnlockChildDict().list.OfType<ProductionLine>().Sum(line => line.Require<ProducerComponent>().GetUnlockChildDict().list.Count);

        /// <summary>The producer <paramref name="id2"/> of line <paramref name="id1"/>; an unknown id throws.</summary>
        public static Producer GetProducer(this ProductionLineComponent self, int id1, int id2)
        {
            var line = (ProductionLine)self.GetChildDict().dict[id1];
            return (Producer)line.Require<ProducerComponent>().GetChildDict().dict[id2];
        }

        public static void AddFish(this ProductionLineComponent self, int configId)
        {
            // Leaving early on a repeat catch also protects the taken flag, which the code below
            // would set back to false.
            if (self.IsGetFishList.Contains(configId)) return;
            self.IsGetFishList.Add(configId);
            self.IsGemFishList[configId] = false;
            // a first catch of this fish: the catalogue button shows its red dot
            self.DomainScene()?.GetComponent<UIComponent>()?.GetWindow<UIMain>()?.RefreshIllustratedBtnRedDot();
        }

        public static bool CheckFish(this ProductionLineComponent self, int configId) => self.IsGetFishList.Contains(configId);

        /// <summary>
        /// False both for a fish never caught and for one caught but not yet taken.
        /// </summary>
        public static bool CheckGemFish(this ProductionLineComponent self, int configId) =>
            self.IsGemFishList.TryGetValue(configId, out bool taken) && taken;

        public static void GemFish(this ProductionLineComponent self, int configId)
        {
            // Only a caught fish has a key, so an uncaught id changes nothing.
            if (self.IsGemFishList.ContainsKey(configId)) self.IsGemFishList[configId] = true;
        }

        /// <summary>
        /// Returns a line, despite the name. Later matches overwrite earlier ones: if the first two
        /// bought lines are fully opened and the third only partly, the second is returned.
        /// </summary>
        public static ProductionLine? GetLastManualAvailableCount(this ProductionLineComponent self)
        {
            ProductionLine? found = null;
            foreach (ProductionLine line in self.GetUnlockChildDict().list.OfType<ProductionLine>())
            {
                if (!FeatureGroup.IsManualAvailable(line)) continue;
                // Looks at all producers of the line, not just the bought ones, so one unopened
                // producer rules the line out.
                bool allOpened = line.Require<ProducerComponent>().GetChildDict().dict.Values.All(p => FeatureGroup.IsManualAvailable(p));
                if (allOpened) found = line;
            }
            return found;
        }

        public static ProductionLine? GetCameraDataProductionLine(this ProductionLineComponent self) =>
            self.GetLastManualAvailableCount() ?? self.GetFirstChild();

        /// <summary>
        /// Both the line and the producer must be bought and opened; the list is built anew on each
        /// call.
        /// </summary>
        private static List<Producer> OpenedProducers(ProductionLineComponent self)
        {
            var list = new List<Producer>();
            foreach (ProductionLine line in self.GetUnlockChildDict().list.OfType<ProductionLine>())
            {
                if (!FeatureGroup.IsManualAvailable(line)) continue;
                list.AddRange(UnlockedProducers(line).Where(p => FeatureGroup.IsManualAvailable(p)));
            }
            return list;
        }

        public static Producer? GetRandomProducer(this ProductionLineComponent self)
        {
            List<Producer> list = OpenedProducers(self);
            // The empty case is handled first because no index would be valid in an empty list.
            return list.Count == 0 ? null : list[RandomGenerator.RandomNumber(0, list.Count)];
        }

        public static int GetProducerResetTimes(this ProductionLineComponent self) => OpenedProducers(self).Sum(p => p.GetReset());
    }

    public static class ProductionLineHelper
    {
        /// <summary>
        /// An unknown world id gives null, but the scene itself is required to have its
        /// WorldComponent.
        /// </summary>
        public static ProductionLine? Get(EntityScene scene, int worldId, int productionLineId) =>
            scene.Require<WorldComponent>().GetChild(worldId)?.Require<ProductionLineComponent>().GetChild(productionLineId);
    }
}
