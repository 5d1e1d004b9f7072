/*
 * Turns skeleton JSON into the SkeletonData that a Skeleton is built from. Read parses the text
 * into private record models that mirror the file, rejects a file without bones or slots, then
 * hands over to Build. Build works in dependency order: bones, then slots that hang on bones, then
 * skins whose attachments point at slots, then animations built against the bones and slots.
 * References in the file are names, so each stage needs the lists before it complete. No state is
 * kept between calls, and sprites come only through the caller's lookup.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrune.Engine.Skeletal;

/// <summary>
/// Reads skeleton data from our JSON file format, so drawn characters can replace the generated ones:
/// <code>
/// { "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "x": 0, "y": -100, "rotation": 0 } ],
///   "slots": [ { "name": "body", "bone": "body", "attachment": "body", "color": "#FFFFFFFF" } ],
///   "skins": [ { "name": "default", "attachments": [
///       { "slot": "body", "name": "body", "sprite": "body_1", "x": 0, "y": 0, "pivot": [0.5, 1], "width": 100, "height": 200 } ] } ],
///   "animations": [ { "name": "idle", "duration": 1.2,
///       "bones": [ { "bone": "body", "property": "rotate", "curve": "smooth", "keys": [0, 0, 0.6, 5, 1.2, 0] } ],
///       "attachments": [ { "slot": "body", "keys": [ { "time": 0, "name": "body" } ] } ],
///       "events": [ { "time": 0.5, "name": "step" } ] } ] }
/// </code>
/// Sprites are looked up by name (an atlas of the same key, or the placeholder generator); an attachment's size
/// defaults to its sprite's. Anything malformed gives an <see cref="InvalidDataException"/> naming the file.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The file's keys are lower case and the models' are not, so without case-insensitive matching
    /// "bones" would never reach Bones.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The serializer does not enforce the non-null annotations on these models by default: an
    /// absent string or list arrives as null and an absent number as 0. Parts that may be left out
    /// are marked nullable, and Build gives them their defaults.
    /// </summary>
    private sealed record FileModel(List<BoneModel>? Bones, List<SlotModel>? Slots, List<SkinModel>? Skins, List<AnimationModel>? Animations);

    private sealed record BoneModel(string Name, string? Parent, float X, float Y, float Rotation, float? ScaleX, float? ScaleY);

    private sealed record SlotModel(string Name, string Bone, string? Attachment, string? Color);

    private sealed record SkinModel(string Name, List<AttachmentModel>? Attachments);

    private sealed record AttachmentModel(string Slot, string Name, string? Sprite, float X, float Y, float Rotation, float[]? Pivot, float? Width, float? Height);

    private sealed record AnimationModel(string Name, float Duration, List<BoneTimelineModel>? Bones, List<AttachmentTimelineModel>? Attachments, List<EventModel>? Events);

    private sealed record BoneTimelineModel(string Bone, string Property, string? Curve, float[] Keys);

    private sealed record AttachmentTimelineModel(string Slot, List<AttachmentKeyModel> Keys);

    private sealed record AttachmentKeyModel(float Time, string? Name);

    private sealed record EventModel(float Time, string Name, [property: JsonPropertyName("text")] string? Text);

    public static SkeletonData Read(string name, string json, Func<string, Sprite?> findSprite)
    {
        FileModel? file;
        try
        {
            file = JsonSerializer.Deserialize<FileModel>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Skeleton '{name}' is not valid JSON: {e.Message}", e);
        }
        // The JSON text "null" parses to a null file, which the pattern rejects too. Bones must
        // hold at least one entry, while an empty slots list passes.
        if (file?.Bones is not { Count: > 0 } bonesIn || file.Slots is null)
            throw new InvalidDataException($"Skeleton '{name}' needs bones and slots.");
        try
        {
            // The sprite lookup runs inside this try as well, so an exception of the listed types
            // thrown by the caller's function is also reported as a malformed skeleton; other
            // types pass through unchanged.
            return Build(name, file, bonesIn, findSprite);
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or FormatException or NullReferenceException)
        {
            throw new InvalidDataException($"Skeleton '{name}' is malformed: {e.Message}", e);
        }
    }

    private static SkeletonData Build(string name, FileModel file, List<BoneModel> bonesIn, Func<string, Sprite?> findSprite)
    {
        var bones = new List<BoneData>();
        foreach (var b in bonesIn)
        {
            // The throw belongs only to the named-parent branch, so a bone without a parent is a
            // root. Searching only the bones read so far puts parents before children and rules
            // out cycles, a bone naming itself included.
            var parent = b.Parent is null ? null : bones.FirstOrDefault(p => p.Name == b.Parent)
                ?? throw new FormatException($"bone '{b.Name}' names parent '{b.Parent}', which must come before it");
            if (bones.Any(x => x.Name == b.Name))
                throw new FormatException($"two bones are named '{b.Name}'");
            // The count before adding is the bone's own position, so index and list order agree.
            // An absent scale means 1, since the plain default of 0 would collapse the bone.
            bones.Add(new BoneData(bones.Count, b.Name, parent, b.X, b.Y, b.Rotation, b.ScaleX ?? 1f, b.ScaleY ?? 1f));
        }
        var slots = new List<SlotData>();
        foreach (var s in file.Slots!)
        {
            var bone = bones.FirstOrDefault(b => b.Name == s.Bone) ?? throw new FormatException($"slot '{s.Name}' names a missing bone '{s.Bone}'");
            var colour = s.Color is null ? Color.White : Color.FromHex(s.Color);
            slots.Add(new SlotData(slots.Count, s.Name, bone, s.Attachment, colour));
        }
        // Absence is told by null, not by zero, so the first slot's index 0 is a valid answer.
        int SlotIndex(string slotName) => slots.FirstOrDefault(s => s.Name == slotName)?.Index
            ?? throw new FormatException($"'{slotName}' is not a slot");

        var skins = new List<Skin>();
        foreach (var sk in file.Skins ?? [])
        {
            var skin = new Skin(sk.Name);
            foreach (var a in sk.Attachments ?? [])
            {
                // The lookup may give null: the attachment is still made, with size 0 unless the
                // file states one, and the renderer skips it.
                var sprite = findSprite(a.Sprite ?? a.Name);
                // Any pivot without exactly two numbers becomes the centre. With pivot [0.5, 1]
                // and size 100 by 200, the picture spans x from -50 to 50 and y from -200 to 0
                // around the attachment's origin.
                var pivot = a.Pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
                skin.SetAttachment(SlotIndex(a.Slot), a.Name,
                    new Attachment(a.Name, sprite, a.Width ?? sprite?.Width ?? 0, a.Height ?? sprite?.Height ?? 0, pivot, a.X, a.Y, a.Rotation));
            }
            skins.Add(skin);
        }
        // Without a skin of exactly this name an empty one stands in, and all the file's skins are
        // then passed on as the others.
        var defaultSkin = skins.FirstOrDefault(s => s.Name == "default") ?? new Skin("default");

        var animations = new List<SkeletonAnimation>();
        foreach (var an in file.Animations ?? [])
        {
            var builder = new AnimationBuilder(bones, slots, an.Name, an.Duration);
            foreach (var t in an.Bones ?? [])
            {
                // Lowering invariantly keeps the match independent of the machine's culture. A
                // property is required, and an absent one throws here and is reported by Read as
                // malformed, whereas an absent curve below means smooth.
                var property = t.Property.ToLowerInvariant() switch
                {
                    "rotate" => BoneProperty.Rotate,
                    "x" or "translatex" => BoneProperty.TranslateX,
                    "y" or "translatey" => BoneProperty.TranslateY,
                    "scalex" => BoneProperty.ScaleX,
                    "scaley" => BoneProperty.ScaleY,
                    _ => throw new FormatException($"'{t.Property}' is not a bone property"),
                };
                var curve = (t.Curve ?? "smooth").ToLowerInvariant() switch
                {
                    "linear" => Curve.Linear,
                    "stepped" => Curve.Stepped,
                    "smooth" => Curve.Smooth,
                    _ => throw new FormatException($"'{t.Curve}' is not a curve"),
                };
                builder.Keys(t.Bone, property, curve, t.Keys);
            }
            foreach (var t in an.Attachments ?? [])
                builder.Attach(t.Slot, t.Keys.Select(k => (k.Time, k.Name)).ToArray());
            foreach (var e in an.Events ?? [])
                builder.Event(e.Time, e.Name, e.Text);
            animations.Add(builder.Build());
        }
        // The default skin is left out by reference because it is already passed on its own.
        return new SkeletonData(name, bones, slots, defaultSkin, animations, skins.Where(s => !ReferenceEquals(s, defaultSkin)));
    }
}
