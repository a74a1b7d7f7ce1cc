using System.Runtime.InteropServices;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Raylib_cs;
using Texture = Quorvane.Engine.Rendering.Texture;

namespace Quorvane.WindowTests.Hosting;

/// <summary>
/// The start's pictures go to the graphics card on a worker through a context sharing the
/// window's; what the main thread then draws must be what its own upload would have made, and
/// a window whose driver refuses the shared context uploads on the main thread.
/// </summary>
[Collection(WindowCollection.Name)]
public class UploadAheadWindowTests
{
    private static string ContentDir => Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Quorvane.TestSupport.TestContent.Folder)!)!, "content");

    private static EngineOptions Options() => new()
    {
        ContentDir = ContentDir, DataDir = Directory.CreateTempSubdirectory("quorvane-upload-").FullName,
        WindowWidth = 360, WindowHeight = 640, StartScene = "Placeholder",
    };

    // A small picture of odd width (rows not a multiple of any alignment) with every channel varying.
    private static byte[] Pattern(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 37 + i / 4 * 11);
        return p;
    }

    // The card's copy, read back twice: a readback that fails leaves its buffer unwritten (in
    // memory used before, so not zeros), which would look like a wrong upload; two readbacks that
    // differ tell the two apart.
    private static byte[] PixelsOnCard(RaylibGraphics g, Texture t)
    {
        byte[] first = ReadBack(g, t), second = ReadBack(g, t);
        Assert.True(first.AsSpan().SequenceEqual(second), $"two readbacks of {t.Name} from the graphics card differ: the readback failed, not the upload");
        return first;
    }

    private static byte[] ReadBack(RaylibGraphics g, Texture t)
    {
        var image = Raylib.LoadImageFromTexture(g.CardTexture(t));
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            var bytes = new byte[t.Width * t.Height * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes); }
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }

    [WindowFact]
    public void Pictures_sent_by_the_worker_hold_the_pixels_and_card_state_of_the_main_threads_upload()
    {
        Log.ToConsole = false;
        using var host = new WindowHost(Options());
        var g = (RaylibGraphics)host.Graphics;
        Assert.NotNull(g.AheadUploader);

        // a start picture, decoded natively on a worker and sent there
        var lake = AssetStore.LoadOrThrow<Texture>("world/lake.png");
        // on a busy machine the worker may not have begun yet: the main thread would then take the
        // picture back at its first use, which is right but not what this case is about
        Assert.True(SpinWait.SpinUntil(() => lake.Ahead is { Settled: true }, 10_000), "the worker did not send the start picture");
        var decoded = ImageLoading.DecodePng(File.ReadAllBytes(Path.Combine(ContentDir, "world", "lake.png")));
        Assert.Equal(decoded.Rgba, PixelsOnCard(g, lake));
        Assert.Equal(1, g.AheadUploads);
        Assert.False(lake.HasPixels); // only the card keeps it, as with the main thread's upload

        // the same small picture from memory, once sent ahead (point filtered) and once by the main thread
        var pattern = Pattern(37, 23);
        var ahead = new Texture(37, 23, (byte[])pattern.Clone(), "ahead") { PointFilter = true };
        var here = new Texture(37, 23, (byte[])pattern.Clone(), "here") { PointFilter = true };
        UploadAhead.Queue(ahead);
        Assert.True(SpinWait.SpinUntil(() => ahead.Ahead!.Settled, 10_000), "the worker did not send the picture");
        Assert.Equal(pattern, PixelsOnCard(g, here));

        // a picture changed after it was queued is sent again by the main thread, with its new pixels
        var changed = new Texture(37, 23, (byte[])pattern.Clone(), "changed");
        UploadAhead.Queue(changed);
        changed.Rgba[0] ^= 0xFF;
        changed.MarkChanged();
        Assert.Equal(changed.Rgba, PixelsOnCard(g, changed));
        Assert.Equal(1, g.AheadUploads);

        // the worker's context is let go after the start: what it sent and nobody drew yet stays usable
        ((SharedContextUploader)g.AheadUploader).Retire();
        Assert.Equal(pattern, PixelsOnCard(g, ahead));
        Assert.Equal(2, g.AheadUploads);
        Assert.Equal(CardState(g.CardTexture(here).Id), CardState(g.CardTexture(ahead).Id));
        var late = new Texture(37, 23, (byte[])pattern.Clone(), "late");
        UploadAhead.Queue(late);
        Assert.Null(late.Ahead);
    }

    [WindowFact]
    public void A_window_whose_shared_context_is_refused_uploads_its_start_pictures_on_the_main_thread()
    {
        var lines = new List<string>();
        void Listen(LogEntry e) { lock (lines) lines.Add(e.Text); }
        Log.ToConsole = false;
        Log.Written += Listen;
        SharedContextUploader.RefuseForTests = true;
        try
        {
            using var host = new WindowHost(Options());
            var g = (RaylibGraphics)host.Graphics;
            Assert.Null(g.AheadUploader);
            // one line tells why (here the refused context; a window without a context of its own says so instead)
            lock (lines) Assert.Single(lines, l => l.StartsWith("textures are uploaded on the main thread: ", StringComparison.Ordinal));

            // queued while the window opened, given back to the main thread
            var fishes = AssetStore.LoadOrThrow<Texture>("world/fishes.png");
            var decoded = ImageLoading.DecodePng(File.ReadAllBytes(Path.Combine(ContentDir, "world", "fishes.png")));
            Assert.Equal(decoded.Rgba, PixelsOnCard(g, fishes));
            // queued now: nothing waits for an uploader
            var late = new Texture(37, 23, Pattern(37, 23), "late");
            UploadAhead.Queue(late);
            Assert.Null(late.Ahead);
            Assert.Equal(Pattern(37, 23), PixelsOnCard(g, late));
            Assert.Equal(0, g.AheadUploads);
            host.RunFrame(); // the window goes on drawing
        }
        finally
        {
            SharedContextUploader.RefuseForTests = false;
            Log.Written -= Listen;
        }
    }

    [WindowFact]
    public void A_new_glyph_pages_card_copy_holds_its_glyphs_and_clear_pixels_elsewhere()
    {
        Log.ToConsole = false;
        using var host = new WindowHost(Options());
        var g = (RaylibGraphics)host.Graphics;
        // glyph rows placed in the middle, from the top row, down to the last row, none at all
        foreach (var (top, rows) in new[] { (10, 7), (0, 5), (40, 8), (0, 0) })
        {
            var page = Texture.AlphaMask(64, 48, "page");
            for (int y = top; y < top + rows; y++)
                for (int x = 3; x < 40; x++) page.Alpha[y * 64 + x] = (byte)(x * 7 + y);
            if (rows > 0) page.MarkChanged(3, top, 37, rows);
            var image = Raylib.LoadImageFromTexture(g.CardTexture(page));
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var card = new byte[64 * 48 * 4];
                unsafe { new ReadOnlySpan<byte>(image.Data, card.Length).CopyTo(card); }
                Assert.Equal(RaylibGraphics.PixelsOf(page), card);
            }
            finally { Raylib.UnloadImage(image); }
        }
    }

    // What the card holds for a texture beside its pixels: filters, wrap, levels, swizzle, format.
    private static int[] CardState(uint id)
    {
        int[] names = { 0x2801, 0x2800, 0x2802, 0x2803, 0x813C, 0x813D, 0x8E42, 0x8E43, 0x8E44, 0x8E45 };
        var state = new List<int>();
        glBindTexture(0x0DE1, id);
        foreach (int n in names)
        {
            glGetTexParameteriv(0x0DE1, n, out int v);
            state.Add(v);
        }
        glGetTexLevelParameteriv(0x0DE1, 0, 0x1003, out int format);
        state.Add(format);
        glBindTexture(0x0DE1, 0);
        Assert.Equal(0u, glGetError());
        return state.ToArray();
    }

    [DllImport("libGL.so.1")] private static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glGetTexParameteriv(int target, int name, out int value);
    [DllImport("libGL.so.1")] private static extern void glGetTexLevelParameteriv(int target, int level, int name, out int value);
    [DllImport("libGL.so.1")] private static extern uint glGetError();
}
