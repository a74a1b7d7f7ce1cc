using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Skeletal;

/// <summary>An animation playing on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonAnimationClip animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        this.loop = loop;
        // The clip as loaded, read here once: the frame step then looks at this entry alone.
        duration = animation.Duration;
        slotsSettleTime = animation.SlotsSettleTime;
        settlesFromStart = slotsSettleTime <= 0 && !float.IsNaN(duration);
    }

    internal readonly float duration, slotsSettleTime;
    // Every first attachment key at the start (or none): any time from the start on has begun them all.
    internal readonly bool settlesFromStart;

    // The state playing this entry: a change here first completes a pose put off with it.
    internal AnimationState? owner;
    internal bool loop;
    internal float trackTime;
    internal float timeScale = 1;

    public int TrackIndex { get; }
    public SkeletonAnimationClip Animation { get; }
    // Reading first makes the frame steps still waiting (see SkeletonAnimation), changing also the pose put off.
    public bool Loop { get { owner?.PayOwed(); return loop; } set { owner?.CompleteDeferredPose(); loop = value; } }
    /// <summary>Seconds played (grows past the duration while looping).</summary>
    public float TrackTime { get { owner?.PayOwed(); return trackTime; } set { owner?.CompleteDeferredPose(); trackTime = value; } }
    public float TimeScale { get { owner?.PayOwed(); return timeScale; } set { owner?.CompleteDeferredPose(); timeScale = value; } }

    /// <summary>Time inside the animation: wrapped while looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            owner?.PayOwed();
            // Posing the bones and then the slots asks for the same time: the wrap is worked out once.
            int key = BitConverter.SingleToInt32Bits(trackTime);
            if (!hasWrapped || key != wrappedKey || loop != wrappedLoop)
            {
                wrapped = AnimationTimeAt(trackTime);
                wrappedKey = key;
                wrappedLoop = loop;
                hasWrapped = true;
            }
            return wrapped;
        }
    }

    private bool hasWrapped, wrappedLoop;
    private int wrappedKey;
    private float wrapped;

    internal float AnimationTimeAt(float time)
    {
        float d = duration;
        if (d <= 0) return 0;
        return loop ? time % d : Math.Min(time, d);
    }

    /// <summary>True once a non-looping animation has reached its end.</summary>
    public bool IsComplete
    {
        get
        {
            owner?.PayOwed();
            return !loop && trackTime >= duration;
        }
    }

    /// <summary>Raised at the end of each loop (once for a non-looping animation).</summary>
    public event Action<TrackEntry>? Complete
    {
        // the frame steps waiting are made first: a handler hears of the steps after it came only
        add { owner?.CompleteDeferredPose(); complete += value; }
        remove { owner?.CompleteDeferredPose(); complete -= value; }
    }

    private Action<TrackEntry>? complete;

    internal int completions;

    internal void RaiseComplete() => complete?.Invoke(this);

    internal bool HasCompleteHandlers => complete != null;
}

/// <summary>
/// Plays animations on tracks. Setting an animation on a track replaces what played there at
/// once (no mixing); the pose is the setup pose with the animations of the tracks applied.
/// </summary>
public sealed class AnimationState
{
    // The tracks as a plain array and its length in use: the frame step walks them for every
    // figure, without a list's calls.
    private TrackEntry?[] tracks = new TrackEntry?[1];
    private int trackCount;

    public AnimationState(SkeletonData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData Data { get; }

    // The skeleton whose bone pose with this state is put off (see Skeleton): changes to the
    // state first complete that pose, so that it is the pose the state had when it was put off.
    internal Skeleton? deferredFor;

    // The skeleton animation whose frame steps with this state wait (see SkeletonAnimation):
    // reading or changing the state first makes them.
    internal SkeletonAnimation? owedBy;

    internal void PayOwed() => owedBy?.PayOwed();

    internal void CompleteDeferredPose()
    {
        owedBy?.PayOwed();
        deferredFor?.EnsurePosed();
    }

    private float timeScale = 1;

    /// <summary>Speed of every track (1 normal).</summary>
    public float TimeScale { get { PayOwed(); return timeScale; } set { CompleteDeferredPose(); timeScale = value; } }

    public event Action<TrackEntry>? Complete
    {
        add { CompleteDeferredPose(); complete += value; }
        remove { CompleteDeferredPose(); complete -= value; }
    }

    private Action<TrackEntry>? complete;

    public TrackEntry? GetCurrent(int track)
    {
        CompleteDeferredPose();
        return track < trackCount ? tracks[track] : null;
    }

    /// <summary>Plays the named animation on the track from its start; an error when the data has no such animation.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = new TrackEntry(track, Data.GetAnimation(name), loop) { owner = this };
        CompleteDeferredPose();
        if (track >= tracks.Length) Array.Resize(ref tracks, Math.Max(track + 1, tracks.Length * 2));
        if (track >= trackCount) trackCount = track + 1;
        tracks[track] = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        CompleteDeferredPose();
        if (track < trackCount) tracks[track] = null;
    }

