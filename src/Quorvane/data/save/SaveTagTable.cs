namespace Quorvane;

/// <summary>
/// The union tags of the save file, by class name. They are part of the file format: a saved
/// class of the game must declare exactly its tag here (its <see cref="SaveTypeAttribute"/>
/// is checked against this table when the codec first meets it), and a tag is never reused.
/// </summary>
public static class SaveTagTable
{
    public static readonly IReadOnlyDictionary<string, int> Tags = new Dictionary<string, int>
    {
        ["Save"] = 1,
        ["AvailableComponent"] = 1001, ["ManualAvailableComponent"] = 1002, ["WrapUnlockComponent"] = 1003,
        ["ConfigIdChildDictComponent"] = 1004, ["WrapDailyTimes"] = 1005, ["WrapFeatureComponent"] = 1006,
        ["WrapLevelComponent"] = 1007, ["WrapProgressComponent"] = 1008, ["WrapStarComponent"] = 1009,
        ["ConfigIdComponent"] = 1010, ["WrapRepeatedRestTimer"] = 1011, ["WrapResetComponent"] = 1012,
        ["RoleComponent"] = 2001, ["CurrencyComponent"] = 2002,
        ["AdComponent"] = 3001, ["AdTicketComponent"] = 3002, ["AdInterstitialComponent"] = 3003, ["SideBarAd"] = 3004,
        ["SideBarAdComponent"] = 3005, ["SpecialAd"] = 3006, ["SpecialAdComponent"] = 3007, ["TurntableComponent"] = 3008,
        ["RedoubleTurntable"] = 3009, ["LuckyTurntable"] = 3010,
        ["ResearchComponent"] = 4001, ["ResearchItem"] = 4002, ["ResearchPage"] = 4003,
        ["SideBarInformationComponent"] = 5001, ["PiggyBankComponent"] = 5002, ["DiamondBankComponent"] = 5003,
        ["WorldComponent"] = 6001, ["World"] = 6002,
        ["IllustratedComponent"] = 6011, ["Illustrated"] = 6012,
        ["ProductionLineComponent"] = 6031, ["ProductionLine"] = 6032,
        ["ProducerComponent"] = 6061, ["Producer"] = 6062, ["ProductionListComponent"] = 6063,
        ["AchievementComponent"] = 7001, ["Achievement"] = 7002, ["FlyingObjectComponent"] = 7003, ["FlyingObject"] = 7004,
        ["CashierCounterComponent"] = 7005, ["CashierCounter"] = 7006, ["ManualFishing"] = 7007,
        ["GameStatsComponent"] = 9001,
        ["RateComponent"] = 9003, ["TimeCycleComponent"] = 9004, ["DailyMidnightCycleComponent"] = 9005,
        ["PlayerInfoComponent"] = 9006, ["SettingComponent"] = 9007,
        ["DBComponent"] = 10001, ["DBCollection"] = 10002,
    };

    /// <summary>Saved classes that have a reader and writer but no tag: never an entity value of a set or map.</summary>
    public static readonly IReadOnlyCollection<string> Untagged = new[] { "CustomerComponent", "Unit", "WorldProgressComponent", "WorldProgressRewardInfo" };
}
