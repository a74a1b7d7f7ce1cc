/*
 * Checks pointer and keyboard input on UI canvases, from finding what lies under a point to the
 * events, clicks, selection and text that follow, and finally the developer console's commands.
 * The UI tests build their canvases in a UITestScene, which is disposed at the end of the test.
 * Input goes through the static TouchInput and takes effect when the host steps; Tap on the scene
 * wraps this for a plain press and release. Several tests make random changes from fixed seeds and
 * compare what the engine keeps between passes, or finds by a shortcut, with a full fresh
 * computation.
 */
using Quorvane.Engine.Input;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

/// <summary>Target of template listeners in these tests.</summary>
public sealed class ClickCounter : Component
{
    public int Count;
    public string? Last;
    public void Hit() => Count++;
    /// <summary>
    /// Counts like Hit does, so a click that runs both methods raises Count by 2.
    /// </summary>
    public void Named(string s) { Count++; Last = s; }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests need that,
/// since they work on static state such as Canvas.All, TouchInput and the shared hit list.
/// </summary>
[Collection("Engine")]
public class InputTests
{
    /// <summary>
    /// One list for all casts, so every call also checks that RaycastAll clears what the call
    /// before left in it.
    /// </summary>
    private static readonly List<RaycastResult> hits = new();

    /// <summary>
    /// Gives the names of everything hit at a point, topmost first. The names are copied into a new
    /// list, so a later cast into the shared one does not change a result already returned.
    /// </summary>
    private static List<string?> Names(EventSystem es, Vector2 p)
    {
        es.RaycastAll(new PointerEventData { Position = p }, hits);
        return hits.Select(h => h.SceneObject.Name).ToList();
    }

    [Fact]
    public void The_drawing_order_of_canvases_follows_every_change_of_the_hierarchy_and_the_sorting()
    {
        // a few walks: each seed makes other piles of changes between looks
        for (int seed = 0; seed < 20; seed++) Walk(seed);
    }

