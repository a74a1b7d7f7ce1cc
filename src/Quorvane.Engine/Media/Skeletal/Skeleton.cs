using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Skeletal;

/// <summary>A bone's current pose and its placement in skeleton space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string? Name => Data.Name;
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>Bone space to skeleton space, set by <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 World { get; internal set; } = Matrix3x2.Identity;

    public Vector2 WorldPosition => World.Translation;

    /// <summary>Angle of the bone's x axis in skeleton space, degrees.</summary>
    public float WorldRotation => MathF.Atan2(World.M12, World.M11) * 180f / MathF.PI;

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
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
    public Attachment? Attachment { get; set; }
    public Color Color { get; set; } = Color.White;

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }
}

/// <summary>
/// The posable instance of skeleton data: bones, slots, the current skin, a colour (its alpha
/// fades the whole figure) and a scale whose sign flips the figure.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        foreach (var b in data.Bones) Bones.Add(new Bone(b, b.Parent == null ? null : Bones[b.Parent.Index]));
        foreach (var s in data.Slots) Slots.Add(new Slot(s, Bones[s.Bone.Index], this));
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public List<Bone> Bones { get; } = new();
    /// <summary>Slots in draw order (first drawn first).</summary>
    public List<Slot> Slots { get; } = new();
    public Skin? Skin { get; private set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Horizontal scale of the figure: 1 as drawn, −1 mirrored.</summary>
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    public Bone RootBone => Bones[0];

    public Bone? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);
    public Slot? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);

    /// <summary>The attachment of the current skin, else of the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    /// <summary>Switches to the named skin (an error when the data has none).</summary>
    public void SetSkin(string name)
    {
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
        foreach (var b in Bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in Slots) s.SetToSetupPose();
    }

    /// <summary>Recomputes every bone's placement in skeleton space (the flip applies at the root).</summary>
    public void UpdateWorldTransform()
    {
        var flip = Matrix3x2.CreateScale(ScaleX, ScaleY);
        for (int i = 0; i < Bones.Count; i++)
        {
            var b = Bones[i];
            // Scale, rotation, translation (row vectors), written out instead of multiplied.
            var (sin, cos) = MathF.SinCos(b.Rotation * (MathF.PI / 180f));
            var local = new Matrix3x2(b.ScaleX * cos, b.ScaleX * sin, -b.ScaleY * sin, b.ScaleY * cos, b.X, b.Y);
            b.World = b.Parent == null ? local * flip : local * b.Parent.World;
        }
    }
}
