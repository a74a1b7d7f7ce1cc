using System.Reflection;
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
            Dictionary<string, Type> types = GetAssemblyTypes(new[] { typeof(CodeLoader).Assembly });
            foreach (Type t in ExtraTypes)
                if (t.FullName != null) types[t.FullName] = t;
            // Sorted by full name, so system and handler order is the same from build to build.
            var ordered = types.ToList();
            ordered.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            EntityEventSystem.Instance.AddTypes(ordered);
            StartAsync().Coroutine();
        }

        /// <summary>Every type of the modules by full name; a later type of the same name replaces an earlier one.</summary>
        internal static Dictionary<string, Type> GetAssemblyTypes(IEnumerable<Assembly> modules)
        {
            var types = new Dictionary<string, Type>();
            foreach (Assembly module in modules)
            {
                foreach (Type type in module.GetTypes())
                {
                    if (type.FullName == null) continue;
                    types[type.FullName] = type;
                }
            }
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