    // Canvases under a few parents, with elements in them, changed at random; each time the order
    // kept from the pass before matches a full sort of the canvases drawn as roots, each canvas's
    // kept root the one a walk up finds, and each drawn canvas's kept pointer targets a fresh walk's.
    private static void Walk(int seed)
    {
        using var s = new UITestScene();
        var random = new Random(seed);
        var parents = Enumerable.Range(0, 4).Select(i => new SceneObject("P" + i).Transform).ToList();
        var canvases = new List<Canvas>();
        for (int i = 0; i < 24; i++)
        {
            var o = new SceneObject("C" + i, new RectTransform());
            o.Transform.SetParent(parents[random.Next(parents.Count)], false);
            canvases.Add(o.AddComponent<Canvas>());
        }
        var boxes = canvases.Select((c, i) => UITestScene.Box("B" + i, c.Transform, new Vector2(10, 10)).SceneObject).ToList();
        for (int step = 0; step < 300; step++)
        {
            int pick = random.Next(canvases.Count);
            var c = canvases[pick];
            // Twelve equally likely changes: 0 to 10 have cases of their own and 11 falls to the
            // default. A new case needs a larger bound here, or it takes over the default's share.
            switch (random.Next(12))
            {
                case 0: c.Transform.SetSiblingIndex(random.Next(6)); break;
                case 1: c.SceneObject.SetActive(!c.SceneObject.ActiveSelf); break;
                // The upper bound is exclusive, so orders are -1, 0 or 1. With 24 canvases many
                // share an order, and their place in the hierarchy has to decide.
                case 2: c.SortingOrder = random.Next(-1, 2); break;
                case 3:
                    var under = random.Next(3) == 0 ? canvases[random.Next(canvases.Count)].Transform : parents[random.Next(parents.Count)];
                    // Putting a canvas below its own descendant would close a loop in the
                    // hierarchy, so such a pick is skipped.
                    if (!under.IsChildOf(c.Transform)) c.Transform.SetParent(under, false);
                    break;
                case 4: c.OverrideSorting = !c.OverrideSorting; break;
                case 5: c.Enabled = !c.Enabled; break;
                case 6:
                    // the canvas taken off its object and a new one put on
                    var holder = c.SceneObject;
                    EngineObject.DestroyImmediate(c);
                    // The slot must take the new component: later steps pick from this list and
                    // would otherwise work on the destroyed canvas.
                    canvases[pick] = holder.AddComponent<Canvas>();
                    break;
                case 7: new SceneObject("Plain").Transform.SetParent(parents[random.Next(parents.Count)], false); break;
                case 8:
                    // a parent hidden, moved under another (or to the root) and shown again
                    var p = parents[random.Next(parents.Count)];
                    p.SceneObject.SetActive(false);
                    var to = parents[random.Next(parents.Count)];
                    // If the picked parent is the moved one itself or lies below it, the move goes
                    // to the scene root instead, which again avoids a loop. Being inactive
                    // meanwhile, the canvases below change place without being drawn.
                    p.SetParent(to == p || to.IsChildOf(p) ? null : to, false);
                    p.SceneObject.SetActive(true);
                    break;
                case 9: var b = boxes[random.Next(boxes.Count)]; b.SetActive(!b.ActiveSelf); break;
                case 10:
                    // an element added under a canvas, or under another element
                    var into = random.Next(2) == 0 ? c.Transform : boxes[random.Next(boxes.Count)].Transform;
                    // The new element joins the list, so later steps can hide it or nest further
                    // elements under it, and the trees grow deeper as the walk goes on.
                    boxes.Add(UITestScene.Box("B" + boxes.Count, into, new Vector2(10, 10)).SceneObject);
                    break;
                default: parents[random.Next(parents.Count)].SetSiblingIndex(random.Next(4)); break;
            }
            if (random.Next(2) == 0) continue; // some changes pile up before a look
            // each canvas's root looked for afresh, against the one it keeps
            foreach (var x in canvases.Where(x => x.IsActiveAndEnabled))
                Assert.True(x.RootCanvas == RootOf(x), $"step {step}: {x.Transform.Path} keeps the root {x.RootCanvas.Transform.Path}, not {RootOf(x).Transform.Path}");
            // A canvas is drawn on its own if it is its own root or overrides sorting; other
            // nested canvases are drawn as part of one above them and stay out of this list.
            var expected = Canvas.All.Where(x => x.IsActiveAndEnabled && (RootOf(x) == x || x.OverrideSorting)).ToList();
            // List.Sort is not stable, so the expected order is settled only where the comparison
            // tells two canvases apart. A tie could make the sequences differ by chance.
            expected.Sort(Canvas.CompareDrawOrder);
            var got = UIRuntime.DrawOrder();
            if (!expected.SequenceEqual(got))
            {
                // Describes a canvas for the failure text: its path, the sibling index after "#",
                // the sorting order after "/", and an "o" if it overrides sorting.
                string Path(Canvas x) => x.Transform.Path + "#" + x.Transform.GetSiblingIndex() + "/" + x.SortingOrder + (x.OverrideSorting ? "o" : "");
                Assert.Fail($"seed {seed} step {step}: expected {string.Join(", ", expected.Select(Path))}\n got {string.Join(", ", got.Select(Path))}");
            }
            foreach (var x in got)
            {
                var kept = Raycaster.Targets(x).Targets.Select(t => t.Object.Name).ToList();
                // Dropping the kept list forces the next call to Targets to collect them again.
                // The kept names have to be copied out before this, or there would be nothing left
                // to compare.
                x.rayTargets = null;
                var fresh = Raycaster.Targets(x).Targets.Select(t => t.Object.Name).ToList();
                Assert.True(kept.SequenceEqual(fresh), $"seed {seed} step {step}: {x.Transform.Path} keeps the targets {string.Join(",", kept)}, not {string.Join(",", fresh)}");
            }
        }
    }

