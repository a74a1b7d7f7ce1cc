using System.Runtime.InteropServices;
using Quorvane.Engine.Assets;

namespace Quorvane.Engine.Rendering;

/// <summary>
/// A picture in memory as RGBA bytes (row 0 at the top). The window host uploads it to the
/// graphics card on first use; headless runs never do. A texture marked with
/// <see cref="KeepPixelsOnCard"/> (pictures read from files, which never change) gives up its
/// bytes once uploaded: the card's copy is the only one then (<see cref="HasPixels"/> false).
/// An alpha mask (<see cref="AlphaMask"/>: glyph pages) is white with one byte of coverage a
/// pixel, a quarter of the memory, and half on the card.
/// </summary>
public sealed class Texture : Asset, IDisposable
{
    public Texture(int width, int height, byte[] rgba, string? name = null) : this(width, height, rgba, 4, name) { }

    private Texture(int width, int height, byte[] pixels, int bytesPerPixel, string? name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("texture size must be positive");
        if (pixels.Length != width * height * bytesPerPixel) throw new ArgumentException("texture data does not match its size");
        Width = width;
        Height = height;
        this.rgba = pixels;
        IsAlphaMask = bytesPerPixel == 1;
        Name = name;
    }

    /// <summary>
    /// A picture whose RGBA bytes a native decoder left in unmanaged memory: the window uploads
    /// them from there, and they are copied into memory only when something reads them. Decoding
    /// the start's pictures this way leaves no large arrays behind for the collector.
    /// </summary>
    public Texture(int width, int height, NativePixels rgba, string? name = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("texture size must be positive");
        Width = width;
        Height = height;
        native = rgba;
        Name = name;
    }

    // RGBA bytes in unmanaged memory, until uploaded (and dropped) or read
    private NativePixels? native;

    /// <summary>The unmanaged RGBA bytes, when the pixels are held there (the window uploads from them).</summary>
    internal bool TryGetNativeRgba(out IntPtr pixels)
    {
        pixels = rgba == null && native != null ? native.DangerousGetHandle() : IntPtr.Zero;
        return pixels != IntPtr.Zero;
    }

    /// <summary>
    /// The RGBA pixels for a worker's upload while the main thread may still read them: the bytes
    /// in memory, or the unmanaged ones held so that they are not freed before
    /// <see cref="SafeHandle.DangerousRelease"/>. False when neither can be had (an alpha mask, or
    /// the pixels are being moved right now).
    /// </summary>
    internal bool TryLeasePixels(out NativePixels? held, out byte[]? bytes)
    {
        held = null;
        bytes = Volatile.Read(ref rgba);
        if (IsAlphaMask) return false;
        if (bytes != null) return true;
        var n = Volatile.Read(ref native);
        if (n == null) return false;
        bool added = false;
        try { n.DangerousAddRef(ref added); }
        catch (ObjectDisposedException) { return false; }
        if (!added) return false;
        held = n;
        return true;
    }

    /// <summary>A white texture whose pixels are only their alpha, all clear (see <see cref="Alpha"/>).</summary>
    public static Texture AlphaMask(int width, int height, string? name = null) => new(width, height, new byte[width * height], 1, name);

    // RGBA bytes, or one alpha byte a pixel for a mask
    private byte[]? rgba;

    public int Width { get; }
    public int Height { get; }

    /// <summary>True for a white texture that keeps only the alpha of its pixels (<see cref="Alpha"/>).</summary>
    public bool IsAlphaMask { get; }

    /// <summary>Bytes a pixel takes in memory: 4, or 1 for an alpha mask.</summary>
    public int BytesPerPixel => IsAlphaMask ? 1 : 4;

    /// <summary>The pixels; change them only before the first draw or call <see cref="MarkChanged"/>.</summary>
    public byte[] Rgba => IsAlphaMask
        ? throw new InvalidOperationException($"texture {Name} is an alpha mask: its pixels are its Alpha")
        : Pixels;

    /// <summary>An alpha mask's pixels, one byte a pixel, row 0 at the top; change them as <see cref="Rgba"/>.</summary>
    public byte[] Alpha => IsAlphaMask
        ? Pixels
        : throw new InvalidOperationException($"texture {Name} is not an alpha mask: its pixels are its Rgba");

    /// <summary>The pixels as they are held: RGBA, or alpha for a mask.</summary>
    internal byte[] Pixels => rgba ?? CopyNative() ?? (RestorePixels() ? rgba! : throw new InvalidOperationException($"texture {Name}: its pixels were handed to the graphics card and cannot be read again"));

    // Brings unmanaged pixels into memory (something reads them) and frees the unmanaged copy.
    private unsafe byte[]? CopyNative()
    {
        if (native == null) return null;
        var bytes = GC.AllocateUninitializedArray<byte>(Width * Height * 4);
        new ReadOnlySpan<byte>((void*)native.DangerousGetHandle(), bytes.Length).CopyTo(bytes);
        native.Dispose();
        native = null;
        return rgba = bytes;
    }

