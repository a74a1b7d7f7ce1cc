namespace Quorvane;

/// <summary>Root-scene component holding the <see cref="Save"/> of each slot (the game uses slot 1).</summary>
public class SaveComponent : Entity, IAwake, IDestroy
{
    public int currentIndex;
    public Dictionary<int, Save> saveFiles = new();
}

public class SaveComponentAwakeSystem : AwakeSystem<SaveComponent>
{
    protected override void Awake(SaveComponent self) => self.currentIndex = 1;
}

public class SaveComponentDestroySystem : DestroySystem<SaveComponent>
{
    protected override void Destroy(SaveComponent self)
    {
        foreach (var save in self.saveFiles.Values) save.Dispose();
        self.saveFiles.Clear();
    }
}

public static class SaveComponentSystem
{
    /// <summary>A new empty <see cref="Save"/> for the slot, a child of the component with a fresh id.</summary>
    public static Save CreateSave(this SaveComponent self, int index)
    {
        var save = self.AddChild<Save, int>(index);
        self.saveFiles.Add(save.index, save);
        return save;
    }

    /// <summary>
    /// Attaches a <see cref="Save"/> just read from the file: it becomes a child of the
    /// component, and each of its top-level components becomes a component of the root scene,
    /// where the loaded subtree rebuilds itself and runs its deserialize systems.
    /// The whole image is checked first, so a save that cannot be attached changes nothing;
    /// should attaching still fail midway, what was attached is taken off again.
    /// </summary>
    public static void Load(this SaveComponent self, Save save)
    {
        ArgumentNullException.ThrowIfNull(save);
        var scene = self.Domain;
        CheckAttachable(self, save, scene);

        self.AddChild(save);
        self.saveFiles.Add(save.index, save);
        var attached = new List<Entity>();
        try
        {
            foreach (var entity in save.entities)
            {
                scene.AddComponent(entity);
                attached.Add(entity);
            }
        }
        catch
        {
            foreach (var entity in attached) scene.RemoveComponent(entity);
            self.saveFiles.Remove(save.index);
            save.Dispose();
            throw;
        }
    }

    private static void CheckAttachable(SaveComponent self, Save save, Entity scene)
    {
        if (self.saveFiles.ContainsKey(save.index))
            throw new ArgumentException($"save slot {save.index} is already loaded");
        var types = new HashSet<Type>();
        foreach (var entity in save.entities)
        {
            if (entity == null) throw new SaveFormatException("the save lists a missing top-level component");
            var type = entity.GetType();
            if (!types.Add(type) || scene.GetComponent(type) != null)
                throw new Exception($"entity already has component: {type.FullName}");
            CheckTree(entity, 0);
        }
    }

    // Every saved set must hold entities, one component per class and one child per id, or the
    // tree would refuse them halfway through attaching.
    private static void CheckTree(Entity entity, int depth)
    {
        if (depth > SaveReader.MaxDepth) throw new SaveFormatException("the saved tree nests too deep");
        if (entity.componentsDB != null)
        {
            var types = new HashSet<Type>();
            foreach (var c in entity.componentsDB)
            {
                if (c == null) throw new SaveFormatException($"{entity.GetType().Name} lists a missing component");
                if (!types.Add(c.GetType())) throw new SaveFormatException($"{entity.GetType().Name} lists two components of class {c.GetType().Name}");
                CheckTree(c, depth + 1);
            }
        }
        if (entity.childrenDB != null)
        {
            var ids = new HashSet<long>();
            foreach (var c in entity.childrenDB)
            {
                if (c == null) throw new SaveFormatException($"{entity.GetType().Name} lists a missing child");
                if (!ids.Add(c.Id)) throw new SaveFormatException($"{entity.GetType().Name} lists two children with id {c.Id}");
                CheckTree(c, depth + 1);
            }
        }
    }

    public static Save? Get(this SaveComponent self, int index) => self.saveFiles.GetValueOrDefault(index);

    public static Save? GetCurrent(this SaveComponent self) => self.Get(self.currentIndex);
}
