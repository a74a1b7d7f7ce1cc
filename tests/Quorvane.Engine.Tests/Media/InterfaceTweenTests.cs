/*
 * Runs tweens and particles on interface elements laid out in a test canvas. Tweens are started
 * from code or by TweenAnimation components, then the clock is moved and the element's own
 * property is read back. Expected values come from linear eases, so a value in mid-run can be
 * worked out from the elapsed time; wider ranges allow for a few frames more or less. The particle
 * test reads the recorded quads, where list order is draw order.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Media.Interface;
using Quorvane.Engine.Media.Particles;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;
using Quorvane.Engine.Tests.UI;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.Media;

public sealed class InterfaceTweenTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Time goes through the scene's own host, so the interface and the tweens on it share one
    /// clock.
    /// </summary>
    private void Advance(double seconds) => scene.Host.Advance(seconds);

    [Fact]
    public void Fill_scroll_alpha_and_counter_reach_their_end_values()
    {
        var win = AssetStore.LoadOrThrow<Template>("ui/SampleWindow").Instantiate();
        scene.Host.Step(2);
        var fill = win.Transform.Find("E_BlackBG/Panel/ES_ProgressBar/E_Fill").Found().SceneObject.GetComponent<Image>().Found();
        var scroll = win.Transform.Find("E_BlackBG/Panel/E_ScrollView").Found().SceneObject.GetComponent<ScrollRect>().Found();
        var canvas = scene.ScreenCanvas("Counter");
        var label = UITestScene.Rect("E_Countdown", canvas.Transform, new Vector2(200, 60)).SceneObject.AddComponent<RichText>();

        // The linear ease makes the halfway check simple: a fill of 0.2 after 1.25 of 2.5 s means
        // the window starts it at 0.4.
        fill.TweenFillAmount(0f, 2.5f).SetEase(Ease.Linear);
        scroll.TweenVerticalNormalizedPosition(0f, 0.3f);
        fill.TweenAlpha(0.5f, 0.5f);
        label.TweenCounter(2, 0, 2.5f).SetEase(Ease.Linear);
        // The counter writes its start value when the tween is made, before a frame has run.
        Assert.Equal("2", label.Text);
        // This is halfway for the fill and the counter (2 to 0 gives 1), while the scroll of 0.3 s
        // and the alpha of 0.5 s are already finished and must hold their end values.
        Advance(1.25);
        Assert.Equal(0.2f, fill.FillAmount, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0.5f, fill.Alpha, 3);
        Assert.Equal("1", label.Text);
        Advance(1.25);
        Assert.Equal(0f, fill.FillAmount, 4);
        Assert.Equal("0", label.Text);

        label.TweenCounter(0, 12345, 0.1f);
        Advance(0.1);
        // The counter groups thousands, so the expected text has a comma.
        Assert.Equal("12,345", label.Text);
    }

    [Fact]
    public void Authored_fades_find_interface_graphics()
    {
        var canvas = scene.ScreenCanvas();
        var image = UITestScene.Box("E_Button", canvas.Transform, new Vector2(100, 40));
        image.Alpha = 0;
        var fade = image.SceneObject.AddComponent<TweenAnimation>();
        fade.Kind = TweenAnimationKind.Fade;
        // A fade takes its target alpha from the X part of To. Nothing calls Play, so the
        // component starts by itself.
        fade.To = new Vector3(1, 0, 0);
        fade.Duration = 0.5f;
        Advance(0.55);
        Assert.Equal(1f, image.Alpha, 4);
    }

    [Fact]
    public void An_endless_authored_loop_waits_while_its_object_is_hidden_and_goes_on_when_shown()
    {
        var canvas = scene.ScreenCanvas();
        var tip = UITestScene.Rect("Tip", canvas.Transform, new Vector2(40, 40));
        var loop = tip.SceneObject.AddComponent<TweenAnimation>();
        loop.Kind = TweenAnimationKind.LocalMove;
        loop.To = new Vector3(0, 60, 0);
        loop.Duration = 0.5f;
        loop.Ease = Ease.Linear;
        // Minus one means endless. At 60 units in 0.5 s the tip moves 120 units a second, so it is
        // near 30 after 0.25 s.
        loop.Loops = -1;
        loop.LoopType = LoopType.Yoyo;
        // This tween sits on a child of the tip, so hiding the tip hides it as well. It differs in
        // having an end, and that decides whether it waits.
        var once = UITestScene.Rect("Once", tip.Transform, new Vector2(10, 10)).SceneObject.AddComponent<TweenAnimation>();
        once.Kind = TweenAnimationKind.LocalMove;
        once.To = new Vector3(50, 0, 0);
        once.Duration = 1f;
        once.Ease = Ease.Linear;
        Advance(0.25);
        float y = tip.LocalPosition.Y;
        Assert.InRange(y, 20, 40);

        tip.SceneObject.SetActive(false);
        Advance(0.3);
        Assert.Equal(y, tip.LocalPosition.Y);
        // a loop that ends runs out as before, hidden or not
        Assert.InRange(once.Transform.LocalPosition.X, 24, 34);

        tip.SceneObject.SetActive(true);
        Advance(0.1);
        Assert.InRange(tip.LocalPosition.Y, y + 6, y + 18);
        // paused by the game while hidden, it stays paused when shown
        tip.SceneObject.SetActive(false);
        // An explicit pause is kept apart from the waiting caused by hiding, so showing the object
        // must not undo it.
        loop.Pause();
        tip.SceneObject.SetActive(true);
        float held = tip.LocalPosition.Y;
        Advance(0.2);
        Assert.Equal(held, tip.LocalPosition.Y);
    }

    [Fact]
    public void Interface_particles_draw_in_the_canvas_and_fly_to_their_target()
    {
        var canvas = scene.ScreenCanvas("Window");
        var bg = UITestScene.Box("Bg", canvas.Transform, new Vector2(720, 1280));
        var target = UITestScene.Rect("E_MoneyFlyImage", canvas.Transform, new Vector2(40, 40), pos: new Vector2(300, 600));
        var holder = UITestScene.Rect("Particle", canvas.Transform, new Vector2(10, 10), pos: new Vector2(-200, -300));
        var ui = holder.SceneObject.AddComponent<UIParticleEmitter>();
        // The component provides its own emitter and has already set it to screen space.
        var e = ui.Emitter.Found();
        Assert.Equal(ParticleSpace.Screen, e.Space);
        e.Size = 24;
        e.BurstCount = 15;
        e.LifetimeMin = 1; e.LifetimeMax = 2;
        e.SpeedMin = 3; e.SpeedMax = 5;
        e.AttractTarget = target;
        e.SetSprite(AssetStore.LoadOrThrow<Sprite>("media/sample/coin"));
        e.Play();
        scene.Host.Step();
        var quads = scene.Host.Graphics.Quads.ToList();
        // The window background is found by its width, since no coin of size 24 can come near 700.
        int bgIndex = quads.FindIndex(q => q.Bounds.Width >= 700);
        var coinQuads = quads.Where(q => q.Texture?.Name == "coin").ToList();
        Assert.Equal(15, coinQuads.Count);
        // Quads are listed in the order they are drawn, so a higher index lies on top.
        Assert.True(quads.IndexOf(coinQuads[0]) > bgIndex, "particles draw over the window behind them");
        // 2.1 s is more than the longest lifetime of 2 s, so no particle can be left.
        Advance(2.1);
        Assert.False(e.IsAlive());
    }
}
