namespace Kestrune.Engine.Skeletal;

/// <summary>
/// Composes a character's skin at run time from part pictures: a copy of the default skin in which each part's
/// attachment is replaced by the same attachment re-hung on the part's picture ("collar_4" for collar id 4,
/// "face_2_7" for expression 2 of face 7), removed for part id 0, and kept when the picture does not exist.
/// </summary>
public static class SkinComposer
{
    /// <summary>One change to the default skin: an attachment to set, or to remove when <see cref="Attachment"/> is null.</summary>
    public readonly record struct Entry(int SlotIndex, string Name, Attachment? Attachment);

    /// <summary>
    /// The entries for <paramref name="parts"/> (part name, part id), in order. <paramref name="findSprite"/> looks up
    /// "{part}_{id}"; <paramref name="onMissing"/> hears of pictures that do not exist (the part keeps its default).
    /// A part name that the default skin lacks is skipped and reported the same way.
    /// </summary>
    public static List<Entry> CreateEntries(SkeletonData data, IEnumerable<(string Part, int Id)> parts, Func<string, Sprite?> findSprite, Action<string>? onMissing = null)
    {
        var entries = new List<Entry>();
        var skin = data.DefaultSkin;
        foreach (var (part, id) in parts)
        {
            var slot = skin.FindSlotOf(part);
            if (slot < 0)
            {
                onMissing?.Invoke($"Skeleton '{data.Name}' has no part '{part}' in its default skin.");
                continue;
            }
            if (id == 0)
            {
                entries.Add(new Entry(slot, part, null));
                continue;
            }
            var spriteName = $"{part}_{id}";
            var sprite = findSprite(spriteName);
            if (sprite is null)
            {
                onMissing?.Invoke($"Part picture '{spriteName}' was not found; the part keeps its default look.");
                continue;
            }
            var original = skin.GetAttachment(slot, part)!;
            entries.Add(new Entry(slot, part, original.CloneOnto(sprite)));
        }
        return entries;
    }

    /// <summary>A new skin: the default skin with <paramref name="entries"/> applied.</summary>
    public static Skin CreateSkin(SkeletonData data, string skinName, IEnumerable<Entry> entries)
    {
        var skin = new Skin(skinName);
        skin.CopyFrom(data.DefaultSkin);
        foreach (var e in entries)
        {
            if (e.Attachment is null)
                skin.RemoveAttachment(e.SlotIndex, e.Name);
            else
                skin.SetAttachment(e.SlotIndex, e.Name, e.Attachment);
        }
        return skin;
    }

    public static Skin Compose(SkeletonData data, string skinName, IEnumerable<(string Part, int Id)> parts, Func<string, Sprite?> findSprite, Action<string>? onMissing = null) =>
        CreateSkin(data, skinName, CreateEntries(data, parts, findSprite, onMissing));

    /// <summary>
    /// Shows <paramref name="skin"/> on <paramref name="skeleton"/> from its setup pose, clearing every slot for which
    /// the skin has no attachment under the slot's own name (a part removed with id 0 stays empty).
    /// </summary>
    public static void Apply(Skeleton skeleton, Skin skin)
    {
        skeleton.SetSkin(skin);
        skeleton.SetToSetupPose();
        foreach (var slot in skeleton.Slots)
        {
            var setup = slot.Data.SetupAttachment;
            if (setup is null)
                continue;
            if (skin.GetAttachment(slot.Data.Index, setup) is null)
                slot.Attachment = null;
        }
        skeleton.UpdateWorldTransform();
    }
}

/// <summary>Composed skins kept for the whole run, one per character id, shared by every widget. An entry made from
/// a stamp (what the skin was composed from, compared by value) is made again once the stamp asked with differs: a
/// character whose rows changed in the run (a master-data update) wears its new parts, not the first ones.</summary>
public sealed class SkinCache
{
    private readonly Dictionary<int, (Skin Skin, object? Stamp)> _skins = new();

    public static SkinCache Shared { get; } = new();

    public int Count => _skins.Count;

    public bool Contains(int characterId) => _skins.ContainsKey(characterId);

    /// <summary>The cached skin of <paramref name="characterId"/>, built with <paramref name="build"/> on first use.</summary>
    public Skin GetOrCreate(int characterId, Func<Skin> build) => GetOrCreate(characterId, null, build);

    /// <summary>The cached skin of <paramref name="characterId"/> made from <paramref name="stamp"/>; built with
    /// <paramref name="build"/> on first use and again when the entry was made from another stamp.</summary>
    public Skin GetOrCreate(int characterId, object? stamp, Func<Skin> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (_skins.TryGetValue(characterId, out var entry) && Equals(entry.Stamp, stamp))
            return entry.Skin;
        var skin = build();
        _skins[characterId] = (skin, stamp);
        return skin;
    }

    /// <summary>The skin kept for <paramref name="characterId"/>, whatever it was made from; null when there is none.</summary>
    public Skin? Find(int characterId) => _skins.TryGetValue(characterId, out var entry) ? entry.Skin : null;

    public void Clear() => _skins.Clear();
}
