using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Skeletal;

/// <summary>
/// A bone's current pose and its placement in skeleton space. Reading or writing any of them
/// first completes a pose its skeleton has put off (see <see cref="Skeleton"/>).
/// </summary>
public sealed class Bone
{
    private readonly Skeleton skeleton;
    internal float x, y, rotation, scaleX, scaleY;
    internal Matrix3x2 world = Matrix3x2.Identity;
    // The rotation whose sine and cosine were last worked out (most bones keep theirs from frame to frame).
    internal int sinCosOf;
    internal bool hasSinCos;
    internal float sin, cos;

    internal Bone(BoneData data, Bone? parent, Skeleton skeleton)
    {
        Data = data;
        Parent = parent;
        this.skeleton = skeleton;
        SetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string? Name => Data.Name;
    public float X { get { skeleton.EnsurePosed(); return x; } set { skeleton.EnsurePosed(); x = value; } }
    public float Y { get { skeleton.EnsurePosed(); return y; } set { skeleton.EnsurePosed(); y = value; } }
    public float Rotation { get { skeleton.EnsurePosed(); return rotation; } set { skeleton.EnsurePosed(); rotation = value; } }
    public float ScaleX { get { skeleton.EnsurePosed(); return scaleX; } set { skeleton.EnsurePosed(); scaleX = value; } }
    public float ScaleY { get { skeleton.EnsurePosed(); return scaleY; } set { skeleton.EnsurePosed(); scaleY = value; } }

    /// <summary>Bone space to skeleton space, set by <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 World
    {
        get { skeleton.EnsurePosed(); return world; }
        internal set { skeleton.EnsurePosed(); world = value; }
    }

    public Vector2 WorldPosition => World.Translation;

    /// <summary>Angle of the bone's x axis in skeleton space, degrees.</summary>
    public float WorldRotation => MathF.Atan2(World.M12, World.M11) * 180f / MathF.PI;

    public void SetToSetupPose()
    {
        skeleton.EnsurePosed();
        SetupPose();
    }

    internal void SetupPose()
    {
        x = Data.X; y = Data.Y; rotation = Data.Rotation; scaleX = Data.ScaleX; scaleY = Data.ScaleY;
    }
}

/// <summary>A slot's current attachment and colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public string? Name => Data.Name;

    internal Attachment? attachment;
    internal Color color = Color.White;

    /// <summary>Reading or writing first completes a pose its skeleton has put off.</summary>
    public Attachment? Attachment
    {
        get { Skeleton.EnsurePosed(); return attachment; }
        set { Skeleton.EnsurePosed(); attachment = value; }
    }

    public Color Color
    {
        get { Skeleton.EnsurePosed(); return color; }
        set { Skeleton.EnsurePosed(); color = value; }
    }

    // The attachment last looked up by name for this slot, and the skins' contents it came from.
    internal string? cachedName;
    internal Attachment? cachedAttachment;
    internal Skin? cachedSkin;
    internal int cachedSkinVersion, cachedDefaultVersion;

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }

    internal void SetupPose()
    {
        color = Data.Color;
        attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }
}

/// <summary>
/// The posable instance of skeleton data: bones, slots, the current skin, a colour (its alpha
/// fades the whole figure) and a scale whose sign flips the figure.
/// <para>
/// A skeleton animation puts the bones' part of each frame's pose off until something reads or
/// changes a bone, the flip or the animation state (the renderer, a bone follower, the game):
/// a figure nobody looks at costs no pose work, and what is read is what posing at once gives.
/// </para>
/// </summary>
public sealed class Skeleton
{
    // The animation state whose pose is still to be applied (null: the bones are current), and
    // whether its slots wait too.
    private AnimationState? pendingPose;
    private bool pendingSlots;
    // The skeleton animation whose frame steps wait (see SkeletonAnimation): made before a read or change.
    internal SkeletonAnimation? owedBy;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        foreach (var b in data.Bones) Bones.Add(new Bone(b, b.Parent == null ? null : Bones[b.Parent.Index], this));
        foreach (var s in data.Slots) Slots.Add(new Slot(s, Bones[s.Bone.Index], this));
        SetupSlots();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public List<Bone> Bones { get; } = new();
    /// <summary>Slots in draw order (first drawn first).</summary>
    public List<Slot> Slots { get; } = new();
    public Skin? Skin { get; private set; }
    public Color Color { get; set; } = Color.White;

    private float scaleX = 1, scaleY = 1;
    // The scale a pose put off is made with: the one it had when it was put off (a flip after
    // that shows from the next pose on, as when posing at once), so a flip costs no pose.
    private float pendingScaleX = 1, pendingScaleY = 1;

