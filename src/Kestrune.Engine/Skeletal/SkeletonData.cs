namespace Kestrune.Engine.Skeletal;

/// <summary>A bone of the setup pose: its parent, and its place relative to that parent (y grows downwards).</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent, float x, float y, float rotation = 0f, float scaleX = 1f, float scaleY = 1f)
    {
        Index = index;
        Name = name;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData? Parent { get; }

    public float X { get; }

    public float Y { get; }

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    public override string ToString() => Name;
}

/// <summary>A slot of the setup pose: the bone it follows, its colour and the attachment it shows at first.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone, string? setupAttachment, Color? color = null)
    {
        Index = index;
        Name = name;
        Bone = bone;
        SetupAttachment = setupAttachment;
        Color = color ?? Color.White;
    }

    /// <summary>Position in the draw order (0 is drawn first, at the back).</summary>
    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public string? SetupAttachment { get; }

    public Color Color { get; }

    public override string ToString() => Name;
}

/// <summary>
/// Everything a skeleton is made from: bones, slots in draw order, the default skin and further named skins,
/// and the animations. Shared by every <see cref="Skeleton"/> made from it; never changed while in use.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonAnimation> _animations = new(StringComparer.Ordinal);
    private readonly List<SkeletonAnimation> _animationList = new();
    private readonly Func<string, Skin?>? _skinFactory;

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots, Skin defaultSkin,
        IEnumerable<SkeletonAnimation> animations, IEnumerable<Skin>? skins = null, Func<string, Skin?>? skinFactory = null)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        DefaultSkin = defaultSkin;
        _skins[defaultSkin.Name] = defaultSkin;
        foreach (var s in skins ?? [])
            _skins[s.Name] = s;
        foreach (var a in animations)
        {
            if (!_animations.TryAdd(a.Name, a))
                throw new ArgumentException($"Skeleton '{name}' has two animations named '{a.Name}'.", nameof(animations));
            _animationList.Add(a);
        }
        _skinFactory = skinFactory;
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    public Skin DefaultSkin { get; }

    public IReadOnlyList<SkeletonAnimation> Animations => _animationList;

    /// <summary>Names of all animations, in the order they were defined.</summary>
    public IEnumerable<string> AnimationNames => _animationList.Select(a => a.Name);

    /// <summary>Skins made so far (named skins are made on first request when the data has a skin factory).</summary>
    public IEnumerable<Skin> Skins => _skins.Values;

    public BoneData? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);

    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);

    public SkeletonAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    public bool HasAnimation(string name) => _animations.ContainsKey(name);

    public Skin? FindSkin(string name)
    {
        if (_skins.TryGetValue(name, out var skin))
            return skin;
        skin = _skinFactory?.Invoke(name);
        if (skin is not null)
            _skins[name] = skin;
        return skin;
    }

    public override string ToString() => $"SkeletonData '{Name}' ({Bones.Count} bones, {Slots.Count} slots, {_animationList.Count} animations)";
}
