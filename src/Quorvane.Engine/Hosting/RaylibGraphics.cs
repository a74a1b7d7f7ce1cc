using System.Numerics;
using System.Runtime.InteropServices;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using Color = Quorvane.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Texture = Quorvane.Engine.Rendering.Texture;

namespace Quorvane.Engine.Hosting;

/// <summary>Draws game-screen commands into the window's letterboxed area with Raylib.</summary>
internal sealed class RaylibGraphics : IGraphics
{
    private readonly Stack<RectF> clips = new();
    private readonly List<Texture> uploaded = new();
    private int vx, vy, vw = 1, vh = 1;

    public int Width => vw;
    public int Height => vh;

    public (int x, int y, int w, int h) Viewport => (vx, vy, vw, vh);

    /// <summary>A second target that sees every call too (null: none).</summary>
    public IGraphics? Tee { get; set; }

    public RaylibGraphics()
    {
        Texture.GpuRelease = t =>
        {
            if (t.GpuHandle is GpuTexture g) Raylib.UnloadTexture(g.Texture);
            uploaded.Remove(t);
        };
    }

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Revision;
    }

    public void SetViewport(int x, int y, int w, int h) => (vx, vy, vw, vh) = (x, y, w, h);

    public void BeginFrame()
    {
        clips.Clear();
        Raylib.BeginScissorMode(vx, vy, vw, vh);
    }

    public void EndFrame()
    {
        Raylib.EndScissorMode();
    }

    public void Clear(Color color)
    {
        Tee?.Clear(color);
        Raylib.DrawRectangle(vx, vy, vw, vh, ToRl(color));
    }

    public void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color)
    {
        Tee?.DrawQuad(texture, source, bl, br, tr, tl, color);
        var c = ToRl(color);
        if (texture == null)
        {
            Rlgl.SetTexture(0);
            texture = Texture.White;
            source = new RectF(0, 0, 1, 1);
        }
        var gpu = Upload(texture);
        float u0 = source.X / texture.Width, u1 = source.XMax / texture.Width;
        float v0 = source.Y / texture.Height, v1 = source.YMax / texture.Height;
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen (y down): top-left, bottom-left, bottom-right, top-right.
        Vertex(tl, u0, v0);
        Vertex(bl, u0, v1);
        Vertex(br, u1, v1);
        Vertex(tr, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(vx + p.X, vy + (vh - p.Y));
    }

    public void DrawDebugText(string text, Vector2 topLeft, float size, Color color)
    {
        Tee?.DrawDebugText(text, topLeft, size, color);
        int x = (int)(vx + topLeft.X), y = (int)(vy + (vh - topLeft.Y));
        Raylib.DrawText(text, x, y, (int)size, ToRl(color));
    }

    public void PushClip(RectF r)
    {
        Tee?.PushClip(r);
        var cur = clips.Count > 0 ? clips.Peek() : new RectF(0, 0, vw, vh);
        var clip = cur.Intersect(r);
        clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        Tee?.PopClip();
        if (clips.Count > 0) clips.Pop();
        ApplyClip(clips.Count > 0 ? clips.Peek() : new RectF(0, 0, vw, vh));
    }

    private void ApplyClip(RectF c)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(vx + (int)c.X, vy + (int)(vh - c.YMax), (int)c.Width, (int)c.Height);
    }

    /// <summary>
    /// Draws a tiny quad in each drawing state the game's frames use (a solid quad, a colour
    /// picture and a glyph page, both filtered, as every picture the game draws is), in the
    /// window's corner, where the next frame's clear covers it. The software renderer makes its
    /// code for a state at the first draw in it: this is done while the window waits for the
    /// start's worker instead of in the first frame the player waits for.
    /// </summary>
    public unsafe void WarmDrawingStates(int windowWidth, int windowHeight)
    {
        byte* pixels = stackalloc byte[16];
        for (int i = 0; i < 16; i++) pixels[i] = 255;
        uint colour = Rlgl.LoadTexture(pixels, 2, 2, PixelFormat.UncompressedR8G8B8A8, 1);
        uint glyphs = Rlgl.LoadTexture(pixels, 2, 2, PixelFormat.UncompressedGrayAlpha, 1);
        Raylib.BeginScissorMode(0, 0, windowWidth, windowHeight);
        Raylib.DrawRectangle(0, 0, 2, 2, RlColor.Black);
        foreach (var (id, format) in new[] { (colour, PixelFormat.UncompressedR8G8B8A8), (glyphs, PixelFormat.UncompressedGrayAlpha) })
        {
            if (id == 0) continue;
            Raylib.SetTextureFilter(new Texture2D { Id = id, Width = 2, Height = 2, Mipmaps = 1, Format = format }, TextureFilter.Bilinear);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, 255);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 2);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(2, 2);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(2, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
        }
        Raylib.EndScissorMode();
        if (colour != 0) Rlgl.UnloadTexture(colour);
        if (glyphs != 0) Rlgl.UnloadTexture(glyphs);
    }

    /// <summary>Full and partial uploads so far (statistics).</summary>
    public int FullUploads { get; private set; }
    public int PartialUploads { get; private set; }

    private readonly byte[] bandBuffer = new byte[64 * 1024];

    /// <summary>The card's copy of a texture, uploaded now if it is not there yet (tests and tools).</summary>
    internal Texture2D CardTexture(Texture t) => Upload(t).Texture;

    private unsafe GpuTexture Upload(Texture t)
    {
        if (t.GpuHandle is GpuTexture g && g.Revision == t.Revision) return g;
        var (whole, rx, ry, rw, rh) = t.TakeChanges();
        if (t.GpuHandle is GpuTexture same && !whole)
        {
            // Only a region changed (new glyphs): send those pixels alone.
            if (rw > 0 && rh > 0)
            {
                SendRegion(t, same.Texture, rx, ry, rw, rh);
                PartialUploads++;
            }
            same.Revision = t.Revision;
            return same;
        }
        if (!t.HasPixels)
        {
            if (t.GpuHandle is GpuTexture kept) return kept;
            // Its pixels lived on the card alone and that copy was freed (another window, a
            // disposed texture): read them again.
            if (!t.RestorePixels())
            {
                if (missingPixels.Add(t)) Log.Error($"texture {t.Name} lost its pixels and cannot read them again; it is drawn white");
                return Upload(Texture.White);
            }
        }
        if (t.GpuHandle is GpuTexture old) Raylib.UnloadTexture(old.Texture);
        FullUploads++;
        Texture2D tex;
        if (TakeAhead(t) is uint ahead)
            tex = new Texture2D { Id = ahead, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        else if (t.IsAlphaMask)
        {
            // Gray and alpha on the card (the gray always white): made empty, then sent in bands,
            // so no second copy of the whole mask is made here.
            var format = PixelFormat.UncompressedGrayAlpha;
            bool fresh = !t.SentBefore && !whole;
            // a new mask (a glyph page) may find a clear one made ahead on the upload worker
            uint made = fresh && AheadUploader != null ? AheadUploader.TakeClearMask(t.Width, t.Height) : 0;
            uint id = made != 0 ? made : Rlgl.LoadTexture(null, t.Width, t.Height, format, 1);
            tex = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = format };
            if (fresh)
            {
                // A new mask: its rows outside the glyphs placed so far are all clear, and go from
                // one buffer of clear pixels without being read (the one made ahead is clear already).
                int top = rh > 0 ? ry : t.Height, bottom = rh > 0 ? ry + rh : t.Height;
                if (made == 0) SendClear(tex, 0, top);
                if (rh > 0) SendRegion(t, tex, 0, top, t.Width, bottom - top);
                if (made == 0) SendClear(tex, bottom, t.Height);
            }
            else SendRegion(t, tex, 0, 0, t.Width, t.Height);
        }
        else if (t.TryGetNativeRgba(out IntPtr native))
            tex = LoadRgba((byte*)native, t); // straight from the decoder's memory
        else
        {
            fixed (byte* data = t.Rgba)
                tex = LoadRgba(data, t);
        }
        Raylib.SetTextureFilter(tex, t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        var gpu = new GpuTexture { Texture = tex, Revision = t.Revision };
        t.GpuHandle = gpu;
        t.SentBefore = true;
        if (!uploaded.Contains(t)) uploaded.Add(t);
        t.DropPixels();
        return gpu;
    }

    /// <summary>Uploads made ahead on a worker (see <see cref="UploadAhead"/>) go to this window's own uploader alone.</summary>
    public IAheadUploader? AheadUploader { get; set; }

    /// <summary>Full uploads that found their texture already made on a worker (statistics).</summary>
    public int AheadUploads { get; private set; }

    // The card's texture a worker made for this picture, when it holds today's pixels; else null
    // (the picture is uploaded here).
    private uint? TakeAhead(Texture t)
    {
        if (t.Ahead is not { } job) return null;
        t.Ahead = null;
        uint id = job.Take();
        if (id == 0) return null;
        if (job.Owner != AheadUploader) return null; // another window's context, gone with it
        if (job.Revision != t.Revision || t.GpuHandle != null)
        {
            Rlgl.UnloadTexture(id);
            return null;
        }
        AheadUploads++;
        return id;
    }

    private static unsafe Texture2D LoadRgba(byte* data, Texture t) => Raylib.LoadTextureFromImage(new Image
    {
        Data = data,
        Width = t.Width,
        Height = t.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    });

    // Sends a region of the pixels (x, y from the top-left) to the card copy, a band of rows at a
    // time through one small buffer; a mask's alpha goes as gray-and-alpha pairs.
    private unsafe void SendRegion(Texture t, Texture2D card, int x, int y, int w, int h)
    {
        var pixels = t.Pixels;
        int cardBytes = t.IsAlphaMask ? 2 : 4;
        int rows = Math.Max(1, bandBuffer.Length / (w * cardBytes));
        byte[] buffer = rows == 1 && w * cardBytes > bandBuffer.Length ? new byte[w * cardBytes] : bandBuffer;
        for (int top = y; top < y + h; top += rows)
        {
            int n = Math.Min(rows, y + h - top);
            for (int row = 0; row < n; row++)
            {
                if (t.IsAlphaMask)
                {
                    var src = pixels.AsSpan((top + row) * t.Width + x, w);
                    var dst = buffer.AsSpan(row * w * 2, w * 2);
                    for (int i = 0; i < w; i++) { dst[2 * i] = 255; dst[2 * i + 1] = src[i]; }
                }
                else Buffer.BlockCopy(pixels, ((top + row) * t.Width + x) * 4, buffer, row * w * 4, w * 4);
            }
            fixed (byte* p = buffer)
                Raylib.UpdateTextureRec(card, new Rectangle(x, top, w, n), p);
        }
    }

    private byte[]? clearBand;

    // Sends rows [top, bottom) of a mask as clear (white, no coverage), a band at a time.
    private unsafe void SendClear(Texture2D card, int top, int bottom)
    {
        if (bottom <= top) return;
        int w = card.Width;
        if (clearBand == null || clearBand.Length < w * 2)
        {
            clearBand = new byte[Math.Max(bandBuffer.Length, w * 2)];
            for (int i = 0; i < clearBand.Length; i += 2) clearBand[i] = 255;
        }
        int rows = clearBand.Length / (w * 2);
        fixed (byte* p = clearBand)
            for (int y = top; y < bottom; y += rows)
                Raylib.UpdateTextureRec(card, new Rectangle(0, y, w, Math.Min(rows, bottom - y)), p);
    }

    private readonly HashSet<Texture> missingPixels = new();

    /// <summary>The pixels of a texture as RGBA, from memory or read back from the graphics card (tools and benchmarks).</summary>
    internal static byte[] PixelsOf(Texture t)
    {
        if (t.HasPixels && t.IsAlphaMask)
        {
            var alpha = t.Alpha;
            var rgba = new byte[alpha.Length * 4];
            for (int i = 0; i < alpha.Length; i++) { rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = 255; rgba[4 * i + 3] = alpha[i]; }
            return rgba;
        }
        if (t.HasPixels) return t.Rgba;
        if (t.GpuHandle is not GpuTexture g) throw new InvalidOperationException($"texture {t.Name} has no pixels anywhere");
        var image = Raylib.LoadImageFromTexture(g.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[t.Width * t.Height * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes); }
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Textures on the graphics card, their bytes there, and the bytes of those also kept in memory.</summary>
    public (int count, long cardBytes, long memoryBytes) TextureUse()
    {
        long card = 0, memory = 0;
        foreach (var t in uploaded)
        {
            card += (t.IsAlphaMask ? 2L : 4L) * t.Width * t.Height;
            if (t.HasPixels) memory += (long)t.BytesPerPixel * t.Width * t.Height;
        }
        return (uploaded.Count, card, memory);
    }

    public void ReleaseAll()
    {
        foreach (var t in uploaded.ToArray())
        {
            if (t.GpuHandle is GpuTexture g) Raylib.UnloadTexture(g.Texture);
            t.GpuHandle = null;
        }
        uploaded.Clear();
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
