using Quorvane.Engine.Tasks;

namespace Quorvane;

/// <summary>One-time flags with which the guides and first-time hints remember what the player has seen or done.</summary>
public enum GameStatsType
{
    HasGotMoney = 0,
    HasGotGem = 1,
    HasGotMusicalCoin = 2,
    HasEnterGame = 3,
    HasWorldProgress = 4,
    HasClickGreat = 5,
    HasClickResearchBtn = 6,
    HasMoneyUpgradeResearch = 7,
    HasClickSaleBtn = 8,
    HasSecondClickSaleBtn = 9,
    HasRate = 10,
    HasClickUnlockFirstChildBtn = 11,
    HasClickOpenUpgradeBtn = 12,
    HasSecondClickOpenUpgradeBtn = 13,
    HasClickRareItem = 14,
    HasClickTurntableBtn = 15,
    HasClickSwitchBtn = 16,
    HasClickPiggyBankBtn = 17,
    HasClickIllustratedBtn = 18,
    HasClickAchievementBtn = 19,
    HasClickUpgradeProducerBtn = 20,
    HasSecondClickUpgradeProducerBtn = 21,
    HasClickCloseUpgradeBtn = 22,
    HasSecondClickCloseUpgradeBtn = 23,
    FirstTimeProduction = 24,
    HasClickRewardInEnvironmentBtn = 25,
    HasClickFlyingObjectBtn = 26,
    HasClickUnlockProductionLineBtn = 27,
    HasOverGuide = 28,
    HasOverFirstCashierGuide = 29,
    HasGotSaleMoney = 30,
    HasClickProducer = 31,
    HasClickCustomer = 32,
    HasClickCashier = 33,
    HasClickRareFishCustomer = 34,
    HasManualFish = 35,
    HasClickProducerUnlock = 36,
}

/// <summary>
/// The saved one-time flags; a key is added the first time it is touched and never removed.
/// Saved only as one of the save's top-level components, so it carries no saved marker.
/// </summary>
[ComponentOf(typeof(EntityScene))]
[SaveType(9001, "componentsDB", "boolDict", "childrenDB", "Id")]
public class GameStatsComponent : Entity, IAwake, ISaveAfterRead
{
    /// <summary><see cref="GameStatsType"/> value to flag.</summary>
    public Dictionary<int, bool> boolDict = new();

    // an image without the map still gets one to add flags to
    public void AfterSaveRead(int storedMembers) => boolDict ??= new Dictionary<int, bool>();
}

public static class GameStatsComponentSystem
{
    /// <summary>Adds the flag as false when missing; true when it was added.</summary>
    public static bool TryAdd(this GameStatsComponent self, GameStatsType type) => self.boolDict.TryAdd((int)type, false);

    public static void SetBool(this GameStatsComponent self, GameStatsType type)
    {
        self.TryAdd(type);
        self.boolDict[(int)type] = true;
    }

    public static void SetBoolFalse(this GameStatsComponent self, GameStatsType type)
    {
        self.TryAdd(type);
        self.boolDict[(int)type] = false;
    }

    /// <summary>The flag; false when it was never touched (nothing is added).</summary>
    public static bool GetBool(this GameStatsComponent self, GameStatsType type) =>
        self.boolDict.TryGetValue((int)type, out bool value) && value;

    /// <summary>Adds the flag when missing and sets it once the value is above 0; never clears it.</summary>
    public static void CheckValue(this GameStatsComponent self, GameStatsType type, double value)
    {
        self.TryAdd(type);
        if (value > 0) self.SetBool(type);
    }
}

/// <summary>The one-time flags of the scene an entity belongs to (none outside a scene with flags).</summary>
public static class GameStats
{
    public static GameStatsComponent? Of(Entity self) => self?.DomainScene()?.GetComponent<GameStatsComponent>();

    public static bool Has(Entity self, GameStatsType type) => Of(self)?.GetBool(type) ?? false;

    public static void Mark(Entity self, GameStatsType type) => Of(self)?.SetBool(type);

    /// <summary>Sets the flag if it is not yet set; true when this call set it (a button's first click, say).</summary>
    public static bool MarkFirst(Entity self, GameStatsType type)
    {
        GameStatsComponent? stats = Of(self);
        if (stats == null || stats.GetBool(type)) return false;
        stats.SetBool(type);
        return true;
    }
}

/// <summary>The first money marks <see cref="GameStatsType.HasGotMoney"/>.</summary>
[Event]
public class MoneyRefreshEventEventStatsRefresh : AEvent<MoneyRefreshEvent>
{
    protected override GameTask Run(EntityScene scene, MoneyRefreshEvent a)
    {
        scene.GetComponent<GameStatsComponent>()?.CheckValue(GameStatsType.HasGotMoney, a.newData);
        return GameTask.CompletedTask;
    }
}

public static class GameInfo
{
    /// <summary>The game's short name from the common settings; an empty or missing one is logged.</summary>
    public static string? GetGameShortenedName()
    {
        string? name = ConfigTablesComponent.Instance?.tables?.TbCommonConfig.GameShortenedName;
        if (string.IsNullOrEmpty(name)) LogPrinter.Error("游戏缩写名没有配置，请在<全局常量配置表>配置正式缩写名");
        return name;
    }
}
