namespace Quorvane
{
    /// <summary>
    /// Income earned while the game was closed: a share of the income per second for every full
    /// unit of time away, counted up to a cap, offered once when the player comes back. Added at
    /// every game entry and never saved; the offer is computed on the first request of a run.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    public class OfflineRevenueComponent : Entity, IAwake
    {
        /// <summary>The computed offer; 0 or below means nothing is computed or there is nothing to offer.</summary>
        public double cacheRewardValue;
    }

    public static class OfflineRevenueComponentSystem
    {
        private static TbOfflineRevenueConfig Config => ConfigTablesComponent.Instance.tables.TbOfflineRevenueConfig;

        /// <summary>The offer; computed first when nothing positive is cached.</summary>
        public static double GetRewardValue(this OfflineRevenueComponent self)
        {
            if (self.cacheRewardValue <= 0) self.CalRewardValue();
            return self.cacheRewardValue;
        }

        /// <summary>
        /// The offer from the seconds since the last save: whole units of the unit length, the
        /// time counted at most up to the cap, each unit paying the income of a number of seconds.
        /// Without a wallet in the scene the cache keeps its value.
        /// </summary>
        public static void CalRewardValue(this OfflineRevenueComponent self)
        {
            EntityScene scene = self.DomainScene();
            if (scene?.GetComponent<PlayerInfoComponent>() == null) return;
            long lastLoginTime = scene.GetComponent<RoleComponent>()?.lastLoginTime ?? TimeHelper.ClientNowSeconds();
            long now = TimeHelper.ClientNowSeconds();
            long elapsed = now - lastLoginTime;
            long counted = Math.Min(elapsed, (long)Config.OfflineRevenueMaxDuration);
            long unit = Config.OfflineRevenueCalDuration;
            long units = unit == 0 ? 0 : counted / unit;
            self.cacheRewardValue = self.GetOfflineRevenue() * units;
        }

        /// <summary>The offer taken with an advertisement; computes nothing.</summary>
        public static double GetAdRewardValue(this OfflineRevenueComponent self) => self.cacheRewardValue * Config.OfflineRevenueAdMul;

        public static int GetOfflineAdMul(this OfflineRevenueComponent self) => Config.OfflineRevenueAdMul;

        /// <summary>What one unit of time away pays: the total income per second times the multiplier.</summary>
        public static double GetOfflineRevenue(this OfflineRevenueComponent self) =>
            (NumericalCalculationComponent.Instance?.GetTotalIncomeInSecond() ?? 0) * Config.OfflineRevenueMul;

        public static int GetOfflineRevenueMaxDuration(this OfflineRevenueComponent self) => Config.OfflineRevenueMaxDuration;

        public static int GetOfflineRevenueCalDuration(this OfflineRevenueComponent self) => Config.OfflineRevenueCalDuration;

        /// <summary>Pays the offer and clears it. An offer of 0 or below pays nothing (it never takes money).</summary>
        public static void ClaimReward(this OfflineRevenueComponent self) => Pay(self, self.cacheRewardValue);

        /// <summary>Pays the offer times the advertisement multiplier and clears it; a non-positive offer pays nothing.</summary>
        public static void ClaimAdReward(this OfflineRevenueComponent self) => Pay(self, self.GetAdRewardValue());

        private static void Pay(OfflineRevenueComponent self, double amount)
        {
            // a clock set back gives a negative offer; paying it would take money from the wallet
            bool paid = self.cacheRewardValue > 0 && amount > 0;
            if (paid) NumericHelper.AddCurrency(new CurrencyInfo(CurrencyType.Money, amount, 0));
            self.cacheRewardValue = 0;
            if (paid) Settle(self);
        }

        /// <summary>
        /// A claim is final: the time away it paid for ends now, and the money and the new
        /// last-login time are written to the save file together at once. Otherwise a game that
        /// dies before the next autosave, or an offer made again later in the same run, would
        /// pay the same time away twice. A write that fails is in the log; the claim and the new
        /// time then go with the next save.
        /// </summary>
        private static void Settle(OfflineRevenueComponent self)
        {
            EntityScene scene = self.DomainScene();
            RoleComponent? role = scene?.GetComponent<RoleComponent>();
            if (role != null) RoleComponentSystem.RefreshLastLoginTime(role);
            SaveIOComponent? io = scene?.GetComponent<SaveIOComponent>();
            if (io == null || io.SaveComponent == null) return;
            try { io.SaveImmediate(); }
            catch (Exception) { /* logged by the save */ }
        }
    }
}
