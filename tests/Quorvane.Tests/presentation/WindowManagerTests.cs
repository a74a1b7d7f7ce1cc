/*
 * Follows one sample window through the window manager: first show, hide, show again, overlapping
 * shows, and close. The sample's event handler appends each hook and published event to its static
 * Calls list, and the tests compare that list to prove both what ran and in which order. HoldInit
 * and HoldShow are tasks a test sets before showing, to stop the sequence midway and release it
 * with SetResult. Tests that care only about later steps clear Calls first.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class WindowManagerTests
    {
        private static readonly Type Kit = typeof(UIKitSample);

        [Fact]
        public void A_first_show_loads_once_onto_its_layer_and_runs_the_hooks_in_order()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            // Any entity can serve as context; the hook records its type name, hence
            // "show:KitRow".
            var ctx = game.Scene.AddChild<KitRow>();
            UIWindow w = ui.ShowWindow(Kit, ctx).GetResult();

            Assert.NotNull(w);
            Assert.Same(ui.NormalRoot, w.UITransform.Parent);
            Assert.True(w.UISceneObject.ActiveSelf);
            Assert.False(w.IsLoading);
            Assert.True(ui.IsWindowInVisible(Kit));
            Assert.Equal(new[] { "init", "components", "register", "ShowWindowEvent active=True", "show:KitRow" }, UIKitSampleEventHandler.Calls);
            Assert.NotNull(ui.GetWindow<UIKitSample>());

            // Visible again: nothing runs, nothing is published.
            UIKitSampleEventHandler.Calls.Clear();
            // The null context is not passed on either, since the show hook does not run for a
            // visible window.
            Assert.Same(w, ui.ShowWindow(Kit, null).GetResult());
            Assert.Empty(UIKitSampleEventHandler.Calls);
        }

        [Fact]
        public void Hide_then_show_reuses_the_window_without_reloading_and_passes_the_new_context()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            UIWindow w = ui.ShowWindow(Kit).GetResult();
            UIKitSampleEventHandler.Calls.Clear();

            ui.HideWindow(Kit);
            Assert.False(w.UISceneObject.ActiveSelf);
            Assert.False(ui.IsWindowInVisible(Kit));
            Assert.NotNull(ui.GetWindow<UIKitSample>());
            ui.HideWindow(Kit); // not visible: nothing

            Assert.Same(w, ui.ShowWindow(Kit, game.Scene.AddChild<KitRow>()).GetResult());
            // No init, components or register entry, so nothing was loaded again. The event is
            // published before the object is switched on here, but with it already on at a first
            // show, so a listener cannot rely on the active state.
            Assert.Equal(new[] { "hide", "HideWindowEvent", "ShowWindowEvent active=False", "show:KitRow" }, UIKitSampleEventHandler.Calls);
        }

        [Fact]
        public void Two_shows_during_a_load_load_once_and_the_first_context_wins()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            // Must be set before the first show, which then stays inside its load while the second
            // one arrives.
            UIKitSampleEventHandler.HoldInit = GameTask.Create();
            var first = ui.ShowWindow(Kit, game.Scene.AddChild<KitRow>());
            var second = ui.ShowWindow(Kit, null);
            // The second call does not wait for the load: it completes with the window still
            // loading. Lookup by type already finds that window, while the generic lookup gives
            // null until the load is done.
            Assert.True(second.IsCompleted);
            Assert.True(ui.GetWindow(Kit).IsLoading);
            Assert.Null(ui.GetWindow<UIKitSample>());

            UIKitSampleEventHandler.HoldInit.SetResult();
            Assert.Same(second.GetResult(), first.GetResult());
            Assert.Single(UIKitSampleEventHandler.Calls, c => c == "components");
            Assert.Single(UIKitSampleEventHandler.Calls, c => c.StartsWith("ShowWindowEvent", StringComparison.Ordinal));
            Assert.Contains("show:KitRow", UIKitSampleEventHandler.Calls);
        }

        [Fact]
        public void A_pending_show_hook_keeps_the_window_out_of_the_visible_set_and_hide_has_no_effect()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            UIKitSampleEventHandler.HoldShow = GameTask.Create();
            // The show completes although its hook is pending. The object is already active, but
            // the window counts as visible only once the hook ends, and so HideWindow ignores it
            // until then.
            UIWindow w = ui.ShowWindow(Kit).GetResult();
            Assert.False(ui.IsWindowInVisible(Kit));
            ui.HideWindow(Kit);
            Assert.True(w.UISceneObject.ActiveSelf);
            UIKitSampleEventHandler.HoldShow.SetResult();
            Assert.True(ui.IsWindowInVisible(Kit));
        }

        [Fact]
        public void Unknown_types_layers_and_close()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            // A type that is not a registered window gives null instead of an exception.
            Assert.Null(ui.ShowWindow(typeof(KitRow)).GetResult());
            Assert.Null(ui.GetWindow(typeof(KitRow)));
            Assert.Throws<ArgumentOutOfRangeException>(() => ui.GetTargetRoot((UIWindowType)7));

            // Set before the show, because the layer decides which root the window is attached to.
            UIKitSampleEventHandler.Layer = UIWindowType.PopUp;
            UIWindow w = ui.ShowWindow(Kit).GetResult();
            Assert.Same(ui.PopUpRoot, w.UITransform.Parent);
            // Kept for the last check, as the window is disposed by the close.
            var obj = w.UISceneObject;
            ui.CloseWindow(Kit);
            Assert.Null(ui.GetWindow(Kit));
            Assert.True(w.IsDisposed);
            Assert.False(ui.IsWindowInVisible(Kit));
            Assert.Contains("unload", UIKitSampleEventHandler.Calls);
            // The object is checked only after a frame has passed, which gives its destruction
            // time to take effect.
            game.Host.Step();
            Assert.False(obj.Alive());
        }
    }
}