    /// <summary>False once the pixels live only on the graphics card (see <see cref="KeepPixelsOnCard"/>).</summary>
    public bool HasPixels => rgba != null || native != null;

    /// <summary>True when the pixels never change and can be read again: once uploaded, only the graphics card keeps them.</summary>
    public bool KeepsPixelsOnCard => reread != null;

    private Func<byte[]>? reread;

    /// <summary>
    /// Marks the pixels as never changing (a picture from a file): once uploaded, only the
    /// graphics card keeps them. <paramref name="readAgain"/> gives them again when the card's
    /// copy is gone (the window was closed and another opened).
    /// </summary>
    public void KeepPixelsOnCard(Func<byte[]> readAgain) => reread = readAgain;

    /// <summary>Called by the window host after a full upload of a texture that keeps its pixels on the card.</summary>
    internal void DropPixels()
    {
        if (reread == null) return;
        rgba = null;
        // a large picture's memory takes milliseconds to give back: that is done off the frame
        if (native != null) ThreadPool.UnsafeQueueUserWorkItem(static n => n.Dispose(), native, preferLocal: false);
        native = null;
    }

    /// <summary>Reads the dropped pixels again; false when that cannot be done.</summary>
    internal bool RestorePixels()
    {
        if (rgba != null) return true;
        byte[]? again;
        try { again = reread?.Invoke(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return false; }
        if (again == null || again.Length != Width * Height * BytesPerPixel) return false;
        rgba = again;
        return true;
    }

    /// <summary>Point (nearest) filtering instead of bilinear.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the window host re-uploads on change.</summary>
    public int Revision { get; private set; }

    /// <summary>Its upload on a worker, when it was queued for one (see <see cref="UploadAhead"/>); the window host takes it at the first use.</summary>
    internal AheadUpload? Ahead { get; set; }

    /// <summary>Set by the window host once it made a card copy of the whole picture (in any window).</summary>
    internal bool SentBefore { get; set; }

    /// <summary>Set by the window host: its handle for the uploaded copy.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>Called by <see cref="Dispose"/> so the host frees its copy.</summary>
    public static Action<Texture>? GpuRelease { get; set; }

    public void MarkChanged()
    {
        _ = Pixels; // a texture whose pixels are on the card alone cannot change
        Revision++;
        dirtyAll = true;
    }

    /// <summary>Tells that only a region changed (x from the left, y from the top): the host uploads just those rows.</summary>
    public void MarkChanged(int x, int y, int width, int height)
    {
        Revision++;
        if (dirtyAll) return;
        if (dirtyY1 <= dirtyY0) { dirtyX0 = x; dirtyY0 = y; dirtyX1 = x + width; dirtyY1 = y + height; return; }
        dirtyX0 = Math.Min(dirtyX0, x); dirtyY0 = Math.Min(dirtyY0, y);
        dirtyX1 = Math.Max(dirtyX1, x + width); dirtyY1 = Math.Max(dirtyY1, y + height);
    }

    private bool dirtyAll;
    private int dirtyX0, dirtyY0, dirtyX1, dirtyY1;

    /// <summary>
    /// What changed since the last call, for the host's upload: the whole picture, or the region
    /// (x, y, width, height); empty when nothing did. The record is cleared.
    /// </summary>
    internal (bool whole, int x, int y, int width, int height) TakeChanges()
    {
        var r = (dirtyAll, dirtyX0, dirtyY0, Math.Max(0, dirtyX1 - dirtyX0), Math.Max(0, dirtyY1 - dirtyY0));
        dirtyAll = false;
        dirtyX0 = dirtyY0 = dirtyX1 = dirtyY1 = 0;
        return r;
    }

    public static Texture Solid(int width, int height, Color color, string? name = null)
    {
        var data = new byte[width * height * 4];
        for (int i = 0; i < data.Length; i += 4)
        {
            data[i] = color.R8; data[i + 1] = color.G8; data[i + 2] = color.B8; data[i + 3] = color.A8;
        }
        return new Texture(width, height, data, name);
    }

    /// <summary>The colour of one pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        if (IsAlphaMask) return Color.FromBytes(255, 255, 255, Alpha[y * Width + x]);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void Dispose()
    {
        native?.Dispose();
        native = null;
        if (GpuHandle != null) GpuRelease?.Invoke(this);
        GpuHandle = null;
    }

    private static Texture? white;

    /// <summary>A shared 1×1 white texture.</summary>
    public static Texture White => white ??= Solid(1, 1, Color.White, "white");
}

/// <summary>Pixels in unmanaged memory with the function that frees them; freed once, at the latest when collected.</summary>
public sealed class NativePixels : SafeHandle
{
    private readonly Action<IntPtr> free;

    public NativePixels(IntPtr pixels, Action<IntPtr> free) : base(IntPtr.Zero, ownsHandle: true)
    {
        this.free = free;
        SetHandle(pixels);
    }

    public override bool IsInvalid => handle == IntPtr.Zero;

    protected override bool ReleaseHandle()
    {
        free(handle);
        return true;
    }
}
