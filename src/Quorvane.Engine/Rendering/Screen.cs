namespace Quorvane.Engine.Rendering;

/// <summary>
/// The game screen: a portrait area of the window in the aspect of the reference resolution
/// (a phone screen), letterboxed when the window has another shape. Screen coordinates are
/// pixels of this area with the origin at the bottom-left and y up.
/// </summary>
public static class Screen
{
    public static int ReferenceWidth { get; private set; } = 720;
    public static int ReferenceHeight { get; private set; } = 1280;

    public static int Width { get; private set; } = 720;
    public static int Height { get; private set; } = 1280;

    public static float Aspect => Height == 0 ? 1 : (float)Width / Height;

    /// <summary>Raised when the screen size changes (layout listens).</summary>
    public static event Action? Resized;

    public static void SetReference(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("reference size must be positive");
        ReferenceWidth = width;
        ReferenceHeight = height;
    }

    /// <summary>Set by the hosts (the window's letterboxed area, or a chosen size headless).</summary>
    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    /// <summary>The largest area of the reference aspect inside a window, centred (x, y from the top-left, width, height).</summary>
    public static (int x, int y, int w, int h) Letterbox(int windowWidth, int windowHeight)
    {
        float target = (float)ReferenceWidth / ReferenceHeight;
        int w = windowWidth, h = (int)MathF.Round(windowWidth / target);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * target);
        }
        return ((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }
}
