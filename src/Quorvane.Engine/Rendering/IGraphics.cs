using System.Numerics;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// Where a frame is drawn. All coordinates are game-screen pixels with the origin at the
/// bottom-left and y up. The window host draws through Raylib; the headless host records
/// the commands so tests can assert on what would have been drawn.
/// </summary>
public interface IGraphics
{
    /// <summary>Size of the game screen in pixels.</summary>
    int Width { get; }
    int Height { get; }

    void Clear(Color color);

    /// <summary>
    /// Draws a textured quadrilateral. <paramref name="source"/> is the texture region in texture
    /// pixels (origin top-left, as in the image file); corners are bottom-left, bottom-right,
    /// top-right, top-left on screen. A null texture fills the quad with the colour.
    /// </summary>
    void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color);

    /// <summary>Draws a debug text with the built-in font (overlays and placeholders only; interface text draws glyph quads).</summary>
    void DrawDebugText(string text, Vector2 topLeft, float size, Color color);

    /// <summary>Restricts drawing to a screen rectangle (intersected with the current one) until <see cref="PopClip"/>.</summary>
    void PushClip(RectF screenRect);

    void PopClip();
}
