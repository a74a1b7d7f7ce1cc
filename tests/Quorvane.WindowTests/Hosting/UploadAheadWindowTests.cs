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
/// a window whose driver refuses the shared context uploads on the main thread. A window its
/// display turned away at the first try is opened again before anything is sent.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UploadAheadWindowTests : IDisposable
{
    private static string ContentDir => Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Quorvane.TestSupport.TestContent.Folder)!)!, "content");

    private readonly List<TempFolder> dataDirs = new();

    private EngineOptions Options()
    {
        var dir = new TempFolder("quorvane-upload-");
        dataDirs.Add(dir);
        return new() { ContentDir = ContentDir, DataDir = dir.Path, WindowWidth = 360, WindowHeight = 640, StartScene = "Placeholder" };
    }

    public void Dispose()
    {
        foreach (TempFolder dir in dataDirs) dir.Dispose();
    }

    // A small picture of odd width (rows not a multiple of any alignment) with every channel varying.
    private static byte[] Pattern(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 37 + i / 4 * 11);
        return p;
    }

    // The card's copy, read into a buffer marked beforehand, with the texture's size and the GL
    // error checked. A window left without a graphics context (its display turned the connection
    // away) makes every texture nothing, and the library's own read-back then hands over its
    // buffer unwritten: memory that last held a picture of that size (here the expected copy,
    // decoded and freed just before), its first bytes the allocator's pointers. That looked like
    // a wrong upload, and twice alike, since a second buffer is the same memory again.
    private static unsafe byte[] PixelsOnCard(RaylibGraphics g, Texture t)
    {
        uint id = g.CardTexture(t).Id;
        var bytes = new byte[t.Width * t.Height * 4];
        bytes.AsSpan().Fill(0xA5);
        while (glGetError() != 0) { }
        glBindTexture(0x0DE1, id);
        glGetTexLevelParameteriv(0x0DE1, 0, 0x1000, out int w);
        glGetTexLevelParameteriv(0x0DE1, 0, 0x1001, out int h);
        glPixelStorei(0x0D05, 1); // pack alignment
        fixed (byte* p = bytes) glGetTexImage(0x0DE1, 0, 0x1908, 0x1401, p);
        uint error = glGetError();
        glBindTexture(0x0DE1, 0);
        Assert.True(error == 0 && w == t.Width && h == t.Height, $"texture {id} of {t.Name} on the graphics card: {w}x{h} read with GL error 0x{error:X}");
        return bytes;
    }

    private static void AssertPixels(byte[] expected, byte[] actual, string name)
    {
        Assert.Equal(expected.Length, actual.Length);
        int first = -1, last = -1, count = 0;
        for (int i = 0; i < expected.Length; i++)
            if (expected[i] != actual[i]) { if (first < 0) first = i; last = i; count++; }
        Assert.True(count == 0, $"{name}: {count} of {expected.Length} bytes differ, from {first} to {last}; first 32 read: {string.Join(",", actual.Take(32))}");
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
        AssertPixels(decoded.Rgba, PixelsOnCard(g, lake), "lake");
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
    public void A_picture_wanted_while_queued_behind_others_is_sent_next_by_the_worker()
    {
        Log.ToConsole = false;
        using var host = new WindowHost(Options());
        var g = (RaylibGraphics)host.Graphics;
        Assert.NotNull(g.AheadUploader);
        int before = g.AheadUploads;
        // the worker is busy with the large ones when the small one is wanted
        var large = Enumerable.Range(0, 3).Select(i => new Texture(2048, 2048, new byte[2048 * 2048 * 4], $"large{i}")).ToList();
        var pattern = Pattern(37, 23);
        var small = new Texture(37, 23, (byte[])pattern.Clone(), "small");
        foreach (var t in large) UploadAhead.Queue(t);
        UploadAhead.Queue(small);
        Assert.Equal(pattern, PixelsOnCard(g, small));
        Assert.Equal(before + 1, g.AheadUploads);
    }

    [WindowFact]
    public void An_uploader_closed_before_its_window_context_came_gives_its_pictures_back()
    {
        // the window did not open: what the worker readied memory for goes to the main thread
        UploadAhead.Expect();
        var up = SharedContextUploader.Prepare();
        Assert.NotNull(up);
        UploadAhead.Provide(up);
        var pictures = new[] { new Texture(300, 200, Pattern(300, 200), "a"), new Texture(37, 23, Pattern(37, 23), "b") };
        foreach (var t in pictures) UploadAhead.Queue(t);
        Assert.True(SpinWait.SpinUntil(() => up.WarmedBytes >= 4L * (300 + 63) * (200 + 63) + 4L * (37 + 63) * (23 + 63), 10_000), "the worker readied no memory");
        up.Dispose();
        UploadAhead.Stop();
        foreach (var t in pictures)
        {
            Assert.True(t.Ahead!.Settled);
            Assert.Equal(0u, t.Ahead.Take());
        }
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
            // one line tells why: the refused context, not a window that has none of its own
            lock (lines) Assert.Equal("the driver refused a context sharing the window's",
                Assert.Single(lines, l => l.StartsWith(MainThreadUploads, StringComparison.Ordinal))[MainThreadUploads.Length..]);

            // queued while the window opened, given back to the main thread
            var fishes = AssetStore.LoadOrThrow<Texture>("world/fishes.png");
            var decoded = ImageLoading.DecodePng(File.ReadAllBytes(Path.Combine(ContentDir, "world", "fishes.png")));
            AssertPixels(decoded.Rgba, PixelsOnCard(g, fishes), "fishes");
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

    private const string MainThreadUploads = "textures are uploaded on the main thread: ";

    // Under load the display now and then hangs up on the window library's connection; the library
    // then goes on without a graphics context, and in a process that had no window before, into
    // graphics entry points it never filled. Played here by a display nobody serves at the first
    // try (run alone, this is the process's first window).
    [WindowFact]
    public void A_window_turned_away_by_its_display_at_the_first_try_opens_at_the_second_with_a_working_context()
    {
        var lines = new List<string>();
        void Listen(LogEntry e) { lock (lines) lines.Add(e.Text); }
        Log.ToConsole = false;
        Log.Written += Listen;
        string display = Environment.GetEnvironmentVariable("DISPLAY")!;
        SetDisplay(":64999");
        WindowHost.RetryingOpenForTests = () => SetDisplay(display);
        try
        {
            using var host = new WindowHost(Options());
            var g = (RaylibGraphics)host.Graphics;
            var fishes = AssetStore.LoadOrThrow<Texture>("world/fishes.png");
            var decoded = ImageLoading.DecodePng(File.ReadAllBytes(Path.Combine(ContentDir, "world", "fishes.png")));
            AssertPixels(decoded.Rgba, PixelsOnCard(g, fishes), "fishes");
            Assert.NotNull(g.AheadUploader); // made from the window's current context
            lock (lines) Assert.Contains("the window did not open at the first try: trying once more", lines);
            host.RunFrame();
        }
        finally
        {
            WindowHost.RetryingOpenForTests = null;
            SetDisplay(display);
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

    [WindowFact]
    public void A_glyph_page_on_the_clear_mask_made_ahead_holds_what_the_main_threads_own_upload_makes()
    {
        Log.ToConsole = false;
        int size = SharedContextUploader.ClearMaskSize;
        SharedContextUploader.ClearMaskSize = 64;
        try
        {
            using var host = new WindowHost(Options());
            var g = (RaylibGraphics)host.Graphics;
            var up = (SharedContextUploader)g.AheadUploader!;
            Assert.True(SpinWait.SpinUntil(() => up.HasClearMask, 10_000), "the worker made no clear mask");
            Texture Page(string name)
            {
                var page = Texture.AlphaMask(64, 64, name);
                for (int y = 20; y < 27; y++)
                    for (int x = 3; x < 40; x++) page.Alpha[y * 64 + x] = (byte)(x * 7 + y);
                page.MarkChanged(3, 20, 37, 7);
                return page;
            }
            var ahead = Page("ahead");
            uint aheadId = g.CardTexture(ahead).Id;
            Assert.False(up.HasClearMask); // taken by the first page; the second is the main thread's
            var here = Page("here");
            Assert.Equal(CardState(g.CardTexture(here).Id), CardState(aheadId));
            Assert.Equal(CardPixels(g, here), CardPixels(g, ahead));
            Assert.Equal(RaylibGraphics.PixelsOf(ahead), CardPixels(g, ahead));
        }
        finally { SharedContextUploader.ClearMaskSize = size; }
    }

    private static byte[] CardPixels(RaylibGraphics g, Texture t)
    {
        var image = Raylib.LoadImageFromTexture(g.CardTexture(t));
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var card = new byte[t.Width * t.Height * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, card.Length).CopyTo(card); }
            return card;
        }
        finally { Raylib.UnloadImage(image); }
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
    [DllImport("libc", EntryPoint = "setenv")] private static extern unsafe int SetNativeEnvironment(byte* name, byte* value, int overwrite);

    // The process's own environment, which the window library reads (the runtime's copy is another).
    private static unsafe void SetDisplay(string value)
    {
        fixed (byte* name = "DISPLAY\0"u8, v = System.Text.Encoding.UTF8.GetBytes(value + "\0"))
            Assert.Equal(0, SetNativeEnvironment(name, v, 1));
    }
    [DllImport("libGL.so.1")] private static extern void glPixelStorei(int name, int value);
    [DllImport("libGL.so.1")] private static extern unsafe void glGetTexImage(int target, int level, int format, int type, byte* pixels);
}
