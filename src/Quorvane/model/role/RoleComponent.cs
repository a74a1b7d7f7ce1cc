namespace Quorvane;

/// <summary>
/// The player's role: the time of the last save, which offline income measures against.
/// Every write of the save stamps it first.
/// </summary>
[ComponentOf(typeof(EntityScene))]
[SaveType(2001, "componentsDB", "childrenDB", "Id", "lastLoginTime")]
public class RoleComponent : Entity, IAwake, ISerializeToEntity
{
    /// <summary>Seconds since 1970-01-01 UTC.</summary>
    public long lastLoginTime;
}

public class RoleComponentAwakeSystem : AwakeSystem<RoleComponent>
{
    protected override void Awake(RoleComponent self) => self.lastLoginTime = TimeHelper.ClientNowSeconds();
}

public static class RoleComponentSystem
{
    /// <summary>Sets the last-login time to now, in whole seconds.</summary>
    public static void RefreshLastLoginTime(RoleComponent self) => self.lastLoginTime = TimeHelper.ClientNowSeconds();
}
