using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;

namespace Quorvane.Engine.Core;

/// <summary>A scene load in progress: awaitable, and a routine can yield it.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal readonly GameTask<Scene> task = GameTask<Scene>.Create();
    internal readonly string name;

    internal SceneLoadOperation(string name) => this.name = name;

    public bool IsDone => task.IsCompleted;
    public bool KeepWaiting => !IsDone;
    public Scene? Scene { get; internal set; }

    public GameTask<Scene> GetAwaiter() => task;
}

/// <summary>
/// The loaded scenes. Scenes are data files ("scenes/NAME.yaml" in the content folder)
/// read by the scene reader that the template module installs. Loading a scene replaces the
/// loaded ones; objects kept alive move to the scene "KeepAlive", which is never unloaded.
/// </summary>
public static class SceneManager
{
    private static readonly List<Scene> loaded = new();
    private static Scene? keepAlive;
    private static readonly Queue<SceneLoadOperation> pending = new();

    /// <summary>Builds the objects of a scene file into the given (empty, active) scene. Installed by the template module.</summary>
    public static Action<string, Scene>? SceneReader { get; set; }

    public static Scene? ActiveScene { get; private set; }

    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised after a scene has been loaded and its objects awoken.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Back to one empty scene (hosts call it at start; tests between cases).</summary>
    public static void Reset(string firstSceneName = "Untitled")
    {
        foreach (var s in loaded.ToArray()) DestroyScene(s);
        loaded.Clear();
        pending.Clear();
        keepAlive = null;
        ActiveScene = new Scene(firstSceneName);
        loaded.Add(ActiveScene);
    }

    /// <summary>Loads a scene now, replacing the loaded ones (kept-alive objects stay).</summary>
    public static Scene LoadScene(string name)
    {
        if (SceneReader == null) throw new InvalidOperationException("no scene reader installed");
        foreach (var s in loaded.ToArray())
        {
            if (s == keepAlive) continue;
            DestroyScene(s);
            loaded.Remove(s);
        }
        var scene = new Scene(name);
        loaded.Add(scene);
        HierarchyChanges.Bump();
        ActiveScene = scene;
        StartTimeline.Mark("loading the scene " + name);
        SceneReader(name, scene);
        SceneLoaded?.Invoke(scene);
        StartTimeline.Mark("the scene " + name + " loaded");
        return scene;
    }

    /// <summary>Starts a load that happens at the start of the next frame.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        pending.Enqueue(op);
        return op;
    }

    internal static void RunPendingLoads()
    {
        while (pending.Count > 0)
        {
            var op = pending.Dequeue();
            Scene scene;
            try { scene = LoadScene(op.name); }
            catch (Exception e)
            {
                Log.Error($"scene \"{op.name}\" failed to load: {e.Message}");
                op.task.SetException(e);
                continue;
            }
            op.Scene = scene;
            op.task.SetResult(scene);
        }
    }

    internal static void MoveToKeepAlive(SceneObject o)
    {
        if (o.Transform.Parent != null) throw new InvalidOperationException($"only root objects can be kept alive (\"{o.Name}\")");
        if (keepAlive == null)
        {
            keepAlive = new Scene("KeepAlive");
            loaded.Add(keepAlive);
        }
        if (o.Scene == keepAlive) return;
        o.Scene?.RemoveRoot(o);
        o.SetSceneRecursive(keepAlive);
        keepAlive.AddRoot(o);
    }

    public static SceneObject? FindByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var parts = path.TrimStart('/').Split('/', 2);
        foreach (var scene in loaded)
            foreach (var root in scene.Roots)
            {
                if (root.IsDestroyed || root.Name != parts[0]) continue;
                if (parts.Length == 1) return root;
                var t = root.Transform.Find(parts[1]);
                if (t != null) return t.SceneObject;
            }
        return null;
    }

    private static void DestroyScene(Scene s)
    {
        foreach (var root in s.Roots.ToArray()) root.DestroyNow();
        s.IsLoaded = false;
    }
}
