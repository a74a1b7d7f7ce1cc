/*
 * Reads YAML sequences of timed keys and plays them back on the objects below a player. Parsing
 * checks row widths and time order once, so playback can index and search the keys without
 * checking again. Play rewinds and applies the first frame; after that Update feeds Advance, which
 * moves the time, has Evaluate place the objects and ends the run at the duration. Evaluate turns
 * a track's path into a transform through a cache and samples its keys. Position in time, state
 * and cache belong to the player, while the asset holds only the authored data.
 */
using Quorvane.Engine.Templates;
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Media.Tweening;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Media.Animation;

/// <summary>Keys for one object of a timeline: local positions and scales (interpolated with the track's easing) and activations.</summary>
public sealed class TimelineTrack
{
    /// <summary>Path of the object below the player's object ("." is the object itself).</summary>
    public string? Target { get; internal set; } = ".";
    public Ease Ease { get; internal set; } = Ease.Linear;
    /// <summary>
    /// Times and values are parallel arrays: entry i of one belongs to entry i of the other, with
    /// times ascending. An empty pair means the track leaves that property of the object alone.
    /// </summary>
    public float[] PositionTimes { get; internal set; } = Array.Empty<float>();
    public Vector3[] Positions { get; internal set; } = Array.Empty<Vector3>();
    public float[] ScaleTimes { get; internal set; } = Array.Empty<float>();
    public Vector3[] Scales { get; internal set; } = Array.Empty<Vector3>();
    public float[] ActiveTimes { get; internal set; } = Array.Empty<float>();
    public bool[] Actives { get; internal set; } = Array.Empty<bool>();
}

/// <summary>
/// An authored sequence (".timeline.yaml"):
/// <code>
/// duration: 2.5                 # seconds; defaults to the last key
/// tracks:
///   - target: Car               # path below the player's object
///     ease: InOutQuad           # between position and scale keys (default Linear)
///     position: [[0, 0, 0, 0], [2, 8, 0, 0]]   # time, local x, y, z
///     scale: [[0, 1, 1, 1]]
///     active: [[0, true], [2.4, false]]
/// </code>
/// </summary>
public sealed class TimelineAsset : Asset
{
    public const string Extension = ".timeline.yaml";

    public float Duration { get; internal set; }
    public List<TimelineTrack> Tracks { get; } = new();

    internal static void Register() =>
        AssetStore.Register(f => Parse(File.ReadAllText(f.FullPath), f.Path), Extension);

