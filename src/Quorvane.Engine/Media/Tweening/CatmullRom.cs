/*
 * Cuts a smooth curve into straight pieces and records the distance to each sample, so that a
 * fraction of the length can be turned into a point by binary search. PathTweener builds such a
 * path in Begin, from the value's current position and its waypoints, and Apply passes the point
 * for the eased progress to the setter. Begin must therefore run before Apply.
 */
using System.Numerics;

namespace Quorvane.Engine.Media.Tweening;

/// <summary>Catmull-Rom curves through points, sampled into a polyline walked at even speed.</summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] samples;
    /// <summary>
    /// Distance along the polyline from the first sample to each sample; it never decreases, which
    /// the binary search needs.
    /// </summary>
    private readonly float[] lengths;

    /// <summary>A curve through every point in order; each segment is cut into <paramref name="samplesPerSegment"/> pieces.</summary>
    public CatmullRomPath(IReadOnlyList<Vector3> points, int samplesPerSegment = 10)
    {
        if (points == null || points.Count == 0) throw new ArgumentException("a path needs at least one point");
        samplesPerSegment = Math.Max(1, samplesPerSegment);
        var list = new List<Vector3> { points[0] };
        for (int i = 0; i < points.Count - 1; i++)
        {
            // An end segment lacks an outer neighbour, so one is mirrored: points 0 and 10 get -10
            // before and 20 after.
            var p0 = i > 0 ? points[i - 1] : points[i] + (points[i] - points[i + 1]);
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = i + 2 < points.Count ? points[i + 2] : p2 + (p2 - p1);
            // Starts at 1 because the segment's first point is already in the list; three points
            // with 10 pieces give 21 samples.
            for (int s = 1; s <= samplesPerSegment; s++)
                list.Add(s == samplesPerSegment ? p2 : Point(p0, p1, p2, p3, (float)s / samplesPerSegment));
        }
        samples = list.ToArray();
        lengths = new float[samples.Length];
        for (int i = 1; i < samples.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
    }

    public IReadOnlyList<Vector3> Samples => samples;

    public float Length => lengths[^1];

    /// <summary>The point at a fraction of the path's length (0 start, 1 end).</summary>
    public Vector3 Evaluate(float t)
    {
        if (samples.Length == 1 || Length <= 0) return t >= 1 ? samples[^1] : samples[0];
        if (t <= 0) return samples[0];
        if (t >= 1) return samples[^1];
        float d = t * Length;
        int i = Array.BinarySearch(lengths, d);
        if (i >= 0) return samples[i];
        // The complement is the first sample beyond d. With lengths 0, 4, 10 and t 0.5, d is 5, i
        // is 2 and f is 1/6.
        i = ~i;
        float seg = lengths[i] - lengths[i - 1];
        float f = seg <= 0 ? 0 : (d - lengths[i - 1]) / seg;
        return Vector3.Lerp(samples[i - 1], samples[i], f);
    }

    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }
}

/// <summary>Moves a value along a Catmull-Rom path that starts at the value's current position.</summary>
public sealed class PathTweener : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] waypoints;
    private readonly int samplesPerSegment;

    public PathTweener(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, int samplesPerSegment = 10)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.waypoints = waypoints?.ToArray() ?? throw new ArgumentNullException(nameof(waypoints));
        this.samplesPerSegment = samplesPerSegment;
    }

    public CatmullRomPath? Path { get; private set; }

    protected override void Begin()
    {
        // Read here and not in the constructor, so the path starts where the value is when the
        // tween begins.
        var pts = new List<Vector3> { getter() };
        pts.AddRange(waypoints);
        Path = new CatmullRomPath(pts, samplesPerSegment);
    }

    protected override void Apply(float easedProgress) => setter(Path!.Evaluate(easedProgress)); // Begin has run
}