    public void ClearTracks()
    {
        CompleteDeferredPose();
        Array.Clear(tracks, 0, trackCount);
        trackCount = 0;
    }

    public void Update(float delta)
    {
        CompleteDeferredPose();
        Step(delta);
    }

    /// <summary>
    /// The frame's step of a skeleton animation, which poses again right after: a pose still put
    /// off is dropped unseen, unless a completion handler could look at it first. Returns whether
    /// the slots have settled after the step (see <see cref="SlotsSettle"/>).
    /// </summary>
    internal bool Advance(float delta)
    {
        // Slots put off are dropped only when the next pose sets every keyed slot anew.
        bool settles = false, seen = false;
        if (deferredFor != null)
        {
            if (HasCompletionHandlers() && CompletesIn(delta)) CompleteDeferredPose();
            else if (deferredFor.SlotsPending)
            {
                settles = SlotsSettle(delta, out seen);
                if (!settles) CompleteDeferredPose();
            }
        }
        // The look ahead saw the times the step makes, unless a completion handler changed the
        // tracks (or an endless speed made them out of numbers).
        if (Step(delta) || !seen) return SlotsSettle(0);
        return settles;
    }

    /// <summary>
    /// True when posing the slots after a step of <paramref name="delta"/> leaves nothing of
    /// earlier poses: every attachment key track has begun (before its first key a slot keeps
    /// what an earlier pose gave it).
    /// </summary>
    internal bool SlotsSettle(float delta) => SlotsSettle(delta, out _);

    // With whether the speeds it went by are finite: then the times it looked at are the times a
    // step of delta makes, and the same look after that step gives the same answer.
    private bool SlotsSettle(float delta, out bool finite)
    {
        finite = float.IsFinite(timeScale);
        for (int i = 0; i < trackCount; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            float speed = e.timeScale;
            if (!float.IsFinite(speed)) finite = false;
            float trackTime = e.trackTime + delta * timeScale * speed;
            // From the start on, wherever the loop has wrapped the time to: no wrap to work out.
            if (e.settlesFromStart && trackTime >= 0 && trackTime < float.PositiveInfinity) continue;
            if (!(e.AnimationTimeAt(trackTime) >= e.slotsSettleTime)) return false;
        }
        return true;
    }

    internal bool HasCompletionHandlers()
    {
        if (complete != null) return true;
        for (int i = 0; i < trackCount; i++)
            if (tracks[i]?.HasCompleteHandlers == true) return true;
        return false;
    }

    private bool CompletesIn(float delta)
    {
        for (int i = 0; i < trackCount; i++)
        {
            var e = tracks[i];
            if (e != null && e.completions < Completions(e, e.trackTime + delta * timeScale * e.timeScale)) return true;
        }
        return false;
    }

    private static int Completions(TrackEntry e, float trackTime)
    {
        float d = e.duration;
        return d <= 0 ? (e.loop ? 0 : 1) : e.loop ? (int)(trackTime / d) : trackTime >= d ? 1 : 0;
    }

    // True when it raised a completion.
    private bool Step(float delta)
    {
        bool raised = false;
        // By index: a completion handler may set another animation on a track.
        for (int i = 0; i < trackCount; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            e.trackTime += delta * timeScale * e.timeScale;
            int done = Completions(e, e.trackTime);
            while (e.completions < done)
            {
                raised = true;
                e.completions++;
                e.RaiseComplete();
                complete?.Invoke(e);
            }
        }
        return raised;
    }

