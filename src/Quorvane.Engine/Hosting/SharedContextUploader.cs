using System.Runtime.InteropServices;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Hosting;

/// <summary>
/// Sends pictures to the graphics card on a worker thread of its own, through a second OpenGL
/// context (X11 and GLX) that shares its textures with the window's. Its thread starts before
/// the window opens (<see cref="Prepare"/>) and takes the start's pictures as they are decoded;
/// right after the window opens, the main thread makes its context from the window's display,
/// context and framebuffer setup (<see cref="Connect"/>), its drawable a 1×1 off-screen buffer.
/// A software renderer's upload is mostly the card's copy being faulted into memory and cleared:
/// some 13 ms for a 2048×2048 picture, with the first frame waiting. So while the window opens
/// the thread faults in a block of memory the size of each picture queued (see
/// <see cref="NativeHeap"/>), and frees it just before that picture is sent: the card's copy is
/// then made in memory already there. Each picture is sent whole and finished before its texture
/// name is handed over, so the main thread binds a complete texture. The card's state is what the
/// main thread's upload leaves (RGBA8, one level, repeat wrap, nearest filter until the host sets
/// the picture's own). Anything refused on the way gives no uploader: the main thread uploads as
/// before.
/// </summary>
internal sealed unsafe class SharedContextUploader : IAheadUploader, IDisposable
{
    /// <summary>Tests: ask for a context no driver gives (and no plainer one), to see the start go on without it.</summary>
    internal static bool RefuseForTests { get; set; }

    // set by Connect before the thread is let on: the display, the context and its drawable
    private IntPtr display, context;
    private nuint pbuffer;
    private readonly Thread thread;
    private readonly object gate = new();
    private readonly Queue<AheadUpload> jobs = new();
    // pictures queued whose memory is not yet faulted in, and the blocks faulted in for pictures
    private readonly Queue<AheadUpload> unwarmed = new();
    private readonly Dictionary<AheadUpload, IntPtr> warmed = new();
    private readonly List<IntPtr> fences = new();
    private readonly List<AheadUpload> sent = new();
    // connecting: the context is there to be made current; retiring: the queue is sent, then
    // the worker ends; closing: it ends at once
    private bool connecting, sending, retiring, closing, ended;
    private volatile bool stopWarming, failed;
    private string? failure;
    private readonly ManualResetEventSlim ready = new(false);

    private GlFunctions gl;
    // a clear glyph page made once the start's pictures are sent (the first frame's text needs one),
    // and whether it was handed over, or is not to be made any more
    private uint clearMask;
    private bool clearMaskSettled;

    /// <summary>The size of the clear mask made ahead (a glyph page's).</summary>
    internal static int ClearMaskSize = UI.GlyphPages.PageSize;

    /// <summary>True once the clear mask made ahead is there to be taken (tests).</summary>
    internal bool HasClearMask { get { lock (gate) return clearMask != 0; } }

    /// <summary>Pictures sent so far (statistics and tests).</summary>
    public int Sent { get; private set; }

    /// <summary>Bytes faulted in ahead for the pictures queued so far (statistics and tests).</summary>
    public long WarmedBytes { get; private set; }

    private SharedContextUploader()
    {
        thread = new Thread(Work) { IsBackground = true, Name = "texture uploads" };
    }

    /// <summary>
    /// The uploader's thread, started before the window opens, taking the start's pictures as
    /// they come (<see cref="Enqueue"/>); null where no shared context can be made (not Linux).
    /// <see cref="Connect"/> it once the window is open, or <see cref="Dispose"/> it.
    /// </summary>
    public static SharedContextUploader? Prepare()
    {
        if (!OperatingSystem.IsLinux()) return null;
        NativeHeap.LargeBlocksFromHeapsForStart();
        var up = new SharedContextUploader();
        up.thread.Start();
        return up;
    }

