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
        Loop = loop;
    }

    public int TrackIndex { get; }
    public SkeletonAnimationClip Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds played (grows past the duration while looping).</summary>
    public float TrackTime { get; set; }
    public float TimeScale { get; set; } = 1;

    /// <summary>Time inside the animation: wrapped while looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0) return 0;
            return Loop ? TrackTime % d : Math.Min(TrackTime, d);
        }
    }

    /// <summary>True once a non-looping animation has reached its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    /// <summary>Raised at the end of each loop (once for a non-looping animation).</summary>
    public event Action<TrackEntry>? Complete;

    internal int completions;

    internal void RaiseComplete() => Complete?.Invoke(this);
}

/// <summary>
/// Plays animations on tracks. Setting an animation on a track replaces what played there at
/// once (no mixing); the pose is the setup pose with the animations of the tracks applied.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> tracks = new();

    public AnimationState(SkeletonData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData Data { get; }

    /// <summary>Speed of every track (1 normal).</summary>
    public float TimeScale { get; set; } = 1;

    public event Action<TrackEntry>? Complete;

    public TrackEntry? GetCurrent(int track) => track < tracks.Count ? tracks[track] : null;

    /// <summary>Plays the named animation on the track from its start; an error when the data has no such animation.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = new TrackEntry(track, Data.GetAnimation(name), loop);
        while (tracks.Count <= track) tracks.Add(null);
        tracks[track] = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (track < tracks.Count) tracks[track] = null;
    }

    public void ClearTracks() => tracks.Clear();

    public void Update(float delta)
    {
        // By index: a completion handler may set another animation on a track.
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            e.TrackTime += delta * TimeScale * e.TimeScale;
            float d = e.Animation.Duration;
            int done = d <= 0 ? (e.Loop ? 0 : 1) : e.Loop ? (int)(e.TrackTime / d) : e.TrackTime >= d ? 1 : 0;
            while (e.completions < done)
            {
                e.completions++;
                e.RaiseComplete();
                Complete?.Invoke(e);
            }
        }
    }

    /// <summary>Poses the skeleton: bones from the setup pose plus the tracks' animations; keyed slots change.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var e in tracks)
        {
            if (e == null) continue;
            float time = e.AnimationTime;
            foreach (var tl in e.Animation.Bones) ApplyBone(skeleton.Bones[tl.BoneIndex], tl, time);
            foreach (var tl in e.Animation.Slots) ApplySlot(skeleton, skeleton.Slots[tl.SlotIndex], tl, time);
        }
    }

    private static void ApplyBone(Bone bone, BoneTimeline tl, float time)
    {
        if (tl.Times.Length == 0) return;
        var v = Sample(tl.Times, tl.Values, time);
        switch (tl.Property)
        {
            case BoneProperty.Translate: bone.X += v.X; bone.Y += v.Y; break;
            case BoneProperty.Rotate: bone.Rotation += v.X; break;
            case BoneProperty.Scale: bone.ScaleX *= v.X; bone.ScaleY *= v.Y; break;
        }
    }

    private static void ApplySlot(Skeleton skeleton, Slot slot, SlotTimeline tl, float time)
    {
        if (tl.AttachmentTimes.Length > 0 && time >= tl.AttachmentTimes[0])
        {
            int i = tl.AttachmentTimes.Length - 1;
            while (i > 0 && tl.AttachmentTimes[i] > time) i--;
            string? name = tl.AttachmentNames[i];
            slot.Attachment = name == null ? null : skeleton.GetAttachment(slot.Data.Index, name);
        }
        if (tl.ColorTimes.Length > 0)
        {
            if (time <= tl.ColorTimes[0]) slot.Color = tl.Colors[0];
            else if (time >= tl.ColorTimes[^1]) slot.Color = tl.Colors[^1];
            else
            {
                int i = 1;
                while (tl.ColorTimes[i] < time) i++;
                float f = (time - tl.ColorTimes[i - 1]) / (tl.ColorTimes[i] - tl.ColorTimes[i - 1]);
                slot.Color = Color.Lerp(tl.Colors[i - 1], tl.Colors[i], f);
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
