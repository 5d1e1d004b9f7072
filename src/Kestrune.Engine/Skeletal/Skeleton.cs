using System.Numerics;

namespace Kestrune.Engine.Skeletal;

/// <summary>A bone of a living skeleton: its current local pose and, after an update, its world matrix.</summary>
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

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>Skeleton space (origin at the skeleton's root, y down); valid after <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 World { get; internal set; } = Matrix3x2.Identity;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal Matrix3x2 Local =>
        Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);

    public override string ToString() => Data.Name;
}

/// <summary>A slot of a living skeleton: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Attachment? Attachment { get; set; }

    public Color Color { get; set; }

    /// <summary>The device copy this slot drew last, and what it was made for (the renderer's shortcut).</summary>
    internal CopyCache LastCopy;

    internal readonly record struct CopyCache(SkiaSharp.SKImage? Source, int Key, SkiaSharp.SKImage? Copy)
    {
        /// <summary>The copy's pixels, for a turned part drawn straight into the frame (read once, when first drawn so).</summary>
        public TurnedParts.Pixels Pixels { get; init; }

        /// <summary>Where the copy's ink lies (read with its pixels).</summary>
        public TurnedParts.Ink Ink { get; init; }

        public bool PixelsRead { get; init; }
    }

    /// <summary>The exact-size copy this slot drew last (or the size it saw first, still without a copy).</summary>
    internal ExactCache LastExact;

    internal readonly record struct ExactCache(SkiaSharp.SKImage? Source, (int W, int H, bool Mirrored) Key, int Since, SkiaSharp.SKImage? Copy)
    {
        /// <summary>The copy's pixels, for an upright part blended straight into the frame (read once, when first drawn so).</summary>
        public TurnedParts.Pixels Pixels { get; init; }

        public bool PixelsRead { get; init; }
    }

    public override string ToString() => $"{Data.Name}: {Attachment?.Name ?? "(none)"}";
}

/// <summary>
/// One posed instance of <see cref="SkeletonData"/>: bones, slots, the skin in use, a colour over everything
/// (including alpha) and a mirror switch. Attachments are looked up in the skin first and then in the default skin.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data.Bones.Count];
        foreach (var b in data.Bones)
            _bones[b.Index] = new Bone(b, b.Parent is null ? null : _bones[b.Parent.Index]);
        _slots = data.Slots.Select(s => new Slot(s, _bones[s.Bone.Index])).ToArray();
        Skin = data.DefaultSkin;
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    internal Slot[] SlotArray => _slots;

    public Skin Skin { get; private set; }

    /// <summary>Tint and alpha over every slot.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Draws the skeleton mirrored left to right.</summary>
    public bool FlipX { get; set; }

    // By loop: a character's face is looked up by its slot's name every frame, and the query's lambda made a closure
    // each time.
    public Bone? FindBone(string name)
    {
        foreach (var bone in _bones)
        {
            if (bone.Data.Name == name)
                return bone;
        }
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var slot in _slots)
        {
            if (slot.Data.Name == name)
                return slot;
        }
        return null;
    }

    /// <summary>Uses <paramref name="skin"/> from now on; call <see cref="SetSlotsToSetupPose"/> to show its attachments.</summary>
    public void SetSkin(Skin skin) => Skin = skin ?? throw new ArgumentNullException(nameof(skin));

    /// <summary>Uses the skin named <paramref name="name"/>; throws when the data has none of that name.</summary>
    public void SetSkin(string name) =>
        SetSkin(Data.FindSkin(name) ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no skin named '{name}'.", nameof(name)));

    /// <summary>The attachment of the skin, then of the default skin, under (slot, name).</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin.GetAttachment(slotIndex, name) ?? (ReferenceEquals(Skin, Data.DefaultSkin) ? null : Data.DefaultSkin.GetAttachment(slotIndex, name));

    /// <summary>Shows attachment <paramref name="attachmentName"/> in slot <paramref name="slotName"/>; null clears it.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no slot named '{slotName}'.", nameof(slotName));
        if (attachmentName is null)
        {
            slot.Attachment = null;
            return;
        }
        slot.Attachment = GetAttachment(slot.Data.Index, attachmentName)
            ?? throw new ArgumentException($"Slot '{slotName}' of skeleton '{Data.Name}' has no attachment named '{attachmentName}'.", nameof(attachmentName));
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones)
            b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in _slots)
            SetSlotToSetup(s);
    }

    internal void SetSlotToSetup(Slot s)
    {
        s.Color = s.Data.Color;
        s.Attachment = s.Data.SetupAttachment is { } name ? GetAttachment(s.Data.Index, name) : null;
    }

    public void UpdateWorldTransform()
    {
        foreach (var b in _bones)
            b.World = b.Parent is null ? b.Local : b.Local * b.Parent.World;
    }
}