    /// <summary>
    /// Makes the uploader's context from the window's, current on this thread, and lets the
    /// uploader's thread send; false with the reason when it cannot be made (not X11, no shared
    /// context or off-screen buffer given, a GL failure): the uploader has then given its
    /// pictures back to the main thread and is to be disposed.
    /// </summary>
    public bool Connect(out string reason)
    {
        bool made;
        try { made = Create(out reason); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"GLX cannot be reached ({e.Message})";
            made = false;
        }
        if (!made) End(drain: false);
        return made;
    }

    private bool Create(out string reason)
    {
        IntPtr dpy = Glx.glXGetCurrentDisplay(), windowContext = Glx.glXGetCurrentContext();
        if (dpy == IntPtr.Zero || windowContext == IntPtr.Zero) { reason = $"the window has no current GLX context (not an X11 window; display {(dpy != IntPtr.Zero ? "found" : "none")}, context {(windowContext != IntPtr.Zero ? "found" : "none")})"; return false; }
        var gl = GlFunctions.Load();
        if (gl.GenTextures == null) { reason = "the GL functions for uploads cannot be found"; return false; }
        // the window context's version and profile, for a context of the same kind
        int major = 0, minor = 0, profile = 0;
        gl.GetIntegerv(GL_MAJOR_VERSION, &major);
        gl.GetIntegerv(GL_MINOR_VERSION, &minor);
        if (major * 10 + minor >= 32) gl.GetIntegerv(GL_CONTEXT_PROFILE_MASK, &profile);
        while (gl.GetError() != 0) { } // a query the context does not know leaves nothing behind
        if (RefuseForTests) { major = 99; minor = 0; }

        XErrors.Install();
        XErrors.Begin();
        IntPtr config = IntPtr.Zero, shared = IntPtr.Zero;
        nuint pbuf = 0;
        IntPtr configs = IntPtr.Zero;
        try
        {
            if (Glx.glXQueryContext(dpy, windowContext, GLX_FBCONFIG_ID, out int configId) != 0) { reason = "the window context's framebuffer setup cannot be read"; return false; }
            if (Glx.glXQueryContext(dpy, windowContext, GLX_SCREEN, out int screen) != 0) screen = 0;
            int* byId = stackalloc int[] { GLX_FBCONFIG_ID, configId, 0 };
            configs = Glx.glXChooseFBConfig(dpy, screen, byId, out int n);
            if (configs != IntPtr.Zero && n > 0)
            {
                config = *(IntPtr*)configs;
                if (Glx.glXGetFBConfigAttrib(dpy, config, GLX_DRAWABLE_TYPE, out int types) != 0 || (types & GLX_PBUFFER_BIT) == 0) config = IntPtr.Zero;
            }
            if (config == IntPtr.Zero)
            {
                // the window's setup has no off-screen buffers: any RGBA one of the same screen shares as well
                if (configs != IntPtr.Zero) _ = Glx.XFree(configs);
                int* any = stackalloc int[] { GLX_DRAWABLE_TYPE, GLX_PBUFFER_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, 0 };
                configs = Glx.glXChooseFBConfig(dpy, screen, any, out n);
                if (configs == IntPtr.Zero || n == 0) { reason = "no framebuffer setup gives an off-screen buffer"; return false; }
                config = *(IntPtr*)configs;
            }

            var createAttribs = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)Glx.ProcAddress("glXCreateContextAttribsARB");
            if (createAttribs != null)
            {
                int* attribs = stackalloc int[] { GLX_CONTEXT_MAJOR_VERSION_ARB, major, GLX_CONTEXT_MINOR_VERSION_ARB, minor, profile != 0 ? GLX_CONTEXT_PROFILE_MASK_ARB : 0, profile, 0 };
                shared = createAttribs(dpy, config, windowContext, 1, attribs);
                if (XErrors.End(dpy) != 0) shared = IntPtr.Zero;
                XErrors.Begin();
            }
            if (shared == IntPtr.Zero && !RefuseForTests)
            {
                shared = Glx.glXCreateNewContext(dpy, config, GLX_RGBA_TYPE, windowContext, 1);
                if (XErrors.End(dpy) != 0) shared = IntPtr.Zero;
                XErrors.Begin();
            }
            if (shared == IntPtr.Zero) { reason = "the driver refused a context sharing the window's"; return false; }

            int* size = stackalloc int[] { GLX_PBUFFER_WIDTH, 1, GLX_PBUFFER_HEIGHT, 1, 0 };
            pbuf = Glx.glXCreatePbuffer(dpy, config, size);
            if (XErrors.End(dpy) != 0) pbuf = 0;
            XErrors.Begin();
            if (pbuf == 0) { reason = "the driver refused an off-screen buffer"; return false; }

            // made current on its thread while this one waits: no other X traffic meanwhile
            lock (gate)
            {
                this.gl = gl;
                display = dpy;
                context = shared;
                pbuffer = pbuf;
                connecting = true;
                Monitor.PulseAll(gate);
            }
            stopWarming = true;
            ready.Wait();
            if (XErrors.End(dpy) != 0 && failure == null) failure = "making the shared context current raised an X error";
            XErrors.Begin();
            if (failure != null)
            {
                reason = failure;
                thread.Join();
                lock (gate) { context = IntPtr.Zero; pbuffer = 0; }
                return false;
            }
            shared = IntPtr.Zero; // the uploader's now
            pbuf = 0;
            reason = "";
            return true;
        }
        finally
        {
            if (configs != IntPtr.Zero) _ = Glx.XFree(configs);
            if (pbuf != 0) Glx.glXDestroyPbuffer(dpy, pbuf);
            if (shared != IntPtr.Zero) Glx.glXDestroyContext(dpy, shared);
            XErrors.End(dpy);
        }
    }

    public void Enqueue(AheadUpload job)
    {
        lock (gate)
        {
            if (failed || retiring || closing) { job.Abandon(); return; }
            job.QueuedOn = this;
            jobs.Enqueue(job);
            if (!connecting) unwarmed.Enqueue(job);
            Monitor.PulseAll(gate);
        }
    }

    private void Work()
    {
        try
        {
            WarmUntilConnected();
            if (!connecting) return; // closed before the window's context came
            if (Glx.glXMakeContextCurrent(display, pbuffer, pbuffer, context) == 0)
            {
                failure = "the shared context cannot be made current";
                ready.Set();
                return;
            }
            gl.PixelStorei(GL_UNPACK_ALIGNMENT, 1);
            lock (gate) sending = true;
            ready.Set();
            SendQueued();
            gl.Finish();
            _ = Glx.glXMakeContextCurrent(display, 0, 0, IntPtr.Zero);
        }
        finally
        {
            lock (gate)
            {
                sending = false;
                while (jobs.TryDequeue(out var left)) left.Abandon();
            }
            foreach (var block in warmed.Values) NativeHeap.Free(block);
            warmed.Clear();
            foreach (var fence in fences) NativeHeap.Free(fence);
            fences.Clear();
        }
    }

    public bool Hurry(AheadUpload job)
    {
        lock (gate)
        {
            if (!sending || failed || closing || !jobs.Contains(job)) return false;
            if (jobs.Peek() != job)
            {
                var others = jobs.Where(j => j != job).ToList();
                jobs.Clear();
                jobs.Enqueue(job);
                foreach (var j in others) jobs.Enqueue(j);
            }
            return true;
        }
    }

    // Until the window's context is there, memory for each picture queued is faulted in.
    private void WarmUntilConnected()
    {
        while (true)
        {
            AheadUpload job;
            lock (gate)
            {
                while (!connecting && !closing && unwarmed.Count == 0) Monitor.Wait(gate);
                if (connecting || closing) return;
                job = unwarmed.Dequeue();
            }
            var t = job.Texture;
            // the card's copy: rows and columns rounded up as the renderer may lay them out
            long bytes = 4L * (t.Width + 63) * (t.Height + 63);
            var (block, fence) = NativeHeap.Fault(bytes, () => stopWarming);
            if (block == IntPtr.Zero) continue;
            warmed[job] = block;
            fences.Add(fence);
            WarmedBytes += bytes;
        }
    }

    private void SendQueued()
    {
        while (true)
        {
            AheadUpload? job;
            bool makeMask;
            lock (gate)
            {
                makeMask = jobs.Count == 0 && !clearMaskSettled && !failed && !closing;
                if (!makeMask)
                {
                    while (jobs.Count == 0 && !retiring && !closing) Monitor.Wait(gate);
                    if (closing || jobs.Count == 0) break;
                }
                job = makeMask ? null : jobs.Dequeue();
            }
            if (job == null)
            {
                MakeClearMask();
                continue;
            }
            // the picture's block goes back to the allocator, for the card's copy to be made in
            if (warmed.Remove(job, out IntPtr block)) NativeHeap.Free(block);
            if (!job.TryBegin()) continue; // the main thread took it first
            uint id = 0;
            try { if (!failed) id = Send(job.Texture); }
            catch (Exception e)
            {
                failed = true;
                Log.Error($"textures are uploaded on the main thread: the shared context's upload of {job.Texture.Name} failed: {e.Message}");
            }
            if (id != 0) lock (gate) sent.Add(job);
            job.Finish(this, id);
        }
    }

    public uint TakeClearMask(int width, int height)
    {
        lock (gate)
        {
            // asked for before it was made: the main thread makes its own, and this one is not made
            uint id = width == ClearMaskSize && height == ClearMaskSize ? clearMask : 0;
            if (id != 0 || !clearMaskSettled) { clearMask = 0; clearMaskSettled = true; }
            return id;
        }
    }

    // A clear mask as the main thread's upload makes one: gray and alpha (the gray always white,
    // read as white with the alpha by the swizzle), repeat wrap, nearest filter until the host sets
    // the page's own, one level.
    private void MakeClearMask()
    {
        int n = ClearMaskSize;
        var pixels = new byte[n * n * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        uint id = 0;
        gl.GenTextures(1, &id);
        gl.BindTexture(GL_TEXTURE_2D, id);
        fixed (byte* p = pixels) gl.TexImage2D(GL_TEXTURE_2D, 0, GL_RG8, n, n, 0, GL_RG, GL_UNSIGNED_BYTE, p);
        int* swizzle = stackalloc int[] { GL_RED, GL_RED, GL_RED, GL_GREEN };
        gl.TexParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, swizzle);
        uint error = FinishTexture();
        bool kept;
        lock (gate)
        {
            kept = error == 0 && !clearMaskSettled;
            if (kept) clearMask = id;
            clearMaskSettled = true;
        }
        // failed, or no longer wanted: the main thread makes its own
        if (!kept) gl.DeleteTextures(1, &id);
    }

    // The bound texture made as the main thread's upload makes one (repeat wrap, nearest filter
    // until the host sets its own), let go of, and complete before the main thread binds it: the
    // card's error, or 0.
    private uint FinishTexture()
    {
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_S, GL_REPEAT);
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_T, GL_REPEAT);
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_NEAREST);
        gl.TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_NEAREST);
        gl.BindTexture(GL_TEXTURE_2D, 0);
        gl.Finish();
        return gl.GetError();
    }

    // One picture whole; its texture name once the card holds it, or 0 (the main thread then uploads it).
    private uint Send(Texture t)
    {
        if (!t.TryLeasePixels(out var native, out var managed)) return 0;
        uint id = 0;
        try
        {
            gl.GenTextures(1, &id);
            gl.BindTexture(GL_TEXTURE_2D, id);
            fixed (byte* m = managed)
            {
                void* data = native != null ? (void*)native.DangerousGetHandle() : m;
                gl.TexImage2D(GL_TEXTURE_2D, 0, GL_RGBA8, t.Width, t.Height, 0, GL_RGBA, GL_UNSIGNED_BYTE, data);
            }
            uint error = FinishTexture();
            if (error != 0)
            {
                gl.DeleteTextures(1, &id);
                failed = true;
                Log.Info($"textures are uploaded on the main thread: the shared context's upload of {t.Name} failed (GL error 0x{error:X})");
                return 0;
            }
            Sent++;
            return id;
        }
        finally { native?.DangerousRelease(); }
    }

    /// <summary>
    /// Ends the worker and its context once what is queued is sent (the start is over; its memory
    /// is given back). Pictures sent and not yet drawn stay on the card for the main thread.
    /// Call on the main thread.
    /// </summary>
    public void Retire() => End(drain: true);

    private void End(bool drain)
    {
        lock (gate)
        {
            if (ended) return;
            ended = true;
            if (drain) retiring = true;
            else closing = true;
            Monitor.PulseAll(gate);
        }
        stopWarming = true;
        UploadAhead.Stop(this);
        thread.Join();
        NativeHeap.StartIsOver();
        if (context == IntPtr.Zero) return;
        XErrors.Begin();
        Glx.glXDestroyPbuffer(display, pbuffer);
        Glx.glXDestroyContext(display, context);
        XErrors.End(display);
    }

    /// <summary>
    /// Ends the worker, and frees the pictures it sent that were never drawn (through the window's
    /// context, which shares them); call on the main thread before the window closes.
    /// </summary>
    public void Dispose()
    {
        End(drain: false);
        lock (gate)
        {
            if (clearMask != 0)
            {
                uint mask = clearMask;
                gl.DeleteTextures(1, &mask);
                clearMask = 0;
            }
            foreach (var job in sent)
            {
                uint id = job.Reclaim();
                if (id != 0) gl.DeleteTextures(1, &id);
            }
            sent.Clear();
        }
    }

    private const int GLX_SCREEN = 0x800C, GLX_FBCONFIG_ID = 0x8013, GLX_DRAWABLE_TYPE = 0x8010, GLX_PBUFFER_BIT = 0x4;
    private const int GLX_RENDER_TYPE = 0x8011, GLX_RGBA_BIT = 0x1, GLX_RGBA_TYPE = 0x8014;
    private const int GLX_PBUFFER_WIDTH = 0x8041, GLX_PBUFFER_HEIGHT = 0x8040;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092, GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126;
    internal const int GL_TEXTURE_2D = 0x0DE1, GL_RGBA = 0x1908, GL_RGBA8 = 0x8058, GL_UNSIGNED_BYTE = 0x1401;
    internal const int GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803;
    private const int GL_NEAREST = 0x2600, GL_REPEAT = 0x2901, GL_UNPACK_ALIGNMENT = 0x0CF5;
    private const int GL_RG = 0x8227, GL_RG8 = 0x822B, GL_RED = 0x1903, GL_GREEN = 0x1904, GL_TEXTURE_SWIZZLE_RGBA = 0x8E46;
    private const int GL_MAJOR_VERSION = 0x821B, GL_MINOR_VERSION = 0x821C, GL_CONTEXT_PROFILE_MASK = 0x9126;

    /// <summary>The GL entry points the uploads use, looked up through GLX (they work in whichever context is current).</summary>
    internal struct GlFunctions
    {
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
        public delegate* unmanaged<int, int, int*, void> TexParameteriv;
        public delegate* unmanaged<int, int, void> PixelStorei;
        public delegate* unmanaged<int, int*, void> GetIntegerv;
        public delegate* unmanaged<void> Finish;
        public delegate* unmanaged<uint> GetError;

        public static GlFunctions Load()
        {
            var f = new GlFunctions
            {
                GenTextures = (delegate* unmanaged<int, uint*, void>)Glx.ProcAddress("glGenTextures"),
                DeleteTextures = (delegate* unmanaged<int, uint*, void>)Glx.ProcAddress("glDeleteTextures"),
                BindTexture = (delegate* unmanaged<int, uint, void>)Glx.ProcAddress("glBindTexture"),
                TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Glx.ProcAddress("glTexImage2D"),
                TexParameteri = (delegate* unmanaged<int, int, int, void>)Glx.ProcAddress("glTexParameteri"),
                TexParameteriv = (delegate* unmanaged<int, int, int*, void>)Glx.ProcAddress("glTexParameteriv"),
                PixelStorei = (delegate* unmanaged<int, int, void>)Glx.ProcAddress("glPixelStorei"),
                GetIntegerv = (delegate* unmanaged<int, int*, void>)Glx.ProcAddress("glGetIntegerv"),
                Finish = (delegate* unmanaged<void>)Glx.ProcAddress("glFinish"),
                GetError = (delegate* unmanaged<uint>)Glx.ProcAddress("glGetError"),
            };
            bool all = f.GenTextures != null && f.DeleteTextures != null && f.BindTexture != null && f.TexImage2D != null &&
                f.TexParameteri != null && f.TexParameteriv != null && f.PixelStorei != null && f.GetIntegerv != null && f.Finish != null && f.GetError != null;
            return all ? f : default;
        }
    }

    private static class Glx
    {
        private const string Lib = "libGL.so.1";

        [DllImport(Lib)] public static extern IntPtr glXGetCurrentDisplay();
        [DllImport(Lib)] public static extern IntPtr glXGetCurrentContext();
        [DllImport(Lib)] public static extern int glXQueryContext(IntPtr dpy, IntPtr ctx, int attribute, out int value);
        [DllImport(Lib)] public static extern IntPtr glXChooseFBConfig(IntPtr dpy, int screen, int* attribs, out int count);
        [DllImport(Lib)] public static extern int glXGetFBConfigAttrib(IntPtr dpy, IntPtr config, int attribute, out int value);
        [DllImport(Lib)] public static extern IntPtr glXCreateNewContext(IntPtr dpy, IntPtr config, int renderType, IntPtr share, int direct);
        [DllImport(Lib)] public static extern void glXDestroyContext(IntPtr dpy, IntPtr ctx);
        [DllImport(Lib)] public static extern nuint glXCreatePbuffer(IntPtr dpy, IntPtr config, int* attribs);
        [DllImport(Lib)] public static extern void glXDestroyPbuffer(IntPtr dpy, nuint pbuffer);
        [DllImport(Lib)] public static extern int glXMakeContextCurrent(IntPtr dpy, nuint draw, nuint read, IntPtr ctx);
        [DllImport(Lib)] private static extern IntPtr glXGetProcAddressARB(byte* name);
        [DllImport("libX11.so.6")] public static extern int XFree(IntPtr data);

        public static IntPtr ProcAddress(string name)
        {
            int n = name.Length;
            byte* bytes = stackalloc byte[n + 1];
            for (int i = 0; i < n; i++) bytes[i] = (byte)name[i];
            bytes[n] = 0;
            return glXGetProcAddressARB(bytes);
        }
    }

    /// <summary>
    /// X errors raised while the uploader is made are caught here instead of ending the process
    /// (Xlib's own handler exits); any other error goes to the handler that was there before.
    /// </summary>
    private static class XErrors
    {
        private static bool installed;
        private static delegate* unmanaged<IntPtr, IntPtr, int> previous;
        private static volatile bool catching;
        private static int code;

        [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
        [DllImport("libX11.so.6")] private static extern int XSync(IntPtr dpy, int discard);

        public static void Install()
        {
            if (installed) return;
            installed = true;
            previous = (delegate* unmanaged<IntPtr, IntPtr, int>)XSetErrorHandler(&OnError);
        }

        public static void Begin()
        {
            Volatile.Write(ref code, 0);
            catching = true;
        }

        /// <summary>Waits for the server's answers and stops catching; the error code caught, or 0.</summary>
        public static int End(IntPtr dpy)
        {
            if (!catching) return 0;
            _ = XSync(dpy, 0);
            catching = false;
            return Volatile.Read(ref code);
        }

        [UnmanagedCallersOnly]
        private static int OnError(IntPtr dpy, IntPtr ev)
        {
            if (catching)
            {
                // XErrorEvent: type, display, resource id, serial, then the error code
                Volatile.Write(ref code, Math.Max(1, (int)((byte*)ev)[32]));
                return 0;
            }
            return previous != null ? previous(dpy, ev) : 0;
        }
    }
}
