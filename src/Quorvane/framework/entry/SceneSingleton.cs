using Quorvane.Engine.Core;

namespace Quorvane
{
    /// <summary>
    /// A script of which one copy lives for the whole run: the first copy created becomes the
    /// instance and is kept alive across scene loads; later copies stay inert.
    /// The script must sit on a root object of its scene.
    /// </summary>
    public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
    {
        protected static T? _instance;

        public static T? Instance => _instance;

        public Transform SelfTransform { get; private set; } = null!;

        protected sealed override void Awake()
        {
            if (_instance != null && _instance.Alive() && _instance.SceneObject.Alive()) return;
            EngineObject.KeepAlive(SceneObject);
            _instance = (T)this;
            SelfTransform = Transform;
            OnAwake();
        }

        protected virtual void OnAwake() { }

        /// <summary>Forgets the instance (tests that start the game more than once in one process).</summary>
        internal static void ResetInstance() => _instance = null;
    }
}
