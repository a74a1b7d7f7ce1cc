namespace Quorvane;

/// <summary>
/// The saved root of one slot: the slot index and the top-level saved components of the root
/// scene. It does not own those components (the root scene does); the set only names them.
/// </summary>
[SaveType(1, "componentsDB", "index", "childrenDB", "Id", "entities")]
public class Save : Entity, IAwake<int>, ISaveAfterRead
{
    public int index;
    public HashSet<Entity> entities = new();

    public int Index => index;

    // an image from before the set existed still gets a set to add components to
    public void AfterSaveRead(int storedMembers) => entities ??= new HashSet<Entity>();
}

public class SaveAwakeSystem : AwakeSystem<Save, int>
{
    protected override void Awake(Save self, int index) => self.index = index;
}

public static class SaveSystem
{
    /// <summary>Names a top-level component for saving; adding it twice changes nothing.</summary>
    public static void AddEntity(Save self, Entity entity) => self.entities.Add(entity);
}