    /// <summary>
    /// Makes <paramref name="steps"/> frame steps of <paramref name="delta"/> one after another
    /// at once, as <see cref="Advance"/> each with the pose put off would, where nothing of the
    /// steps between is seen: no completion handlers, every track settled from its start and
    /// playing forwards. Each track's time then takes the same sums in the same order, and its
    /// completions count to the last (a count that only grows). False, with nothing changed,
    /// when that is not so (the caller steps one by one then).
    /// </summary>
    internal bool AdvanceInARow(float delta, int steps, Skeleton skeleton)
    {
        if (HasCompletionHandlers() || !float.IsFinite(timeScale) || trackCount > 8) return false;
        Span<float> times = stackalloc float[trackCount];
        for (int i = 0; i < trackCount; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            float step = delta * timeScale * e.timeScale, time = e.trackTime;
            if (!e.settlesFromStart || !(time >= 0) || !(step >= 0)) return false;
            for (int k = 0; k < steps; k++) time += step;
            // an endless time has the slots looked at anew in the step that makes it
            if (!(time < float.PositiveInfinity)) return false;
            times[i] = time;
        }
        for (int i = 0; i < trackCount; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            e.trackTime = times[i];
            e.completions = Math.Max(e.completions, Completions(e, times[i]));
        }
        skeleton.DeferPose(this, true);
        return true;
    }

    /// <summary>Poses the skeleton: bones from the setup pose plus the tracks' animations; keyed slots change.</summary>
    public void Apply(Skeleton skeleton)
    {
        CompleteDeferredPose();
        skeleton.EnsurePosed();
        ApplyBones(skeleton);
        ApplySlots(skeleton);
    }

    // Bones and slots are posed apart (bones may be put off); neither reads the other.
    internal void ApplyBones(Skeleton skeleton)
    {
        skeleton.SetupBones();
        for (int t = 0; t < trackCount; t++)
        {
            var e = tracks[t];
            if (e == null) continue;
            float time = e.AnimationTime;
            var timelines = e.Animation.Bones;
            for (int i = 0; i < timelines.Count; i++) ApplyBone(skeleton.Bones[timelines[i].BoneIndex], timelines[i], time);
        }
    }

    internal void ApplySlots(Skeleton skeleton)
    {
        for (int t = 0; t < trackCount; t++)
        {
            var e = tracks[t];
            if (e == null) continue;
            float time = e.AnimationTime;
            var timelines = e.Animation.Slots;
            for (int i = 0; i < timelines.Count; i++) ApplySlot(skeleton, skeleton.Slots[timelines[i].SlotIndex], timelines[i], time);
        }
    }

    private static void ApplyBone(Bone bone, BoneTimeline tl, float time)
    {
        if (tl.Times.Length == 0) return;
        var v = Sample(tl.Times, tl.Values, time);
        switch (tl.Property)
        {
            case BoneProperty.Translate: bone.x += v.X; bone.y += v.Y; break;
            case BoneProperty.Rotate: bone.rotation += v.X; break;
            case BoneProperty.Scale: bone.scaleX *= v.X; bone.scaleY *= v.Y; break;
        }
    }

    private static void ApplySlot(Skeleton skeleton, Slot slot, SlotTimeline tl, float time)
    {
        if (tl.AttachmentTimes.Length > 0 && time >= tl.AttachmentTimes[0])
        {
            int i = tl.AttachmentTimes.Length - 1;
            while (i > 0 && tl.AttachmentTimes[i] > time) i--;
            string? name = tl.AttachmentNames[i];
            slot.attachment = name == null ? null : skeleton.GetAttachment(slot, name);
        }
        if (tl.ColorTimes.Length > 0)
        {
            if (time <= tl.ColorTimes[0]) slot.color = tl.Colors[0];
            else if (time >= tl.ColorTimes[^1]) slot.color = tl.Colors[^1];
            else
            {
                int i = 1;
                while (tl.ColorTimes[i] < time) i++;
                float f = (time - tl.ColorTimes[i - 1]) / (tl.ColorTimes[i] - tl.ColorTimes[i - 1]);
                slot.color = Color.Lerp(tl.Colors[i - 1], tl.Colors[i], f);
            }
        }
    }

    private static Vector2 Sample(float[] times, Vector2[] values, float time)
    {
        if (time <= times[0]) return values[0];
        if (time >= times[^1]) return values[^1];
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        float f = span <= 0 ? 1 : (time - times[i - 1]) / span;
        return Vector2.Lerp(values[i - 1], values[i], f);
    }
}
