namespace Quorvane
{
    /// <summary>
    /// The wallet: money, gems and musical coins of the player. Every change of a balance goes
    /// through the three property setters, which round money, stop at zero, mark the first-time
    /// statistic and announce the new value.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(9006, "componentsDB", "childrenDB", "Id", "money", "gem", "musicalCoin", "languageType", "lastLoginTime",
        "hasRate", "musicOn", "soundOn", "vibrationOn")]
    public class PlayerInfoComponent : Entity, IAwake, ISerializeToEntity
    {
        /// <summary>Always a whole number, never below 0 after a change through <see cref="Money"/>.</summary>
        public double money;
        public int gem;
        public int musicalCoin;

        // Written at creation and saved; the live settings and login time are those of
        // SettingComponent and RoleComponent.
        public int languageType;
        public long lastLoginTime;
        public bool hasRate;
        public bool musicOn = true;
        public bool soundOn = true;
        public bool vibrationOn = true;

        public double Money
        {
            get => money;
            set
            {
                if (!WalletRules.TryRoundMoney(value, "money", out double rounded)) return;
                money = Math.Max(0, rounded);
                WalletRules.MarkStat(this, GameStatsType.HasGotMoney, money);
                EntityEventSystem.Instance.Publish(this.DomainScene(), new MoneyRefreshEvent { newData = rounded });
            }
        }

        public int Gem
        {
            get => gem;
            set
            {
                gem = Math.Max(0, value);
                WalletRules.MarkStat(this, GameStatsType.HasGotGem, gem);
                EntityEventSystem.Instance.Publish(this.DomainScene(), new GemRefreshEvent { newData = value });
            }
        }

        public int MusicalCoin
        {
            get => musicalCoin;
            set
            {
                musicalCoin = Math.Max(0, value);
                WalletRules.MarkStat(this, GameStatsType.HasGotMusicalCoin, musicalCoin);
                EntityEventSystem.Instance.Publish(this.DomainScene(), new MusicalCoinRefreshEvent { newData = value });
            }
        }

        public LanguageType LanguageType
        {
            get => (LanguageType)languageType;
            set => languageType = (int)value;
        }

        public bool HasRate
        {
            get => hasRate;
            set => hasRate = value;
        }

        public void SaveLastLoginTime() => lastLoginTime = TimeHelper.ClientNowSeconds();
    }

    public class PlayerInfoComponentAwakeSystem : AwakeSystem<PlayerInfoComponent>
    {
        protected override void Awake(PlayerInfoComponent self)
        {
            self.gem = 0;
            self.musicalCoin = 0;
            self.money = WalletRules.OriginMoney();
            self.languageType = (int)LanguageType.En;
            self.hasRate = false;
            self.lastLoginTime = TimeHelper.ClientNowSeconds();
        }
    }

    /// <summary>
    /// A second saved money field with the wallet's money rules. Created with the save and
    /// kept in it; the wallet is <see cref="PlayerInfoComponent"/>. Like the save database it is
    /// saved only as one of the save's top-level components, so it carries no saved marker.
    /// </summary>
    [ComponentOf(typeof(EntityScene))]
    [SaveType(2002, "componentsDB", "childrenDB", "Id", "money")]
    public class CurrencyComponent : Entity, IAwake
    {
        public double money;

        public double Money
        {
            get => money;
            set
            {
                if (!WalletRules.TryRoundMoney(value, "money", out double rounded)) return;
                money = Math.Max(0, rounded);
                WalletRules.MarkStat(this, GameStatsType.HasGotMoney, money);
                EntityEventSystem.Instance.Publish(this.DomainScene(), new MoneyRefreshEvent { newData = rounded });
            }
        }
    }

    public class CurrencyComponentAwakeSystem : AwakeSystem<CurrencyComponent>
    {
        protected override void Awake(CurrencyComponent self) => self.money = WalletRules.OriginMoney();
    }

    /// <summary>Rules shared by the money setters.</summary>
    internal static class WalletRules
    {
        public static double OriginMoney() => ConfigTablesComponent.Instance.tables.TbCommonConfig.OriginMoney;

        /// <summary>
        /// Rounds to the nearest whole number, halves to the even neighbour. A request that is
        /// not a number is refused with an error: stored, it would freeze the balance for good.
        /// An infinite one stops at the largest finite amount, so the balance stays a number.
        /// </summary>
        public static bool TryRoundMoney(double value, string what, out double rounded)
        {
            if (double.IsNaN(value))
            {
                LogPrinter.Error($"refused to set {what} to NaN; the balance stays as it was");
                rounded = 0;
                return false;
            }
            if (double.IsInfinity(value))
            {
                // an overflowing sum would stay infinite for good: the balance stops at the largest amount instead
                LogPrinter.Warning($"{what} was asked to become {value}; it stops at the largest amount");
                value = Math.Clamp(value, double.MinValue, double.MaxValue);
            }
            rounded = Math.Round(value, MidpointRounding.ToEven);
            return true;
        }

        public static void MarkStat(Entity wallet, GameStatsType type, double value)
        {
            GameStatsComponent? stats = wallet.DomainScene()?.GetComponent<GameStatsComponent>();
            if (stats != null) GameStatsComponentSystem.CheckValue(stats, type, value);
        }

        /// <summary>Integer sum that stops at the int range instead of wrapping around.</summary>
        public static int SaturatingAdd(int a, int b)
        {
            long sum = (long)a + b;
            return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
        }
    }

    public static class PlayerInfoComponentSystem
    {
        private static PlayerInfoComponent Wallet(PlayerInfoComponent self) =>
            self.DomainScene()?.GetComponent<PlayerInfoComponent>() ?? self;

        /// <summary>Adds an amount (a negative one lowers the balance, which stops at 0); false for an unknown currency.</summary>
        public static bool AddCurrency(this PlayerInfoComponent self, CurrencyInfo info)
        {
            PlayerInfoComponent w = Wallet(self);
            switch (info.type)
            {
                case CurrencyType.MusicalCoin:
                    w.MusicalCoin = WalletRules.SaturatingAdd(w.musicalCoin, info.value);
                    return true;
                case CurrencyType.Gem:
                    w.Gem = WalletRules.SaturatingAdd(w.gem, info.value);
                    return true;
                case CurrencyType.Money:
                    w.Money = w.money + info.doubleValue;
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>Takes the amount when the wallet holds it; otherwise (or for an unknown currency) false and nothing changes.</summary>
        public static bool Cost(this PlayerInfoComponent self, CurrencyInfo info)
        {
            PlayerInfoComponent w = Wallet(self);
            switch (info.type)
            {
                case CurrencyType.MusicalCoin:
                    if (w.musicalCoin < info.value) return false;
                    w.MusicalCoin = w.musicalCoin - info.value;
                    return true;
                case CurrencyType.Gem:
                    if (w.gem < info.value) return false;
                    w.Gem = w.gem - info.value;
                    return true;
                case CurrencyType.Money:
                    if (!(w.money >= info.doubleValue)) return false;
                    w.Money = w.money - info.doubleValue;
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>Whether the wallet holds the amount; an unknown currency (None included) answers true.</summary>
        public static bool CanCost(this PlayerInfoComponent self, CurrencyInfo info)
        {
            PlayerInfoComponent w = Wallet(self);
            return info.type switch
            {
                CurrencyType.Money => w.money >= info.doubleValue,
                CurrencyType.Gem => w.gem >= info.value,
                CurrencyType.MusicalCoin => w.musicalCoin >= info.value,
                _ => true,
            };
        }
    }

    /// <summary>Shortcuts to the wallet of the root scene.</summary>
    public static class NumericHelper
    {
        private static PlayerInfoComponent RootWallet() => Root.Instance.EntityScene.Require<PlayerInfoComponent>();

        public static void AddCurrency(CurrencyInfo info) => RootWallet().AddCurrency(info);

        public static bool CostCurrency(CurrencyInfo info) => RootWallet().Cost(info);

        public static bool CanCurrencyCost(CurrencyInfo info) => RootWallet().CanCost(info);

        public static double GetMoney() => RootWallet().money;

        public static int GetGem() => RootWallet().gem;

        public static int GetMusicalCoin() => RootWallet().musicalCoin;
    }
}