    /// <summary>Horizontal scale of the figure: 1 as drawn, −1 mirrored.</summary>
    public float ScaleX { get => scaleX; set { owedBy?.PayOwed(); scaleX = value; } }
    public float ScaleY { get => scaleY; set { owedBy?.PayOwed(); scaleY = value; } }

    /// <summary>
    /// Puts the pose of <paramref name="state"/> off until something reads or changes a bone (or,
    /// with <paramref name="slots"/>, a slot).
    /// </summary>
    internal void DeferPose(AnimationState state, bool slots)
    {
        if (pendingPose != null && pendingPose != state) EnsurePosed();
        pendingPose = state;
        pendingSlots = slots;
        pendingScaleX = scaleX;
        pendingScaleY = scaleY;
        state.deferredFor = this;
    }

    /// <summary>True while the slots' part of a pose is put off.</summary>
    internal bool SlotsPending => pendingPose != null && pendingSlots;

    /// <summary>Applies a pose put off by <see cref="DeferPose"/>, if any.</summary>
    internal void EnsurePosed()
    {
        owedBy?.PayOwed();
        if (pendingPose is not { } state) return;
        pendingPose = null;
        state.deferredFor = null;
        state.ApplyBones(this);
        if (pendingSlots) state.ApplySlots(this);
        ComputeWorld(pendingScaleX, pendingScaleY);
    }

    /// <summary>The attachment of <see cref="GetAttachment"/>, remembered on the slot while the skins stay as they are.</summary>
    internal Attachment? GetAttachment(Slot slot, string name)
    {
        int skinVersion = Skin?.version ?? 0, defaultVersion = Data.DefaultSkin?.version ?? 0;
        if (!ReferenceEquals(slot.cachedName, name) || slot.cachedSkin != Skin || slot.cachedSkinVersion != skinVersion || slot.cachedDefaultVersion != defaultVersion)
        {
            slot.cachedAttachment = GetAttachment(slot.Data.Index, name);
            slot.cachedName = name;
            slot.cachedSkin = Skin;
            slot.cachedSkinVersion = skinVersion;
            slot.cachedDefaultVersion = defaultVersion;
        }
        return slot.cachedAttachment;
    }

    public Bone RootBone => Bones[0];

    public Bone? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);
    public Slot? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);

    /// <summary>The attachment of the current skin, else of the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    /// <summary>Switches to the named skin (an error when the data has none).</summary>
    public void SetSkin(string name)
    {
        EnsurePosed();
        if (string.IsNullOrEmpty(name) || name == "default") { Skin = null; return; }
        Skin = Data.FindSkin(name) ?? throw new ArgumentException($"skeleton \"{Data.Name}\" has no skin \"{name}\"");
    }

    /// <summary>Shows the named attachment on the slot (null empties it).</summary>
    public void SetAttachment(string slotName, string attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"skeleton \"{Data.Name}\" has no slot \"{slotName}\"");
        if (attachmentName == null) { slot.Attachment = null; return; }
        slot.Attachment = GetAttachment(slot.Data.Index, attachmentName)
            ?? throw new ArgumentException($"skeleton \"{Data.Name}\" slot \"{slotName}\" has no attachment \"{attachmentName}\"");
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        EnsurePosed();
        SetupBones();
    }

    internal void SetupBones()
    {
        for (int i = 0; i < Bones.Count; i++) Bones[i].SetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        EnsurePosed();
        SetupSlots();
    }

    private void SetupSlots()
    {
        for (int i = 0; i < Slots.Count; i++) Slots[i].SetupPose();
    }

    /// <summary>Recomputes every bone's placement in skeleton space (the flip applies at the root).</summary>
    public void UpdateWorldTransform()
    {
        EnsurePosed();
        ComputeWorld(scaleX, scaleY);
    }

    private void ComputeWorld(float flipX, float flipY)
    {
        var flip = Matrix3x2.CreateScale(flipX, flipY);
        for (int i = 0; i < Bones.Count; i++)
        {
            var b = Bones[i];
            // Scale, rotation, translation (row vectors), written out instead of multiplied.
            int bits = BitConverter.SingleToInt32Bits(b.rotation);
            if (!b.hasSinCos || bits != b.sinCosOf)
            {
                (b.sin, b.cos) = MathF.SinCos(b.rotation * (MathF.PI / 180f));
                b.sinCosOf = bits;
                b.hasSinCos = true;
            }
            float sin = b.sin, cos = b.cos;
            var local = new Matrix3x2(b.scaleX * cos, b.scaleX * sin, -b.scaleY * sin, b.scaleY * cos, b.x, b.y);
            b.world = b.Parent == null ? local * flip : local * b.Parent.world;
        }
    }
}
