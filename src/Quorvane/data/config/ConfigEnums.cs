namespace Quorvane;

// The enums of the configuration tables. Value names are sent as analytics arguments, so
// they are spelled as the designers and the analytics dashboards know them.

public enum CurrencyType { None = 0, Money = 1, Gem = 2, MusicalCoin = 3 }

public enum AchievementItemType { TheProductionSpeedOfAllItems = 0, ThePriceOfAllTheItems = 1, CustomerIncrease = 2 }

public enum AdType { None = 0, Reward = 1, Interstitial = 2 }

public enum EFlyingObjectType { FreeMoney = 1, AutomaticCollection = 2 }

public enum ERewardType
{
    None = 0, Money = 1, Gem = 2, Prop = 3, Gift = 4, AdTicket = 5, MusicalCoin = 6, AlarmClock = 7, Star = 8,
    PassPoints = 9, GemPig = 10, UnlockGift = 11, AudieceLimit = 12, AutoLikeMachine = 13, RandomGift = 14, Music = 15,
}

public enum ESideBarAdType { DoubleIncome = 1, DoubleSpeed = 2 }

public enum ESideBarInformationType { QingWa = 0, BangShouYa = 1, YuEr = 2, YuGan = 3, ZhangYu = 4 }

public enum ESpecialAdType { SuperAdvertise = 1, EasyLike = 2, HotLive = 3, SeniorConductor = 4 }

public enum ResearchItemType
{
    TheProbabilityOfAnItemFlashing = 0, ProductionLinePrice = 1, ProductionLineSpeed = 2,
    CustomerFishCount = 3, CustomerTicketCount = 4, CustomerSpeed = 5,
}

public enum ResearchPageType { One = 0, Two = 1 }

public enum TurntableRewardType { None = 0, Money = 1, Diamond = 2, Prop = 3, Redouble = 4 }
