namespace Quorvane.Engine.Rendering;

/// <summary>
/// Pictures decoded on worker threads while the window opens can be sent to the graphics card on
/// a worker too (a second context sharing the window's), so the first frames' main thread only
/// wraps what is already there. The window host says it expects an uploader before the start's
/// decoding begins and provides one (its thread already waiting for the window's context), or
/// none once the window is open and no context could be shared; each decoded picture is queued
/// here and the host's drawing takes the result at the picture's first use.
/// </summary>
internal static class UploadAhead
{
    private static readonly object gate = new();
    private static readonly Queue<AheadUpload> queued = new();
    private static IAheadUploader? uploader;
    private static bool expecting;

    /// <summary>The window host opens a window that may provide an uploader: pictures decoded from now on are queued.</summary>
    public static void Expect()
    {
        lock (gate)
        {
            Abandon();
            expecting = true;
            uploader = null;
        }
    }

    /// <summary>
    /// The uploader of the open window, or null when none could be made: what was queued goes to
    /// it, or is left for the main thread.
    /// </summary>
    public static void Provide(IAheadUploader? up)
    {
        lock (gate)
        {
            if (!expecting) return;
            if (up == null)
            {
                expecting = false;
                Abandon();
                return;
            }
            uploader = up;
            while (queued.TryDequeue(out var job)) up.Enqueue(job);
        }
    }

    /// <summary>No more uploads ahead (the window closes, or the uploader gave up): what is still queued is the main thread's.</summary>
    public static void Stop(IAheadUploader? up = null)
    {
        lock (gate)
        {
            if (up != null && uploader != up) return;
            expecting = false;
            uploader = null;
            Abandon();
        }
    }

    private static void Abandon()
    {
        while (queued.TryDequeue(out var job)) job.Abandon();
    }

    /// <summary>Queues a picture just decoded on a worker (it is not yet shared with the main thread); nothing when no uploader is expected.</summary>
    public static void Queue(Texture t)
    {
        if (t.IsAlphaMask) return;
        lock (gate)
        {
            if (!expecting) return;
            var job = new AheadUpload(t);
            t.Ahead = job;
            if (uploader != null) uploader.Enqueue(job);
            else queued.Enqueue(job);
        }
    }
}

/// <summary>Sends queued pictures to the graphics card off the main thread.</summary>
internal interface IAheadUploader
{
    void Enqueue(AheadUpload job);

    /// <summary>
    /// The main thread wants this queued picture now: true when the uploader sends it next (the
    /// job then settles, sent or given back), false when it will not (the main thread uploads it).
    /// </summary>
    bool Hurry(AheadUpload job);

    /// <summary>
    /// The card's copy of a new, all clear alpha mask of this size made ahead (a glyph page: white,
    /// no coverage, in the card state of the main thread's own), now the caller's; 0 when there
    /// is none.
    /// </summary>
    uint TakeClearMask(int width, int height);
}

/// <summary>
/// One picture's upload ahead: queued, being sent, done (the card's texture name), or given
/// back to the main thread (abandoned, failed, or taken before a worker began it when its
/// uploader would not send it at once).
/// </summary>
internal sealed class AheadUpload
{
    private const int Queued = 0, Sending = 1, Done = 2, Given = 3, Taken = 4;
    private int state;
    private uint id;
    private readonly object gate = new();

    public AheadUpload(Texture texture)
    {
        Texture = texture;
        Revision = texture.Revision;
    }

    public Texture Texture { get; }

    /// <summary>The picture's revision when queued: a picture changed since is uploaded again by the main thread.</summary>
    public int Revision { get; }

    /// <summary>The uploader that made the card's texture (set with it).</summary>
    public IAheadUploader? Owner { get; private set; }

    /// <summary>The uploader the job is queued on (set by it), asked to hurry at the picture's first use.</summary>
    public IAheadUploader? QueuedOn { get; set; }

    /// <summary>A worker claims the job; false when the main thread took it first.</summary>
    public bool TryBegin() => Interlocked.CompareExchange(ref state, Sending, Queued) == Queued;

    /// <summary>The worker's result: the texture name on the card (its contents finished), or 0 when it failed.</summary>
    public void Finish(IAheadUploader owner, uint textureId)
    {
        Owner = owner;
        id = textureId;
        lock (gate)
        {
            state = textureId != 0 ? Done : Given;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Gives the job back to the main thread, unless a worker has begun it.</summary>
    public void Abandon()
    {
        lock (gate)
            if (Interlocked.CompareExchange(ref state, Given, Queued) == Queued) Monitor.PulseAll(gate);
    }

    /// <summary>
    /// The main thread's take at the picture's first use: the texture name made ahead (waiting
    /// for a worker sending it, or asked to send it next), or 0 when the main thread must upload
    /// it itself. An uploader with memory readied for the picture sends it several times faster
    /// than the main thread could.
    /// </summary>
    public uint Take()
    {
        if (Volatile.Read(ref state) == Queued && !(QueuedOn?.Hurry(this) ?? false) &&
            Interlocked.CompareExchange(ref state, Given, Queued) == Queued) return 0;
        lock (gate)
            while (state is Queued or Sending) Monitor.Wait(gate);
        return Interlocked.CompareExchange(ref state, Taken, Done) == Done ? id : 0;
    }

    /// <summary>True once a worker sent it, or it went back to the main thread.</summary>
    public bool Settled => Volatile.Read(ref state) is Done or Given or Taken;

    /// <summary>The texture name of a finished job nobody took (the uploader frees it at its end), else 0; the job is then given back.</summary>
    public uint Reclaim() => Interlocked.CompareExchange(ref state, Given, Done) == Done ? id : 0;
}