    public static TimelineAsset Parse(string yaml, string file = "<text>")
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(yaml)); }
        catch (YamlDotNet.Core.YamlException e) { throw new InvalidDataException($"{file}: line {e.Start.Line}: {e.Message}"); }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new InvalidDataException($"{file}: a timeline is a mapping with a duration and tracks");
        try
        {
            var asset = new TimelineAsset();
            float last = 0;
            // Without a "tracks" entry the asset is simply empty; an entry of the wrong YAML kind
            // fails the cast and is reported by the catch below.
            if (root.Children.TryGetValue("tracks", out var tracks))
                foreach (var tn in ((YamlSequenceNode)tracks).Children)
                {
                    var m = (YamlMappingNode)tn;
                    var track = new TimelineTrack();
                    foreach (var (k, v) in m.Children)
                    {
                        string key = YamlText.Of(k);
                        switch (key)
                        {
                            case "target": track.Target = YamlText.Of(v); break;
                            // The name must match an Ease member in exact case; an unknown one
                            // throws ArgumentException, which the catch below turns into an
                            // InvalidDataException.
                            case "ease": track.Ease = Enum.Parse<Ease>(YamlText.Of(v)); break;
                            case "position":
                                (track.PositionTimes, track.Positions) = Vectors(v, key);
                                break;
                            case "scale":
                                (track.ScaleTimes, track.Scales) = Vectors(v, key);
                                break;
                            case "active":
                                var rows = Rows(v, key, 2);
                                track.ActiveTimes = rows.Select(r => F(r[0])).ToArray();
                                // Only these four spellings give true; other text gives false
                                // without an error.
                                track.Actives = rows.Select(r => r[1] is "true" or "True" or "yes" or "on").ToArray();
                                break;
                            default: throw new FormatException($"unknown track key \"{key}\"");
                        }
                    }
                    // Sampling relies on ascending times, so a step back is refused here, while
                    // equal times are allowed. Being ordered, each list has its largest time at
                    // its end: positions ending at 2 and activations ending at 2.4 make last 2.4.
                    foreach (var times in new[] { track.PositionTimes, track.ScaleTimes, track.ActiveTimes })
                    {
                        for (int i = 1; i < times.Length; i++)
                            if (times[i] < times[i - 1]) throw new FormatException($"track \"{track.Target}\": keys out of time order");
                        if (times.Length > 0) last = Math.Max(last, times[^1]);
                    }
                    asset.Tracks.Add(track);
                }
            // An authored duration wins over the last key. If longer, the final placement is held
            // until it runs out; if shorter, playback stops before the later keys.
            asset.Duration = root.Children.TryGetValue("duration", out var d) ? F(YamlText.Of(d)) : last;
            if (asset.Duration < 0) throw new FormatException("negative duration");
            return asset;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }

    private static (float[], Vector3[]) Vectors(YamlNode v, string key)
    {
        var rows = Rows(v, key, 4);
        return (rows.Select(r => F(r[0])).ToArray(), rows.Select(r => new Vector3(F(r[1]), F(r[2]), F(r[3]))).ToArray());
    }

    /// <summary>
    /// The fixed width checked here is what lets callers index r[0] to r[3] directly.
    /// </summary>
    private static List<List<string>> Rows(YamlNode n, string key, int count)
    {
        if (n is not YamlSequenceNode seq) throw new FormatException($"\"{key}\" is a list of keys");
        var rows = new List<List<string>>();
        foreach (var r in seq.Children)
        {
            if (r is not YamlSequenceNode rs || rs.Children.Count != count)
                throw new FormatException($"a \"{key}\" key has {count} values (time first)");
            rows.Add(rs.Children.Select(c => YamlText.Of(c)).ToList());
        }
        return rows;
    }

    /// <summary>
    /// The invariant culture makes "2.5" read the same on a machine whose decimal separator is a
    /// comma.
    /// </summary>
    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}

public enum TimelineState { Stopped, Playing, Paused }

