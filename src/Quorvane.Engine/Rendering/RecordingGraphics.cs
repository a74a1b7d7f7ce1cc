using System.Numerics;

namespace Quorvane.Engine.Rendering;

public enum DrawKind { Clear, Quad, Text, PushClip, PopClip }

/// <summary>One recorded drawing call.</summary>
public sealed record DrawCommand(DrawKind Kind, Color Color, Texture? Texture = null, RectF Source = default,
    Vector2 BL = default, Vector2 BR = default, Vector2 TR = default, Vector2 TL = default,
    string? Text = null, float Size = 0, RectF Clip = default)
{
    /// <summary>What drew the quad (the interface element being drawn), or null.</summary>
    public object? Drawer { get; init; }

    public Vector2 Center => (BL + TR) / 2;

    /// <summary>The axis-aligned screen box of a quad.</summary>
    public RectF Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BL, BR), Vector2.Min(TR, TL));
            var max = Vector2.Max(Vector2.Max(BL, BR), Vector2.Max(TR, TL));
            return RectF.FromMinMax(min, max);
        }
    }
}

/// <summary>The headless graphics target: records what would have been drawn in the last frame.</summary>
public sealed class RecordingGraphics : IGraphics
{
    private readonly Stack<RectF> clips = new();

    public List<DrawCommand> Commands { get; } = new();

    public int Width => Screen.Width;
    public int Height => Screen.Height;

    public RectF CurrentClip => clips.Count > 0 ? clips.Peek() : new RectF(0, 0, Width, Height);

    /// <summary>Stamped on the quads drawn from now on (the interface sets it to the element it draws).</summary>
    public object? Drawer { get; set; }

    public void BeginFrame()
    {
        Commands.Clear();
        clips.Clear();
        Drawer = null;
    }

    public void Clear(Color color) => Commands.Add(new DrawCommand(DrawKind.Clear, color));

    public void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color) =>
        Commands.Add(new DrawCommand(DrawKind.Quad, color, texture, source, bl, br, tr, tl, Clip: CurrentClip) { Drawer = Drawer });

    public void DrawDebugText(string text, Vector2 topLeft, float size, Color color) =>
        Commands.Add(new DrawCommand(DrawKind.Text, color, TL: topLeft, Text: text, Size: size, Clip: CurrentClip));

    public void PushClip(RectF screenRect)
    {
        var r = CurrentClip.Intersect(screenRect);
        clips.Push(r);
        Commands.Add(new DrawCommand(DrawKind.PushClip, Color.White, Clip: r));
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        Commands.Add(new DrawCommand(DrawKind.PopClip, Color.White));
    }

    public IEnumerable<DrawCommand> Quads => Commands.Where(c => c.Kind == DrawKind.Quad);

    public IEnumerable<DrawCommand> Texts => Commands.Where(c => c.Kind == DrawKind.Text);
}
