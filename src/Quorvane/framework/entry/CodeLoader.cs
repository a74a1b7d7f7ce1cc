using System.Reflection;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>
    /// Registers the game's classes with the event system, adds <see cref="Root"/> with the
    /// root scene's components and publishes <see cref="CodeLoadCompleteEvent"/>, whose handler
    /// runs the game's start-up.
    /// </summary>
    public class CodeLoader : Singleton<CodeLoader>
    {
        /// <summary>Classes registered beside the game's own module (tools and tests add theirs).</summary>
        public static readonly List<Type> ExtraTypes = new();

        public void Start()
        {
            // a window's start builds the event system's tables on a worker while it opens (with no extra classes)
            if (ExtraTypes.Count == 0 && Prefetch.TryTake<EntityEventSystem.Tables>(TypesKey, out var early))
                EntityEventSystem.Instance.Install(early);
            else
                EntityEventSystem.Instance.AddTypes(OrderedTypes());
            StartAsync().Coroutine();
        }

        private const string TypesKey = "the game's classes";

        /// <summary>
        /// Starts listing the game's classes, reading their system attributes and making their
        /// systems, handlers and invokers on a worker (none of them keeps state of its own). A
        /// failure is met where the tables are taken, as if they were built there.
        /// </summary>
        public static void PrefetchTypes()
        {
            var early = Interlocked.Exchange(ref earlyTables, null);
            Prefetch.Start(TypesKey, () => early != null ? early.GetAwaiter().GetResult() : BuildTables());
        }

        // the tables started at the program's start (see ListTypesAhead), until a start takes them
        private static Task<EntityEventSystem.Tables>? earlyTables;

        /// <summary>
        /// Starts building the event system's tables on a worker at once, before the engine starts
        /// (the program does it first thing, with no extra classes); the start's read-ahead then
        /// takes them instead of building its own.
        /// </summary>
        public static void ListTypesAhead()
        {
            // on a thread of its own: queued on the worker pool, it waited behind the pictures' decoding
            if (ExtraTypes.Count == 0 && earlyTables == null)
                earlyTables = Task.Factory.StartNew(BuildTables, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        private static EntityEventSystem.Tables BuildTables()
        {
            var ordered = OrderedTypes();
            return EntityEventSystem.BuildTables(ordered, EntityEventSystem.ScanAttributes(ordered, ScanThreads));
        }

        // the threads that read the classes' attributes (each loads its share of the classes)
        private const int ScanThreads = 4;

        // The game's classes in declaration order, then the extra ones in the order given (one of a
        // name already there takes its place), so system and handler order follows the source
        // and no rename changes it.
        private static List<KeyValuePair<string, Type>> OrderedTypes()
        {
            Dictionary<string, Type> types = GetAssemblyTypes(new[] { typeof(CodeLoader).Assembly });
            foreach (Type t in ExtraTypes)
                if (t.FullName != null) types[t.FullName] = t;
            return types.ToList();
        }

        /// <summary>
        /// Every type of the modules by full name, each module's in declaration order; a later type
        /// of the same name replaces an earlier one in its place.
        /// </summary>
        internal static Dictionary<string, Type> GetAssemblyTypes(IEnumerable<Assembly> modules)
        {
            var types = new Dictionary<string, Type>();
            foreach (Assembly module in modules)
                foreach (var (name, type) in EntityEventSystem.GameTypes(module))
                    types[name] = type;
            return types;
        }

        /// <summary>The root scene's components, in the order they are added.</summary>
        public static List<Action<EntityScene>> RootSceneSteps() => new()
        {
            scene => scene.AddComponent<GlobalComponent>(),
            scene => scene.AddComponent<ResourcesComponent>().Init(GlobalComponent.Instance?.Global?.resourcesReferenceContainer),
            scene => scene.AddComponent<ObjectWait>(),
            scene => scene.AddComponent<SceneObjectPoolContainer>(),
            scene => scene.AddComponent<SaveIOComponent>(),
        };

        private static async GameTask StartAsync()
        {
            Root.SceneSteps = RootSceneSteps();
            Game.AddSingleton<Root>();
            await EntityEventSystem.Instance.PublishAsync(Root.Instance.EntityScene, new CodeLoadCompleteEvent());
        }
    }
}
