using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// Producer progress switches the bonus features on: every level-up and every opening of a
    /// producer offers its config id and level to each feature in a fixed order, and a switch
    /// that is created or loaded re-derives itself from the producer its row names.
    /// </summary>
    public static partial class FeatureContext
    {
        private static EntityScene RootScene(Producer data) => data.DomainScene();

        private static World? CurrentWorld(Producer data) => RootScene(data)?.GetComponent<WorldComponent>()?.GetCurrent();

        private static (int id, int level) Progress(Producer data) =>
            (data.DocData.Id, data.Require<WrapLevelComponent>().level);

        /// <summary>How far apart the rows of one switch lie for consecutive worlds in the feature table.</summary>
        public const int WorldRowStep = 100;

        /// <summary>
        /// The feature row a switch reads. A switch that belongs to a later world (its research,
        /// achievements, progress, catalogue and rare fish) reads that world's own row, the
        /// switch's id plus <see cref="WorldRowStep"/> for each world after the first, when the
        /// table has one: so it names a spot of its own world and is never switched on by the
        /// progress of another. Every other switch reads the row of its id.
        /// </summary>
        public static int RowId(WrapFeatureComponent self)
        {
            int world = 0;
            for (Entity? e = self.Parent; e != null; e = e.Parent == e ? null : e.Parent)
                if (e is World w) { world = w.GetComponent<ConfigIdComponent>()?.configId ?? 0; break; }
            if (world <= 1) return self.configId;
            int id = self.configId + WorldRowStep * (world - 1);
            return ConfigTablesComponent.Instance.tables.TbFeature.GetOrDefault(id) != null ? id : self.configId;
        }

        /// <summary>Offers the producer's id and level to every feature, in order.</summary>
        public static void AllFeatureActivate(Producer data)
        {
            WorldUnlockFeatureActivate(data);
            SideBarFeatureActivate(data);
            RateFeatureActivate(data);
            ResearchFeatureActivate(data);
            WorldProgressFeatureActivate(data);
            AdInterstitialFeatureActivate(data);
            SideBarInformationFeatureActivate(data);
            AchievementFeatureActive(data);
            FlyingObjectFeatureActive(data);
            ProducerRareItemFeatureActive(data);
            IllustratedComponentFeatureActive(data);
            TurntableComponentFeatureActive(data);
            PiggyBankFeatureActivate(data);
        }

        public static void WorldUnlockFeatureActivate(Producer data)
        {
            (int id, int level) = Progress(data);
            RootScene(data)?.GetComponent<WorldComponent>()?.WorldUnlockFeatureActivate(id, level);
        }

        public static void SideBarFeatureActivate(Producer data)
        {
            ConfigIdChildDictComponent? boosts = RootScene(data)?.GetComponent<SideBarAdComponent>()?.GetChildDict();
            if (boosts == null) return;
            (int id, int level) = Progress(data);
            foreach (Entity boost in boosts.dict.Values.ToList())
                if (boost is SideBarAd ad) ad.Activate(id, level);
        }

        public static void RateFeatureActivate(Producer data)
        {
            RateComponent? rate = RootScene(data)?.GetComponent<RateComponent>();
            if (rate == null) return;
            (int id, int level) = Progress(data);
            rate.Activate(id, level, RootScene(data));
        }

        public static void ResearchFeatureActivate(Producer data)
        {
            ResearchComponent? research = data.GetWorld()?.GetComponent<ResearchComponent>();
            if (research == null) return;
            (int id, int level) = Progress(data);
            research.Activate(id, level);
            research.ActivateAddOption(id, level);
        }

        public static void WorldProgressFeatureActivate(Producer data)
        {
            World? world = data.GetWorld();
            if (world == null) return;
            (int id, int level) = Progress(data);
            world.ProgressFeatureActivate(id, level);
        }

        public static void AdInterstitialFeatureActivate(Producer data)
        {
            AdInterstitialComponent? interstitial = RootScene(data)?.GetComponent<AdComponent>()?.GetAdInterstitial();
            if (interstitial == null) return;
            (int id, int level) = Progress(data);
            interstitial.Activate(id, level);
        }

        public static void SideBarInformationFeatureActivate(Producer data)
        {
            SideBarInformationComponent? offers = RootScene(data)?.GetComponent<SideBarInformationComponent>();
            if (offers == null) return;
            (int id, int level) = Progress(data);
            offers.Activate(id, level);
        }

        public static void AchievementFeatureActive(Producer data)
        {
            AchievementComponent? achievements = CurrentWorld(data)?.GetComponent<AchievementComponent>();
            if (achievements == null) return;
            (int id, int level) = Progress(data);
            achievements.Activate(id, level);
        }

        public static void FlyingObjectFeatureActive(Producer data)
        {
            ConfigIdChildDictComponent? gifts = RootScene(data)?.GetComponent<FlyingObjectComponent>()?.GetChildDict();
            if (gifts == null) return;
            (int id, int level) = Progress(data);
            foreach (Entity gift in gifts.dict.Values.ToList())
                if (gift is FlyingObject flying) flying.Activate(id, level);
        }

        public static void ProducerRareItemFeatureActive(Producer data)
        {
            ConfigIdChildDictComponent? lines = CurrentWorld(data)?.GetComponent<ProductionLineComponent>()?.GetChildDict();
            if (lines == null) return;
            (int id, int level) = Progress(data);
            foreach (Entity line in lines.dict.Values.ToList())
                line.GetComponent<ProducerComponent>()?.ActivateProducerRareItemFeature(id, level);
        }

        public static void IllustratedComponentFeatureActive(Producer data)
        {
            IllustratedComponent? catalogue = CurrentWorld(data)?.GetComponent<IllustratedComponent>();
            if (catalogue == null) return;
            (int id, int level) = Progress(data);
            catalogue.Activate(id, level);
        }

        public static void TurntableComponentFeatureActive(Producer data)
        {
            // the turntable's own Activate opens it (Unlock) once its switch is on
            TurntableComponent? turntable = RootScene(data)?.GetComponent<TurntableComponent>();
            if (turntable == null) return;
            (int id, int level) = Progress(data);
            turntable.Activate(id, level);
        }

        public static void PiggyBankFeatureActivate(Producer data)
        {
            PiggyBankComponent? bank = RootScene(data)?.GetComponent<PiggyBankComponent>();
            if (bank == null) return;
            (int id, int level) = Progress(data);
            bank.Activate(id, level);
        }

        /// <summary>The in-game store has no switch; kept for the screens that name it.</summary>
        public static void InGameStoreFeatureActivate(Producer data)
        {
        }

        /// <summary>
        /// The switch turns on when the producer its row names is bought, in a bought world and
        /// line, and has reached the row's level. Only the flag is set: no feature effect runs.
        /// </summary>
        static partial void SelfCheckActivateCore(WrapFeatureComponent self, ref bool turnedOn)
        {
            turnedOn = false;
            if (self.active) return;
            // a producer the tables no longer have cannot turn the switch on
            if (ConfigTablesComponent.Instance.tables.TbProducer.GetOrDefault(self.DocData.ActiveId) is not DocProducer row) return;
            WorldComponent? worlds = self.DomainScene()?.GetComponent<WorldComponent>();
            ConfigIdChildDictComponent? worldDict = worlds?.GetChildDict();
            if (worldDict == null) return;
            World? world = worldDict.Get<World>(row.WorldId);
            if (world == null || world.GetComponent<WrapUnlockComponent>() is not { isUnlock: true }) return;
            ConfigIdChildDictComponent? lineDict = world.GetComponent<ProductionLineComponent>()?.GetChildDict();
            ProductionLine? line = lineDict?.Get<ProductionLine>(row.ProductionLineId);
            if (line == null || line.GetComponent<WrapUnlockComponent>() is not { isUnlock: true }) return;
            ConfigIdChildDictComponent? producerDict = line.GetComponent<ProducerComponent>()?.GetChildDict();
            if (producerDict?.Get(row.Id) is not Producer producer) return;
            if (producer.GetComponent<WrapUnlockComponent>() is not { isUnlock: true }) return;
            WrapLevelComponent? level = producer.GetComponent<WrapLevelComponent>();
            if (level == null) return;
            turnedOn = self.Activate(row.Id, level.level);
        }
    }

    /// <summary>A producer level-up may switch features on before the screens refresh.</summary>
    [Event]
    public class ProducerLevelUpEventFeatureActivate : InstantEvent<ProducerLevelUpEvent>
    {
        protected override void On(EntityScene scene, ProducerLevelUpEvent a)
        {
            if (a.data != null && !a.data.IsDisposed) FeatureContext.AllFeatureActivate(a.data);
        }
    }

    /// <summary>Opening a producer may switch features on before the screens refresh.</summary>
    [Event]
    public class ProducerManualAvailableEventFeatureActive : InstantEvent<ProducerManualAvailableEvent>
    {
        protected override void On(EntityScene scene, ProducerManualAvailableEvent a)
        {
            if (a.data != null && !a.data.IsDisposed) FeatureContext.AllFeatureActivate(a.data);
        }
    }
}
