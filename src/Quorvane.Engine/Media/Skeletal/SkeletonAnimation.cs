using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Skeletal;

/// <summary>
/// Shows and animates a skeleton on its object: every frame (scaled time times
/// <see cref="TimeScale"/>) it advances the animation state, poses the skeleton and draws the
/// slots' region attachments in draw order, in the object's space (skeleton units are the
/// object's local units). Authored members: <c>skeletonData</c> (a ".skel.yaml" path),
/// <c>initialSkin</c>, <c>animationName</c> with <c>loop</c>, <c>timeScale</c>.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    public SkeletonData? SkeletonData;
    public string InitialSkin = "";
    /// <summary>The animation played at initialisation on track 0 (none when empty).</summary>
    public string AnimationName = "";
    /// <summary>Whether the initial animation loops.</summary>
    public bool Loop = true;
    public float TimeScale = 1f;

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(Skeleton), nameof(AnimationState))]
    public bool IsValid => Skeleton != null;

    /// <summary>Raised after each pose update (bone followers may listen).</summary>
    public event Action<SkeletonAnimation>? UpdateComplete
    {
        // the steps waiting are made first: a listener hears of the steps after it came only
        add { PayOwed(); updateComplete += value; }
        remove { PayOwed(); updateComplete -= value; }
    }

    private Action<SkeletonAnimation>? updateComplete;

    // The frame's steps not made yet. A figure's step waits while no handler hears of it (no
    // completion handler, no pose listener) until something reads or changes its skeleton or its
    // animation state (the renderer, a bone follower, the game); then the steps waiting are made
    // one after another, as each frame would have made them, so that what is read is what
    // stepping every frame gives. Waiting steps share the frame's seconds and the speed: another
    // of either makes those waiting first. A figure nobody looks at costs a count a frame.
    private int owedSteps;
    private float owedSeconds, owedTimeScale;
    private const int MostOwedSteps = 600;

    protected override void Awake() => Initialize(false);

    /// <summary>
    /// Builds the skeleton and animation state from <see cref="SkeletonData"/>, the initial skin
    /// and the initial animation. With <paramref name="overwrite"/> a built skeleton is rebuilt
    /// (after a data or skin swap); the flip and colour are kept.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (IsValid && !overwrite) return;
        PayOwed();
        if (SkeletonData == null)
        {
            Skeleton = null;
            AnimationState = null;
            return;
        }
        var old = Skeleton;
        Skeleton = new Skeleton(SkeletonData);
        if (old != null)
        {
            Skeleton.ScaleX = old.ScaleX;
            Skeleton.ScaleY = old.ScaleY;
            Skeleton.Color = old.Color;
        }
        if (!string.IsNullOrEmpty(InitialSkin))
        {
            try { Skeleton.SetSkin(InitialSkin); }
            catch (ArgumentException e) { Log.Error($"\"{Name}\": {e.Message}"); }
            Skeleton.SetSlotsToSetupPose();
        }
        AnimationState = new AnimationState(SkeletonData);
        if (!string.IsNullOrEmpty(AnimationName))
        {
            try { AnimationState.SetAnimation(0, AnimationName, Loop); }
            catch (ArgumentException e) { Log.Error($"\"{Name}\": {e.Message}"); }
        }
        Pose();
    }

    /// <summary>
    /// Advances by the given seconds and poses (the frame does this by itself): when something
    /// first looks at the bones or slots (see <see cref="Skeletal.Skeleton"/>), or now when
    /// <see cref="UpdateComplete"/> has listeners.
    /// </summary>
    public void Advance(float seconds)
    {
        if (!IsValid) return;
        PayOwed();
        Step(seconds, TimeScale);
    }

    private void Step(float seconds, float timeScale)
    {
        // Slots before an attachment key keep what the last pose gave them: those are posed now.
        bool settled = AnimationState!.Advance(seconds * timeScale);
        if (!settled) AnimationState.ApplySlots(Skeleton!);
        Skeleton!.DeferPose(AnimationState, settled);
        if (updateComplete == null) return;
        Skeleton.EnsurePosed();
        updateComplete(this);
    }

    /// <summary>Makes the frame steps still waiting (see <see cref="owedSteps"/>), if any.</summary>
    internal void PayOwed()
    {
        int n = owedSteps;
        if (n == 0) return;
        owedSteps = 0;
        var state = AnimationState!;
        var skeleton = Skeleton!;
        state.owedBy = null;
        skeleton.owedBy = null;
        if (state.AdvanceInARow(owedSeconds * owedTimeScale, n, skeleton)) return;
        for (int i = 0; i < n; i++) Step(owedSeconds, owedTimeScale);
    }

    private void Pose()
    {
        if (!IsValid) return;
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        updateComplete?.Invoke(this);
    }

    protected override void Update()
    {
        float seconds = Time.DeltaTime;
        if (owedSteps > 0)
        {
            if (owedSteps < MostOwedSteps && SameBits(seconds, owedSeconds) && SameBits(TimeScale, owedTimeScale))
            {
                owedSteps++;
                return;
            }
            PayOwed();
        }
        if (!IsValid) return;
        // A handler added later makes the steps waiting first (see AnimationState.CompleteDeferredPose).
        if (updateComplete == null && !AnimationState.HasCompletionHandlers())
        {
            owedSteps = 1;
            owedSeconds = seconds;
            owedTimeScale = TimeScale;
            AnimationState.owedBy = this;
            Skeleton.owedBy = this;
            return;
        }
        Step(seconds, TimeScale);
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Duration in seconds of a named animation (an error when there is none).</summary>
    public float GetAnimationDuration(string name)
    {
        if (SkeletonData == null) throw new InvalidOperationException($"\"{Name}\" has no skeleton data");
        return SkeletonData.GetAnimation(name).Duration;
    }

    /// <summary>World position of a bone.</summary>
    public Vector3 BoneWorldPosition(Bone bone) => Transform.TransformPoint(new Vector3(bone.WorldPosition, 0));

    /// <summary>World rotation of a bone about z, degrees.</summary>
    public float BoneWorldRotation(Bone bone)
    {
        var m = Transform.WorldMatrix;
        var x = Vector3.TransformNormal(new Vector3(bone.World.M11, bone.World.M12, 0), m);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    public override void Render(in RenderContext context)
    {
        if (!IsValid || Skeleton.Color.A <= 0) return;
        var m = Transform.WorldMatrix;
        var cam = context.Camera;
        foreach (var slot in Skeleton.Slots)
        {
            if (slot.Attachment is not RegionAttachment ra) continue;
            var color = Skeleton.Color * slot.Color * ra.Color;
            if (color.A <= 0) continue;
            var c = ra.Corners;
            var bw = slot.Bone.World;
            Vector2 P(int i)
            {
                var s = Vector2.Transform(c[i], bw);
                return cam.WorldToScreen(Vector3.Transform(new Vector3(s, 0), m));
            }
            var region = ra.Region;
            context.Graphics.DrawQuad(region.Texture, region.Rect, P(0), P(1), P(2), P(3), color);
        }
    }

    internal static void RegisterAlpha() =>
        TweenAdapters.RegisterAlpha(o => o.GetComponent<SkeletonAnimation>() is { IsValid: true } s
            ? (() => s.Skeleton.Color.A, v => { if (s.IsValid) s.Skeleton.Color = s.Skeleton.Color.WithAlpha(v); })
            : null);
}

/// <summary>
/// Keeps its object on a bone of a skeleton (this object's or an ancestor's unless set):
/// position and, unless switched off, rotation follow the bone after every pose. Each frame's
/// placement waits until something reads or changes the object or one below it (the renderer
/// of a held fish, the game): a follower holding nothing anyone looks at costs no bone pose.
/// </summary>
public sealed class BoneFollower : Behaviour, IDeferredPlacement
{
    public SkeletonAnimation? Skeleton;
    public string BoneName = "";
    public bool FollowRotation = true;

    public Bone? Bone { get; private set; }

    private string? warnedFor;

    protected override void Start() => Resolve();

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(Skeleton), nameof(Bone))]
    private bool Resolve()
    {
        if (!Skeleton.Alive()) Skeleton = GetComponentInParent<SkeletonAnimation>(true);
        if (Skeleton == null || !Skeleton.IsValid) return false;
        var bones = Skeleton.Skeleton.Bones;
        if (Bone != null && Bone.Data.Index < bones.Count && bones[Bone.Data.Index] == Bone) return true;
        Bone = Skeleton.Skeleton.FindBone(BoneName);
        if (Bone != null) return true;
        if (warnedFor != BoneName)
        {
            warnedFor = BoneName;
            Log.Warning($"bone follower \"{Name}\": the skeleton has no bone \"{BoneName}\"");
        }
        return false;
    }

    protected override void LateUpdate()
    {
        // Still waiting from an earlier frame: the placement, when it comes, resolves the bone then.
        if (Transform.Defers(this)) return;
        if (!Resolve()) return;
        Transform.DeferPlacement(this);
        // nothing to do in the late updates until the placement comes
        lateIdle = true;
    }

    void IDeferredPlacement.Place()
    {
        lateIdle = false;
        Follow();
    }

    // A follower that stops (disabled, or destroyed with its object) leaves its object where its
    // last frame put it.
    protected override void OnDisable()
    {
        if (Transform.Defers(this)) Transform.PlaceNow();
    }

    /// <summary>Moves onto the bone now.</summary>
    public void Follow()
    {
        if (!Resolve()) return;
        Transform.Position = Skeleton.BoneWorldPosition(Bone);
        if (FollowRotation)
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, Skeleton.BoneWorldRotation(Bone));
        }
    }
}

public static class SkeletonTweenExtensions
{
    public static Tweener<float> TweenAlpha(this SkeletonAnimation s, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => s.IsValid ? s.Skeleton.Color.A : 0,
            v => { if (s.Alive() && s.IsValid) s.Skeleton.Color = s.Skeleton.Color.WithAlpha(v); }, end, duration).SetTarget(s);
}
