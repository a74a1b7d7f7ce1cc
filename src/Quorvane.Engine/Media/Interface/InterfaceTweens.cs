using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Media.Interface;

/// <summary>Tweens of interface elements: thin adapters over the tween core's getter and setter.</summary>
public static class InterfaceTweens
{
    private static bool registered;

    /// <summary>Lets authored fades find interface graphics (called by the media runtime).</summary>
    internal static void Register()
    {
        if (registered) return;
        registered = true;
        TweenAdapters.RegisterAlpha(o => o.GetComponent<Graphic>() is { } g ? (() => g.Alpha, v => g.Alpha = v) : null);
    }

    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => g.Alpha, v => { if (g.Alive()) g.Alpha = v; }, end, duration).SetTarget(g);

    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => image.FillAmount, v => { if (image.Alive()) image.FillAmount = v; }, end, duration).SetTarget(image);

    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect s, Vector2 end, float duration) =>
        (Tweener<Vector2>)Tweens.To(() => s.NormalizedPosition, v => { if (s.Alive()) s.NormalizedPosition = v; }, end, duration).SetTarget(s);

    public static Tweener<float> TweenVerticalNormalizedPosition(this ScrollRect s, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => s.VerticalNormalizedPosition, v => { if (s.Alive()) s.VerticalNormalizedPosition = v; }, end, duration).SetTarget(s);

    /// <summary>Counts a text from one whole number to another, grouped by thousands with commas (12,345), the same on every machine.</summary>
    public static Tweener<int> TweenCounter(this RichText text, int from, int to, float duration)
    {
        var t = Tweens.Counter(from, to, duration, n => { if (text.Alive()) text.Text = n.ToString("N0", CultureInfo.InvariantCulture); });
        t.SetTarget(text);
        return t;
    }
}