/// <summary>
/// Plays a timeline on the objects below its own. Playing starts from time 0; at the end the
/// last frame stays and the player stops (raising <see cref="Finished"/>). Runs on scaled time
/// unless <see cref="IgnoreTimeScale"/>.
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    /// <summary>
    /// Transforms found so far by track path; null records a path that led nowhere.
    /// </summary>
    private readonly Dictionary<string, Transform?> targets = new();

    public TimelineAsset? Asset;
    public bool PlayOnAwake;
    public bool IgnoreTimeScale;

    public TimelineState State { get; private set; }
    public float Time { get; private set; }
    /// <summary>Duration in seconds of the timeline now set (0 without one).</summary>
    public float Duration => Asset?.Duration ?? 0;

    /// <summary>
    /// Raised only when Advance reaches the end, not by Stop.
    /// </summary>
    public event Action<TimelinePlayer>? Finished;

    protected override void Awake()
    {
        if (PlayOnAwake && Asset != null) Play();
    }

    public void Play(TimelineAsset asset)
    {
        Asset = asset;
        Play();
    }

    public void Play()
    {
        if (Asset == null) { Log.Warning($"timeline player \"{Name}\" has no timeline to play"); return; }
        // Paths are looked up afresh on each run, so objects added or replaced since the last one
        // are found.
        targets.Clear();
        Time = 0;
        State = TimelineState.Playing;
        // Applies the first frame at once instead of leaving the objects as they were until the
        // next Update.
        Evaluate(0);
    }

    public void Pause()
    {
        if (State == TimelineState.Playing) State = TimelineState.Paused;
    }

    public void Resume()
    {
        // Only a paused run goes on; after Stop or the end, Play has to start again from 0.
        if (State == TimelineState.Paused) State = TimelineState.Playing;
    }

    /// <summary>Stops where it is (the objects keep their placement).</summary>
    public void Stop() => State = TimelineState.Stopped;

    protected override void Update()
    {
        if (State != TimelineState.Playing) return;
        // Time alone would mean this player's own position, so the engine's clock is named through
        // Core.
        Advance(IgnoreTimeScale ? Core.Time.UnscaledDeltaTime : Core.Time.DeltaTime);
    }

    /// <summary>Runs the playing timeline by the given seconds (the frame does this by itself).</summary>
    public void Advance(float seconds)
    {
        if (State != TimelineState.Playing || Asset == null) return;
        // Overshoot is dropped so the last frame is evaluated exactly at the end: with a duration
        // of 2.5, 2.4 plus 0.2 gives 2.5. A zero duration finishes on the first call.
        Time = Math.Min(Time + seconds, Duration);
        Evaluate(Time);
        if (Time >= Duration)
        {
            // The state is set before the event so that a handler may call Play again without
            // having its new run stopped here.
            State = TimelineState.Stopped;
            Finished?.Invoke(this);
        }
    }

    /// <summary>Puts every track's object where the timeline has it at a time.</summary>
    public void Evaluate(float time)
    {
        if (Asset == null) return;
        foreach (var track in Asset.Tracks)
        {
            var t = Resolve(track.Target);
            if (t == null) continue;
            if (track.Positions.Length > 0) t.LocalPosition = Sample(track.PositionTimes, track.Positions, time, track.Ease);
            if (track.Scales.Length > 0) t.LocalScale = Sample(track.ScaleTimes, track.Scales, time, track.Ease);
            // Before its first activation key the track leaves the object's active state
            // untouched.
            if (track.Actives.Length > 0 && time >= track.ActiveTimes[0])
            {
                // Searches back for the latest key not after the time. With keys at 0 (true) and
                // 2.4 (false), time 1 steps back to true and time 2.4 stays on false; of keys at
                // the same time the later one wins.
                int i = track.ActiveTimes.Length - 1;
                while (i > 0 && track.ActiveTimes[i] > time) i--;
                t.SceneObject.SetActive(track.Actives[i]);
            }
        }
    }

    private Transform? Resolve(string? path)
    {
        path ??= "";
        // A remembered miss is returned as it is, so the warning comes once per run and not every
        // frame. A transform that is no longer alive is looked up again.
        if (targets.TryGetValue(path, out var t) && (t == null || t.Alive())) return t;
        t = path is "." or "" ? Transform : Transform.Find(path);
        if (t == null) Log.Warning($"timeline player \"{Name}\": no object \"{path}\"");
        targets[path] = t;
        return t;
    }

    private static Vector3 Sample(float[] times, Vector3[] values, float time, Ease ease)
    {
        // Needs at least one key, which Evaluate checks beforehand. Outside the keyed range the
        // nearest end value holds.
        if (time <= times[0]) return values[0];
        if (time >= times[^1]) return values[^1];
        // The checks above guarantee a later key, so the search ends with times[i - 1] < time <=
        // times[i]. For keys at 0 and 2 with x 0 and 8, time 0.5 is a fraction of 0.25, which
        // linear easing turns into x = 2. Two inner keys at the same time make a jump: the first
        // holds at that very time, the second just after.
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        float f = span <= 0 ? 1 : Easing.Evaluate(ease, (time - times[i - 1]) / span);
        return Vector3.Lerp(values[i - 1], values[i], f);
    }
}