    // The outermost enabled canvas above a canvas (itself when none), walked up afresh.
    private static Canvas RootOf(Canvas c)
    {
        // The walk does not stop at the first canvas it meets but overwrites root up to the scene
        // root, so the last one found is the outermost. Disabled canvases are passed over. Whether
        // objects are active is not looked at; callers ask about canvases that are active and
        // enabled.
        var root = c;
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } above) root = above;
        return root;
    }

    [Fact]
    public void RaycastFindsTopElementFirstAndSkipsInactiveAndNonTargets()
    {
        using var s = new UITestScene();
        var low = s.ScreenCanvas("Low", 0);
        var high = s.ScreenCanvas("High", 5);
        UITestScene.Box("Back", low.Transform, new Vector2(400, 400));
        var front = UITestScene.Box("Front", low.Transform, new Vector2(100, 100));
        UITestScene.Box("Popup", high.Transform, new Vector2(50, 50));
        // The middle of the 720 by 1280 screen, where the boxes are centred. Popup reaches 25 px
        // from it, Front 50 and Back 200, so the offset of 40 used below misses Popup and still
        // hits the other two.
        var center = new Vector2(360, 640);
        Assert.Equal(new[] { "Popup", "Front", "Back" }, Names(s.Events, center));
        // The list is reused: cleared and refilled.
        Assert.Equal(new[] { "Front", "Back" }, Names(s.Events, center + new Vector2(40, 0)));
        front.SceneObject.SetActive(false);
        Assert.Equal(new[] { "Back" }, Names(s.Events, center + new Vector2(40, 0)));
        front.SceneObject.SetActive(true);
        // The element is still active and drawn; switching off RaycastTarget alone takes it out of
        // the hits.
        front.RaycastTarget = false;
        Assert.Equal(new[] { "Back" }, Names(s.Events, center + new Vector2(40, 0)));
        // A later sibling lies above an earlier one on the same canvas.
        UITestScene.Box("Later", low.Transform, new Vector2(400, 400));
        // At 150 px from the middle both Back and Later, 400 px wide, are under the point. Front
        // reaches only 50 px, so sibling order decides between these two.
        Assert.Equal("Later", Names(s.Events, center + new Vector2(150, 0))[0]);
    }

    [Theory]
    [InlineData("hidden", "")]
    [InlineData("graphic off", "")]
    [InlineData("destroyed", "")]
    [InlineData("blocks no rays", "")]
    [InlineData("masked away", "")]
    [InlineData("drawn on its own", "Own")]
    [InlineData("moved to the other canvas", "Other")]
    [InlineData("a box added above", "Added Box")]
    public void A_canvas_that_kept_its_hit_list_sees_each_change_below_it(string change, string hitsAfter)
    {
        // Both canvases are cast through first (each keeps what it can hit); then one change in
        // "Low", and the next cast finds what a player now sees at the point.
        using var s = new UITestScene();
        var low = s.ScreenCanvas("Low", 0);
        // Sorted below "Low", so its elements come after those of "Low" in the hits.
        var other = s.ScreenCanvas("Other", -1);
        var panel = UITestScene.Rect("Panel", low.Transform, new Vector2(400, 400));
        var box = UITestScene.Box("Box", panel, new Vector2(100, 100));
        var center = new Vector2(360, 640);
        // This first cast is what makes the canvases keep their hit lists. Without it the change
        // below would meet nothing kept, and the test would pass even if changes went unnoticed.
        Assert.Equal(new[] { "Box" }, Names(s.Events, center));
        switch (change)
        {
            case "hidden": box.SceneObject.SetActive(false); break;
            case "graphic off": box.Enabled = false; break;
            case "destroyed": EngineObject.DestroyImmediate(box.SceneObject); break;
            case "blocks no rays": panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "masked away":
                // The mask is 10 px wide and sits 100 px to the right. Moving the box by -100
                // inside it brings the box back to the middle of the screen, so only the clipping
                // can explain that it is no longer hit.
                var mask = UITestScene.Rect("Mask", panel, new Vector2(10, 10), pos: new Vector2(100, 0));
                mask.SceneObject.AddComponent<RectMask2D>();
                box.Transform.SetParent(mask, false);
                ((RectTransform)box.Transform).AnchoredPosition = new Vector2(-100, 0);
                break;
            case "drawn on its own":
                // The box gets a canvas of its own, so it has to leave the list of "Low" and be
                // found through the new canvas. The new name shows that the answer was looked up
                // after the change.
                var own = box.SceneObject.AddComponent<Canvas>();
                own.OverrideSorting = true;
                own.SortingOrder = 3;
                box.SceneObject.Name = "Own";
                break;
            case "moved to the other canvas":
                // Without keeping the world position, the box takes the same local place in the
                // other canvas, which is again the middle of the screen.
                box.Transform.SetParent(other.Transform, false);
                box.SceneObject.Name = "Other";
                break;
            case "a box added above": UITestScene.Box("Added", panel, new Vector2(100, 100)); break;
        }
        Assert.Equal(hitsAfter, string.Join(" ", Names(s.Events, center)));
        // a change in the other canvas alone leaves this one's answer as it is
        UITestScene.Box("Beside", other.Transform, new Vector2(50, 50), new Vector2(300, 0));
        Assert.Equal(hitsAfter, string.Join(" ", Names(s.Events, center)));
    }

    [Fact]
    public void An_element_passed_over_before_the_exact_hit_test_is_one_the_exact_test_misses()
    {
        // Elements placed as the world's labels and the screens place them (scaled by a hundredth,
        // squashed, turned in and out of the screen's plane, flattened to nothing), and points all
        // about them, most near their edges: no point the exact test finds inside is passed over,
        // and most points well away are.
        using var s = new UITestScene();
        var random = new Random(5);
        int far = 0, farPassed = 0;
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (int shape = 0; shape < 400; shape++)
        {
            var parent = new SceneObject("P", new RectTransform()).Transform;
            float k = random.Next(3) == 0 ? 0.01f : 1;
            // About one shape in eight has no width at all. Its matrix has no inverse, which the
            // early test has to bear without passing over a hit.
            parent.LocalScale = random.Next(8) == 0 ? new Vector3(0, k, 1) : new Vector3(k * R(0.5f, 2), k * R(0.5f, 2), R(0.5f, 2));
            parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(2) == 0 ? 0 : R(-3, 3), random.Next(2) == 0 ? 0 : R(-1, 1), R(-3, 3));
            parent.Position = new Vector3(R(-500, 500), R(-500, 500), R(-5, 5));
            var rt = UITestScene.Rect("E", parent, new Vector2(R(1, 300), R(1, 300)), pivot: new Vector2(R(0, 1), R(0, 1)));
            rt.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(2) == 0 ? 0 : R(-1, 1), 0, R(-3, 3));
            // Matrix and rectangle are read once the shape has its final place, and they hold for
            // all 200 points tried on it.
            var m = rt.WorldMatrix;
            var r = rt.Rect;
            for (int p = 0; p < 200; p++)
            {
                // on an edge or a corner, give or take a little, or anywhere about the rectangle
                float u = random.Next(3) == 0 ? random.Next(2) + R(-1e-3f, 1e-3f) : R(-1.5f, 2.5f);
                float v = random.Next(3) == 0 ? random.Next(2) + R(-1e-3f, 1e-3f) : R(-1.5f, 2.5f);
                var world = rt.TransformPoint(new Vector3(r.X + u * r.Width, r.Y + v * r.Height, R(-1e-3f, 1e-3f)));
                var l = rt.InverseTransformPoint(world);
                bool hit = rt.ContainsLocal(new Vector2(l.X, l.Y));
                bool passed = Raycaster.ClearlyOutside(r, m, world);
                // The agreement is needed in one direction only. Passing over a hit loses a click,
                // while failing to pass over a miss merely costs the exact test.
                Assert.False(hit && passed, $"shape {shape}: a hit at {u}, {v} of the rectangle passed over");
                // Well away means more than half a width or height outside. Shapes flattened to
                // zero are not counted, because their points fall together in the world and a
                // large u need not be far from the shape.
                if (parent.LocalScale.X != 0 && (u < -0.5f || u > 1.5f || v < -0.5f || v > 1.5f))
                {
                    far++;
                    if (passed) farPassed++;
                }
            }
            EngineObject.DestroyImmediate(parent.SceneObject);
        }
        // Keeps the early test useful: one that never passed over anything would satisfy the check
        // above, but save no work.
        Assert.True(farPassed > far * 0.9, $"{farPassed} of {far} points well away passed over");
    }

    [Fact]
    public void The_topmost_hit_is_the_first_of_every_hit_under_the_point()
    {
        // Screen and world canvases of several sortings, depths and masks, laid over each other
        // at random: at every point the topmost hit found on its own is the first of the full list,
        // also after canvases are shown, hidden, switched between screen and world, or moved
        // under another canvas between the points.
        using var s = new UITestScene();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.IsMain = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        // With this size a world unit covers 100 px of the 1280 px high screen. The scale of 0.01
        // on the world canvases then makes one canvas unit one pixel.
        cam.OrthographicSize = 6.4f;
        var random = new Random(3);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var canvases = new List<Canvas>();
        for (int i = 0; i < 6; i++)
        {
            var screen = s.ScreenCanvas("S" + i, random.Next(-2, 3));
            canvases.Add(screen);
            for (int b = 0; b < 3; b++) UITestScene.Box("S" + i + "B" + b, screen.Transform, new Vector2(R(40, 300), R(40, 300)), new Vector2(R(-300, 300), R(-500, 500)));
            // One canvas starts hidden, so a later change can also show a canvas that has not been
            // cast through yet.
            if (i == 2) screen.SceneObject.SetActive(false);
        }
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject("W" + i, new RectTransform());
            var world = o.AddComponent<Canvas>();
            world.RenderMode = RenderMode.WorldSpace;
            world.SortingOrder = random.Next(-1, 2);
            canvases.Add(world);
            var rt = (RectTransform)o.Transform;
            rt.SizeDelta = new Vector2(300, 300);
            rt.LocalScale = new Vector3(0.01f, 0.01f, 1);
            // The depth is -1, 0 or 1, so canvases with equal sorting orders often differ in
            // depth, and often do not.
            rt.Position = new Vector3(R(-3, 3), R(-5, 5), random.Next(3) - 1);
            var parent = rt;
            if (i % 4 == 0)
            {
                // Every fourth world canvas puts its boxes under a mask, which may be smaller than
                // they are, so a box can lie under the point and still be clipped there.
                parent = UITestScene.Rect("W" + i + "Mask", rt, new Vector2(R(50, 200), R(50, 200)));
                parent.SceneObject.AddComponent<RectMask2D>();
            }
            for (int b = 0; b < 3; b++) UITestScene.Box("W" + i + "B" + b, parent, new Vector2(R(40, 250), R(40, 250)), new Vector2(R(-100, 100), R(-100, 100)));
        }
        var all = new List<RaycastResult>();
        int screenHits = 0, worldHits = 0;
        for (int p = 0; p < 2000; p++)
        {
            // One change after each 49 points, at 49, 99 and so on: 40 changes over 2000 points.
            // The casts between them let kept state build up before it is disturbed.
            if (p % 50 == 49)
            {
                var c = canvases[random.Next(canvases.Count)];
                switch (random.Next(4))
                {
                    case 0: c.SceneObject.SetActive(!c.SceneObject.ActiveSelf); break;
                    case 1: c.RenderMode = c.RenderMode == RenderMode.WorldSpace ? RenderMode.ScreenSpaceOverlay : RenderMode.WorldSpace; break;
                    case 2:
                        var other = canvases[random.Next(canvases.Count)];
                        if (other != c && !other.Transform.IsChildOf(c.Transform)) c.Transform.SetParent(other.Transform, true);
                        break;
                    default: c.Transform.SetParent(null, true); break;
                }
            }
            var point = new Vector2(R(0, 720), R(0, 1280));
            Raycaster.RaycastAll(point, all);
            var top = Raycaster.FirstHit(point);
            // With nothing under the point the full list is empty, and FirstHit has to return the
            // default result as well.
            var expected = all.Count > 0 ? all[0] : default;
            Assert.True(expected.Equals(top), $"at {point}: {expected.SceneObject?.Name} first of {all.Count}, the topmost found {top.SceneObject?.Name}");
            if (top.IsValid && top.Canvas.IsWorldSpace) worldHits++;
            else if (top.IsValid) screenHits++;
        }
        // Random layouts could leave most points empty, and two empty answers always agree. These
        // counts make sure that both kinds of canvas were really compared.
        Assert.True(screenHits > 100 && worldHits > 100, $"{screenHits} on screen canvases, {worldHits} on world ones");
    }

    [Fact]
    public void WorldSpaceCanvasIsHitThroughItsCameraAndBlockedByABackdrop()
    {
        using var s = new UITestScene();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.IsMain = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 6.4f;
        var o = new SceneObject("3DCanvas", new RectTransform());
        var world = o.AddComponent<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = new Vector2(300, 300);
        rt.LocalScale = new Vector3(0.01f, 0.01f, 1);
        rt.Position = new Vector3(2, 3, 0);
        var btn = UITestScene.Box("E_ItemBtn", o.Transform, new Vector2(100, 100));
        int clicks = 0;
        btn.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // The panel's middle lies two units right of the camera's, which is 200 px right of the
        // screen's middle.
        var onScreen = cam.WorldToScreen(new Vector3(2, 3, 0));
        // No camera set: the main camera picks it.
        Assert.Equal(cam, world.EventCamera);
        Assert.Equal(new[] { "E_ItemBtn", "3DCanvas" }.Take(1), Names(s.Events, onScreen).Take(1));
        s.Tap(onScreen);
        Assert.Equal(1, clicks);
        // The button is 100 px square, so 200 px to the side is outside it.
        Assert.DoesNotContain("E_ItemBtn", Names(s.Events, onScreen + new Vector2(200, 0)));

        // A full-screen backdrop on a screen canvas blocks the world panel.
        var screen = s.ScreenCanvas();
        var bg = UITestScene.Rect("E_BlackBG", screen.Transform, Vector2.Zero, Vector2.Zero);
        bg.AnchorMax = Vector2.One;
        // Half transparent, yet it has to block: what the cast finds does not depend on the image
        // being opaque.
        bg.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        Assert.Equal("E_BlackBG", Names(s.Events, onScreen)[0]);
        Assert.True(s.Events.IsPointerOverUI(new Vector2(5, 5)));
        s.Tap(onScreen);
        // The count has not moved since the first tap, so the click did not reach the button
        // through the backdrop.
        Assert.Equal(1, clicks);
        bg.SceneObject.SetActive(false);
        s.Tap(onScreen);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ClickRunsTemplateListenersThenCodeOnesAndRemoveAllKeepsTheTemplates()
    {
        using var s = new UITestScene();
        // The references are written on E_Btn, yet "." means the template's root, Win, where the
        // ClickCounter sits. The second listener names no component, so the method has to be found
        // on the target object.
        var tpl = TemplateLoader.Parse("""
            name: Win
            components:
              - type: RectTransform
              - type: Canvas
              - type: ClickCounter
            children:
              - name: E_Btn
                layer: UI
                components:
                  - type: RectTransform
                    sizeDelta: [200, 100]
                  - type: Image
                  - type: Button
                    onClick:
                      persistent:
                        - {target: {ref: "."}, component: ClickCounter, method: Hit}
                        - {target: {ref: "."}, method: Named, argument: "from template"}
            """);
        var win = tpl.Instantiate();
        var counter = win.GetComponent<ClickCounter>().Found();
        var button = win.Transform.Find("E_Btn").Found().SceneObject.GetComponent<Button>().Found();
        Assert.Equal(2, button.OnClick.PersistentCount);
        var order = new List<string>();
        // The count is read when the listener runs, not when it is added. "a2" therefore proves
        // that both template listeners had run before the first one added in code.
        button.OnClick.AddListener(() => order.Add($"a{counter.Count}"));
        // A listener that throws must not keep the ones after it from running, which the "b" in
        // the expected order shows.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(() => order.Add("b"));
        s.Host.Step();
        s.Tap(new Vector2(360, 640));
        Assert.Equal(2, counter.Count);
        Assert.Equal("from template", counter.Last);
        Assert.Equal(new[] { "a2", "b" }, order);

        button.OnClick.RemoveAllListeners();
        s.Tap(new Vector2(360, 640));
        // The second tap adds 2 again through the template's listeners, while the order list stays
        // at two entries because the code's listeners are gone.
        Assert.Equal(4, counter.Count);
        Assert.Equal(2, order.Count);

        button.Interactable = false;
        s.Tap(new Vector2(360, 640));
        Assert.Equal(4, counter.Count);
        // Switching Interactable off also has to reach the look of the button, through the tint of
        // its target graphic.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), button.TargetGraphic.Found().TintColor);
    }

    [Fact]
    public void PressSelectsTheControlAndAPressOnNothingClearsTheSelection()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var img = UITestScene.Box("E_Open", canvas.Transform, new Vector2(100, 100));
        img.SceneObject.LayerName = "UI";
        img.SceneObject.AddComponent<Button>();
        // An image without a control. Its middle is at 560, so the second tap hits something, but
        // nothing that can be selected.
        UITestScene.Box("Plain", canvas.Transform, new Vector2(100, 100), new Vector2(200, 0));
        s.Tap(new Vector2(360, 640));
        Assert.Equal("UI", s.Events.SelectedObject?.LayerName);
        s.Tap(new Vector2(560, 640));
        Assert.Null(s.Events.SelectedObject);
        s.Tap(new Vector2(360, 640));
        s.Tap(new Vector2(20, 20));
        Assert.Null(s.Events.SelectedObject);
    }

    /// <summary>
    /// A world panel's button (100 px square) slides under a tapping finger while the camera
    /// glides: a finger that stays put still clicks it, unless what now lies at the pressed
    /// spot is something else or the finger itself moved past the drag threshold.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0f, false, 1)]   // slid 70 px: the finger is off the button, the tap is still its
    [InlineData(0.2f, 0f, false, 1)]   // slid 20 px: still under the finger
    [InlineData(0f, 0f, false, 1)]     // a plain tap
    [InlineData(0.7f, 0f, true, 0)]    // something opened over where the button went
    [InlineData(0.7f, 20f, false, 0)]  // the finger moved past the threshold: released off the button
    [InlineData(0f, 70f, false, 0)]    // nothing moved, the finger slid off
    public void AButtonThatMovesUnderAStillFingerIsClicked(float cameraPan, float fingerMove, bool covered, int clicks)
    {
        using var s = new UITestScene();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.IsMain = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 6.4f;
        var o = new SceneObject("3DCanvas", new RectTransform());
        o.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = new Vector2(300, 300);
        rt.LocalScale = new Vector3(0.01f, 0.01f, 1);
        rt.Position = new Vector3(2, 3, 0);
        // Keeps the panel under the finger after the button has gone: the button reaches 50 px
        // from its middle and this 150, so after a slide of 70 px the finger is over Bg.
        UITestScene.Box("Bg", o.Transform, new Vector2(300, 300));
        var btn = UITestScene.Box("E_MoneyButton", o.Transform, new Vector2(100, 100));
        int n = 0;
        btn.SceneObject.AddComponent<Button>().OnClick.AddListener(() => n++);
        // Worked out before the camera moves and not again afterwards, which is what makes the
        // finger stay still on the screen while the button slides away.
        Vector2 p = cam.WorldToScreen(new Vector3(2, 3, 0));
        Assert.Equal("E_MoneyButton", Names(s.Events, p)[0]);

        TouchInput.SetFinger(0, p, true);
        s.Host.Step();
        // At 100 px to the unit, a pan of 0.7 moves the panel by 70 px on the screen.
        cam.Transform.Position += new Vector3(0, cameraPan, 0);
        if (covered) UITestScene.Box("Cover", s.ScreenCanvas("Popup", 5).Transform, new Vector2(720, 1280));
        // Press, move and release each get a step of their own, so the pan or the cover is met by
        // a frame in which the finger is still down.
        TouchInput.SetFinger(0, p, true);
        s.Host.Step();
        TouchInput.SetFinger(0, p + new Vector2(fingerMove, 0), false);
        s.Host.Step();
        Assert.Equal(clicks, n);
    }

    /// <summary>
    /// Writes down each event it receives, in order. It listens for exit too, so the exact lists
    /// below also state that none arrives for a finger, even one lifted outside the box.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnScroll(PointerEventData e) => Log.Add("scroll");
    }

    [Fact]
    public void PointerEventsArriveInOrderAndADragIsNoClick()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var box = UITestScene.Box("Box", canvas.Transform, new Vector2(300, 300));
        // Lies on top at the tapped point but has no handlers, so the events have to go on up to
        // the recorder on its parent.
        var child = UITestScene.Box("Child", box.Transform, new Vector2(50, 50));
        child.RaycastTarget = true;
        var rec = box.SceneObject.AddComponent<Recorder>();
        s.Tap(new Vector2(360, 640));
        Assert.Equal(new[] { "down", "up", "click" }, rec.Log);
        rec.Log.Clear();
        TouchInput.SetFinger(0, new Vector2(360, 640), true); s.Host.Step();
        TouchInput.SetFinger(0, new Vector2(360, 660), true); s.Host.Step();
        TouchInput.SetFinger(0, new Vector2(360, 700), true); s.Host.Step();
        // The finger lifts at 900, outside the box, whose edge is at 790. The box still gets the
        // up and the end of the drag it began, with up before end and no click.
        TouchInput.SetFinger(0, new Vector2(360, 900), false); s.Host.Step();
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, rec.Log);
        rec.Log.Clear();
        TouchInput.SetPointer(new Vector2(360, 640));
        TouchInput.AddWheel(1);
        s.Host.Step();
        // Asks only that the scroll is there, since placing the pointer may bring other events
        // with it.
        Assert.Contains("scroll", rec.Log);
    }

    private sealed class HoverRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    [Fact]
    public void ARestingMouseLeavesWhatHidesAtOnceAndHoversWhatAppearsUnderItWithinAFewFrames()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var box = UITestScene.Box("Box", canvas.Transform, new Vector2(300, 300));
        var rec = box.SceneObject.AddComponent<HoverRecorder>();
        var elsewhere = UITestScene.Box("Elsewhere", canvas.Transform, new Vector2(50, 50), pos: new Vector2(-300, -500));
        TouchInput.SetPointer(new Vector2(360, 640));
        s.Host.Step();
        Assert.Equal(new[] { "enter" }, rec.Log);

        // changes elsewhere while it rests leave the hover as it is
        for (int i = 0; i < 20; i++) { elsewhere.SceneObject.SetActive(i % 2 == 0); s.Host.Step(); }
        Assert.Equal(new[] { "enter" }, rec.Log);

        // hidden, it is left at once (a hidden object hears nothing); shown again, it is entered again
        box.SceneObject.SetActive(false);
        s.Host.Step();
        box.SceneObject.SetActive(true);
        // RestingHoverFrames is the longest a pointer at rest may take to notice something new
        // under it. Things that vanish are checked after a single step instead.
        s.Host.Step(EventSystem.RestingHoverFrames);
        // The second "enter" is the proof of leaving: had the box counted as hovered all along, it
        // would not have been entered again.
        Assert.Equal(new[] { "enter", "enter" }, rec.Log);

        // a cover put over it is found within as many frames; the cover hidden, it is back at once
        var cover = UITestScene.Box("Cover", canvas.Transform, new Vector2(400, 400));
        s.Host.Step(EventSystem.RestingHoverFrames);
        Assert.Equal(new[] { "enter", "enter", "exit" }, rec.Log);
        cover.SceneObject.SetActive(false);
        s.Host.Step();
        Assert.Equal(new[] { "enter", "enter", "exit", "enter" }, rec.Log);

        // a canvas of the same order under a plain object made later lies over it; that object
        // put first (a change outside every canvas), the box is on top again
        var holder = new SceneObject("Holder");
        var top = s.ScreenCanvas("Top");
        // The canvas keeps its sorting order and moves only in the hierarchy, so its place there
        // alone decides that it covers the box.
        top.Transform.SetParent(holder.Transform, false);
        UITestScene.Box("TopCover", top.Transform, new Vector2(400, 400));
        s.Host.Step(EventSystem.RestingHoverFrames);
        Assert.Equal(new[] { "enter", "enter", "exit", "enter", "exit" }, rec.Log);
        holder.Transform.SetAsFirstSibling();
        s.Host.Step(EventSystem.RestingHoverFrames);
        Assert.Equal(new[] { "enter", "enter", "exit", "enter", "exit", "enter" }, rec.Log);
    }

    [Fact]
    public void AMouseRestingAtTheScreensCornerFromTheStartHoversWhatIsThere()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        // Large enough to reach past every edge: centred at 360 by 640, it runs 1000 px to either
        // side and 1500 up and down, so the corner is inside it.
        var box = UITestScene.Box("Box", canvas.Transform, new Vector2(2000, 3000));
        var rec = box.SceneObject.AddComponent<HoverRecorder>();
        // Zero is also the value an unset Vector2 has. A pointer placed here may not look moved,
        // and the hover must not depend on seeing it move.
        TouchInput.SetPointer(Vector2.Zero);
        s.Host.Step(2);
        Assert.Equal(new[] { "enter" }, rec.Log);
    }

    [Fact]
    public void ToggleRaisesValueChangedOnlyWhenTheStateChanges()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var img = UITestScene.Box("E_MusicSettingToggle", canvas.Transform, new Vector2(100, 100));
        var toggle = img.SceneObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        toggle.IsOn = true;
        // Setting the state it already has raises nothing, so two assignments of true leave one
        // entry in the list.
        toggle.IsOn = true;
        toggle.IsOn = false;
        // Turns the toggle on silently. The tap afterwards therefore turns it off, which adds the
        // second false.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        s.Tap(new Vector2(360, 640));
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false, false }, seen);
    }

    [Fact]
    public void TextFieldTakesTypedTextAndReportsChanges()
    {
        using var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var img = UITestScene.Box("MoneyTextField", canvas.Transform, new Vector2(300, 60));
        var field = img.SceneObject.AddComponent<InputField>();
        var values = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        // The field takes typed text once it has focus, and the tap gives it that.
        s.Tap(new Vector2(360, 640));
        Assert.True(field.IsFocused);
        TouchInput.AddText("12k");
        // The three letters come in together within one step and are reported as one change,
        // "12k", not as three.
        s.Host.Step();
        // Pressing and releasing the key take a step each, and over both just one letter is
        // removed.
        TouchInput.SetKey(Key.Backspace, true); s.Host.Step();
        TouchInput.SetKey(Key.Backspace, false); s.Host.Step();
        Assert.Equal("12", field.Text);
        Assert.Equal(new[] { "12k", "12" }, values);
        s.Tap(new Vector2(10, 10));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ConsoleRunsRegisteredCommandsWithAndWithoutArgument()
    {
        string? got = null;
        int opened = 0;
        DeveloperConsole.AddCommand("setmoney", "SetMoney ", a => got = a);
        DeveloperConsole.AddCommand("openui", "OpenUI ", () => opened++);
        Assert.True(DeveloperConsole.Execute("setmoney 5000"));
        // Registered as "openui" and called as "OpenUI", so the case of a command's name does not
        // matter.
        Assert.True(DeveloperConsole.Execute("OpenUI"));
        Assert.False(DeveloperConsole.Execute("nosuch 1"));
        // A command registered with an argument is refused without one, and its handler is not
        // run: the value from the first call, "5000", is still there below.
        Assert.False(DeveloperConsole.Execute("setmoney"));
        Assert.Equal("5000", got);
        Assert.Equal(1, opened);
        Assert.Equal("SetMoney ", DeveloperConsole.Commands["setmoney"].Description);
    }
}
