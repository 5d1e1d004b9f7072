using System.Numerics;

namespace Kestrune.Engine.Skeletal;

/// <summary>
/// A picture that a slot can show: a sprite placed relative to the slot's bone. <see cref="Pivot"/> is the point
/// of the picture (0..1 from its top-left) that sits at (<see cref="X"/>, <see cref="Y"/>) of the bone.
/// </summary>
public sealed class Attachment
{
    public Attachment(string name, Sprite? sprite, float width, float height, Vector2 pivot, float x = 0, float y = 0, float rotation = 0)
    {
        Name = name;
        Sprite = sprite;
        Width = width;
        Height = height;
        Pivot = pivot;
        X = x;
        Y = y;
        Rotation = rotation;
        Local = Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);
        Dest = new SkiaSharp.SKRect(-pivot.X * width, -pivot.Y * height, (1 - pivot.X) * width, (1 - pivot.Y) * height);
    }

    /// <summary>The picture's place on its bone (rotation, then offset), made once: every frame draws with it.</summary>
    internal Matrix3x2 Local { get; }

    /// <summary>The picture's rectangle around its pivot, in the attachment's own units.</summary>
    internal SkiaSharp.SKRect Dest { get; }

    public string Name { get; }

    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite { get; }

    public float Width { get; }

    public float Height { get; }

    public Vector2 Pivot { get; }

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public Color Color { get; init; } = Color.White;

    /// <summary>
    /// A copy of this attachment that shows <paramref name="sprite"/> instead, sized to the sprite and hung at the
    /// same point: how a part picture replaces the default one in a composed skin.
    /// </summary>
    public Attachment CloneOnto(Sprite sprite) =>
        new(Name, sprite, sprite.Width, sprite.Height, Pivot, X, Y, Rotation) { Color = Color };

    public Attachment Copy(string? name = null) => new(name ?? Name, Sprite, Width, Height, Pivot, X, Y, Rotation) { Color = Color };

    public override string ToString() => $"Attachment '{Name}'";
}

/// <summary>A set of attachments keyed by (slot index, attachment name): the look of a skeleton.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = new();

    public Skin(string name) => Name = name;

    public string Name { get; }

    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, Attachment attachment) => _attachments[(slotIndex, name)] = attachment;

    public bool RemoveAttachment(int slotIndex, string name) => _attachments.Remove((slotIndex, name));

    public Attachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));

    /// <summary>Entries in a stable order (slot, then name).</summary>
    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Attachments =>
        _attachments.OrderBy(e => e.Key.Slot).ThenBy(e => e.Key.Name, StringComparer.Ordinal).Select(e => (e.Key.Slot, e.Key.Name, e.Value));

    /// <summary>Adds every attachment of <paramref name="other"/>, replacing those under the same key.</summary>
    public void CopyFrom(Skin other)
    {
        foreach (var (key, value) in other._attachments)
            _attachments[key] = value;
    }

    /// <summary>The slot index of the first entry (in <see cref="Attachments"/> order) named <paramref name="name"/>.</summary>
    public int FindSlotOf(string name)
    {
        foreach (var (slot, n, _) in Attachments)
            if (n == name)
                return slot;
        return -1;
    }

    public override string ToString() => $"Skin '{Name}' ({Count} attachments)";
}
