/*
 * Sets up a headless engine for one test and tears it down again, with helpers that build
 * canvases, rectangles and images and that simulate a tap. The constructor starts the host before
 * it creates any scene object, and Dispose ends the host before its data folder.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Input;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

/// <summary>A headless engine with the game's content folder, an event system and helpers to build interface trees.</summary>
public sealed class UITestScene : IDisposable
{
    public HeadlessHost Host { get; }
    public EventSystem Events { get; }

    // its own data folder: the host writes its clock record there when it ends
    private readonly TempFolder data = new("quorvane-ui-");

    /// <summary>
    /// The default size gives a canvas scale of 1, so tests can read units as pixels.
    /// </summary>
    public UITestScene(int width = 720, int height = 1280)
    {
        Quorvane.TestSupport.TestContent.Use();
        Host = new HeadlessHost(new EngineOptions { ContentDir = FindContent(), DataDir = data.Path }, width, height);
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        EventSystem.Current = Events;
    }

    public static string FindContent()
    {
        // Climbs from the test binaries' folder towards the root, and the nearest parent with
        // content/content.yaml wins. Parent is null at the root, which ends the loop and leads to
        // the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "content.yaml"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content folder");
    }

    public Canvas ScreenCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var o = new SceneObject(name, new RectTransform());
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>();
        // Updates the canvas now, so that its scale and size can be read before the first Step.
        UIRuntime.UpdateCanvases();
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? pivot = null, Vector2 pos = default)
    {
        var o = new SceneObject(name, new RectTransform());
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        // Both anchors share one point, so size is the actual size and pos runs from that point to
        // the pivot. Without an anchor or pivot, both are the centre.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public static Image Box(string name, Transform parent, Vector2 size, Vector2 pos = default)
    {
        var rt = Rect(name, parent, size, pos: pos);
        return rt.SceneObject.AddComponent<Image>();
    }

    /// <summary>Presses and releases finger 0 at a screen point over two frames.</summary>
    public void Tap(Vector2 p)
    {
        // Press and release each get a frame of their own, so the interface can see the finger
        // down before it sees it up.
        TouchInput.SetFinger(0, p, true);
        Host.Step();
        TouchInput.SetFinger(0, p, false);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        data.Dispose();
    }
}
