using System.Numerics;
using Quorvane.Engine.Assets;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot and a size in world units. <see cref="Rect"/> is in
/// texture pixels (origin top-left); <see cref="Pivot"/> is a fraction of the region from its
/// bottom-left; <see cref="Border"/> gives the nine-slice margins in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Border = border;
        Name = name;
    }

    public Texture Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public bool IsSliced => Border != Vector4.Zero;

    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, default, name ?? texture.Name);
}

/// <summary>Named sprites cut from one texture (an atlas).</summary>
public sealed class SpriteSheet : Asset
{
    private readonly Dictionary<string, Sprite> sprites = new();

    public SpriteSheet(Texture texture) => Texture = texture;

    public Texture Texture { get; }

    public IReadOnlyDictionary<string, Sprite> Sprites => sprites;

    public void Add(Sprite sprite) => sprites[sprite.Name ?? ""] = sprite;

    public Sprite? Get(string name) => sprites.TryGetValue(name, out var s) ? s : null;
}
