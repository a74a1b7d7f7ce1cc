using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// A target that takes a frame's drawing and shows it nowhere: the start's worker draws the
/// game's first screen into it while the window opens, so that the drawing's first-time work
/// (text laid out, glyphs made, the drawing code readied) is done before the window's first frame.
/// </summary>
internal sealed class UnseenGraphics : IGraphics
{
    public int Width => Screen.Width;
    public int Height => Screen.Height;

    public void Clear(Color color) { }

    public void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color) { }

    public void DrawDebugText(string text, Vector2 topLeft, float size, Color color) { }

    public void PushClip(RectF screenRect) { }

    public void PopClip() { }
}
