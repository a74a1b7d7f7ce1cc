namespace Quorvane
{
    public interface ISingleton
    {
        void Register();
        void Destroy();
        bool IsDisposed();
    }

    public interface ISingletonAwake { void Awake(); }
    public interface ISingletonUpdate { void Update(); }
    public interface ISingletonLateUpdate { void LateUpdate(); }
    public interface ISingletonFocus { void Focus(bool hasFocus); }
    public interface ISingletonPause { void Pause(bool pauseStatus); }

    /// <summary>A process-wide service; created and destroyed through <see cref="Game"/>.</summary>
    public abstract class Singleton<T> : ISingleton, IDisposable where T : Singleton<T>
    {
        private bool isDisposed;

        // Set when the singleton registers and cleared when it is destroyed: absent only
        // before the game starts and after it closes, so code that can run then checks it.
        public static T Instance { get; private set; } = null!;

        public virtual void Register()
        {
            if (Instance != null) throw new Exception($"singleton register twice! {typeof(T).Name}");
            Instance = (T)this;
        }

        public virtual void Destroy()
        {
            if (isDisposed) return;
            isDisposed = true;
            Dispose();
            if (ReferenceEquals(Instance, this)) Instance = null!;
        }

        public virtual bool IsDisposed() => isDisposed;

        public virtual void Dispose() { }
    }

    /// <summary>Creates the singletons, drives their per-frame calls and closes them in reverse order.</summary>
    public static class Game
    {
        private static readonly Dictionary<Type, ISingleton> SingletonTypes = new();
        private static readonly Stack<ISingleton> Singletons = new();
        private static readonly List<ISingleton> Updates = new();
        private static readonly List<ISingleton> LateUpdates = new();

        public static T AddSingleton<T>() where T : Singleton<T>, new()
        {
            var singleton = new T();
            AddSingleton(singleton);
            return singleton;
        }

        public static void AddSingleton(ISingleton singleton)
        {
            Type type = singleton.GetType();
            if (SingletonTypes.ContainsKey(type)) throw new Exception($"already exist singleton: {type.Name}");
            SingletonTypes.Add(type, singleton);
            Singletons.Push(singleton);
            singleton.Register();
            if (singleton is ISingletonAwake awake) awake.Awake();
            if (singleton is ISingletonUpdate) Updates.Add(singleton);
            if (singleton is ISingletonLateUpdate) LateUpdates.Add(singleton);
        }

        public static void Update()
        {
            // Index loop: a pass tolerates (but the game never does) additions during it.
            for (int i = 0; i < Updates.Count; i++)
            {
                ISingleton singleton = Updates[i];
                if (singleton.IsDisposed() || singleton is not ISingletonUpdate update) continue;
                long t = Engine.Core.FrameProfile.Begin();
                try { update.Update(); }
                catch (Exception e) { LogPrinter.Error(e); }
                Engine.Core.FrameProfile.End("singleton", singleton.GetType(), t);
            }
        }

        public static void LateUpdate()
        {
            for (int i = 0; i < LateUpdates.Count; i++)
            {
                ISingleton singleton = LateUpdates[i];
                if (singleton.IsDisposed() || singleton is not ISingletonLateUpdate update) continue;
                try { update.LateUpdate(); }
                catch (Exception e) { LogPrinter.Error(e); }
            }
        }

        /// <summary>Destroys the singletons, last created first. Not guarded: a failing dispose stops it.</summary>
        public static void Close()
        {
            while (Singletons.Count > 0)
            {
                ISingleton singleton = Singletons.Pop();
                singleton.Destroy();
            }
            SingletonTypes.Clear();
        }

        /// <summary>
        /// For tests and hosts that start the game more than once in one process: closes every
        /// singleton and forgets the frame lists too, so the next start begins from nothing.
        /// </summary>
        public static void Reset()
        {
            Close();
            Updates.Clear();
            LateUpdates.Clear();
        }
    }
}
