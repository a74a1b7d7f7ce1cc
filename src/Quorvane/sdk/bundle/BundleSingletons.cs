using System.Collections;
using Quorvane.Engine.Core;

namespace Quorvane
{
    /// <summary>
    /// Base of the bundle's scene component singletons. <see cref="Instance"/> finds a live
    /// component in the loaded scenes or creates an object named after the type with one on it
    /// (kept alive across scene loads). A second component destroys itself.
    /// </summary>
    public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
    {
        private static T? instance;

        public static T Instance
        {
            get
            {
                if (instance.Alive()) return instance;
                instance = SceneObject.FindComponentOfType<T>(includeInactive: true);
                if (instance == null)
                {
                    var obj = new SceneObject(typeof(T).Name);
                    EngineObject.KeepAlive(obj);
                    instance = (T)obj.AddComponent(typeof(T));
                }
                return instance;
            }
        }

        /// <summary>True while a live instance exists (asking does not create one).</summary>
        public static bool HasInstance => instance.Alive() || SceneObject.FindComponentOfType<T>(true) != null;

        protected sealed override void Awake()
        {
            if (!instance.Alive()) instance = (T)this;
            else if (!ReferenceEquals(instance, this))
            {
                TamselLog.LogW(TamselLog.TAG, "has instance destory " + typeof(T).Name);
                // Only an object made for this component goes with it: a duplicate added to an
                // object that carries other scripts (the bundle's root) must not take them down.
                bool alone = Transform.ChildCount == 0 && SceneObject.Components.All(c => c == this || c is Transform || c.IsDestroyed);
                EngineObject.Destroy(alone ? SceneObject : this);
                return;
            }
            OnCreate();
        }

        /// <summary>Runs once for the instance when it is created.</summary>
        protected virtual void OnCreate() { }
    }

    /// <summary>Hosts the bundle's frame-stepped routines.</summary>
    public sealed class TamselCoDelegator : SingletonBehaviour<TamselCoDelegator>
    {
        private readonly List<(IEnumerator body, Routine handle, string name)> running = new();

        public Routine RunRoutine(IEnumerator routine)
        {
            running.RemoveAll(r => r.handle.Done);
            var handle = StartRoutine(routine);
            if (!handle.Done) running.Add((routine, handle, NameOf(routine)));
            return handle;
        }

        public void StopRoutineEx(IEnumerator routine)
        {
            foreach (var r in running.Where(r => ReferenceEquals(r.body, routine)).ToList()) Stop(r);
        }

        public void StopRoutineEx(Routine handle)
        {
            if (handle == null) return;
            foreach (var r in running.Where(r => ReferenceEquals(r.handle, handle)).ToList()) Stop(r);
            StopRoutine(handle);
        }

        /// <summary>Stops the routines started from the iterator method of that name.</summary>
        public void StopRoutineEx(string name)
        {
            foreach (var r in running.Where(r => r.name == name).ToList()) Stop(r);
        }

        private void Stop((IEnumerator body, Routine handle, string name) r)
        {
            StopRoutine(r.handle);
            running.Remove(r);
        }

        // An iterator's class is named "<Method>d__N" ("<Outer>g__Method|N_M" for a local function).
        private static string NameOf(IEnumerator routine)
        {
            string n = routine.GetType().Name;
            int g = n.IndexOf("g__", StringComparison.Ordinal);
            if (g >= 0)
            {
                int bar = n.IndexOf('|', g);
                return bar > g ? n.Substring(g + 3, bar - g - 3) : n[(g + 3)..];
            }
            int a = n.IndexOf('<'), b = n.IndexOf('>');
            return a >= 0 && b > a ? n.Substring(a + 1, b - a - 1) : n;
        }
    }
}

namespace Quorvane.Bundles.Internal
{
    /// <summary>Marker base of the bundle's plain singletons.</summary>
    public class ISingleton
    {
    }

    /// <summary>A plain singleton of the bundle, made with its default constructor on first access.</summary>
    public abstract class Singleton<T> : ISingleton where T : Singleton<T>, new()
    {
        private static T? instance;

        public static T Instance => instance ??= new T();

        /// <summary>Forgets the instance (tests start the bundle more than once in one process).</summary>
        internal static void ResetInstance() => instance = null;
    }
}
