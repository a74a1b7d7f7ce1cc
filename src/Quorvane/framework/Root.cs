namespace Quorvane
{
    /// <summary>
    /// Holds the root scene "RootScene" and the registry of every live entity by instance id.
    /// </summary>
    public class Root : Singleton<Root>, ISingletonAwake, ISingletonFocus, ISingletonPause
    {
        /// <summary>
        /// The components the root scene receives when <see cref="Root"/> awakes, in this order.
        /// Each step adds one component (generic AddComponent: not pooled, no awake arguments).
        /// Start-up code that owns the other root components (global settings, resources,
        /// scene-object pools, save I/O) puts its steps here, in the order it needs, before it
        /// adds <see cref="Root"/>; <see cref="DefaultSceneSteps"/> gives the framework's own.
        /// </summary>
        public static List<Action<EntityScene>> SceneSteps = DefaultSceneSteps();

        /// <summary>Saves the game at once; called first when <see cref="Root"/> is destroyed and when focus is lost. None by default.</summary>
        public static Action? SaveImmediate;

        public static List<Action<EntityScene>> DefaultSceneSteps() => new()
        {
            scene => scene.AddComponent<ObjectWait>(),
        };

        private readonly Dictionary<long, Entity> allEntities = new();

        public Dictionary<long, Entity> AllEntities => allEntities;

        /// <summary>The root scene; created on awake, so present whenever the game runs.</summary>
        public EntityScene EntityScene { get; private set; } = null!;

        public void Awake()
        {
            EntityScene = EntitySceneFactory.CreateScene("RootScene", null);
            foreach (Action<EntityScene> step in SceneSteps) step(EntityScene);
        }

        public override void Dispose()
        {
            SaveImmediate?.Invoke();
            EntityScene?.Dispose();
        }

        public void Add(Entity entity) => allEntities.Add(entity.InstanceId, entity);

        public void Remove(long instanceId) => allEntities.Remove(instanceId);

        public Entity? Get(long instanceId) => allEntities.TryGetValue(instanceId, out Entity? component) ? component : null;

        public void Focus(bool hasFocus)
        {
            EntityEventSystem.Instance.Publish(EntityScene, new AppFocusEvent { isFocus = hasFocus });
            if (!hasFocus) SaveImmediate?.Invoke();
        }

        public void Pause(bool pauseStatus)
        {
            EntityEventSystem.Instance.Publish(EntityScene, new AppPauseEvent { isPause = pauseStatus });
        }
    }
}
