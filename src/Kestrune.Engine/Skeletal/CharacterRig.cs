/*
 * Builds SkeletonData from bones, slots, a default skin and keyed animations written out in code.
 * CreateCharacter joins the bone table, the part list of PaperDoll and CharacterAnimationSet, and
 * passes a factory that composes a character's skin when its name is asked for. CreateDecoration
 * and CreateMonster do the same on a small scale, with one picture on one moving bone. Pictures
 * come from the caller or from a shared cache of generated ones, and a missing picture still gets
 * an attachment with a fallback size. Bones, slots and attachments are tied together by name, so a
 * rename must reach the animations too. Y grows downwards: a negative MoveY lifts.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Assets;

namespace Kestrune.Engine.Skeletal;

/// <summary>
/// Our placeholder skeletons, built in code: the paper-doll character (one skeleton, one default skin, part
/// pictures swapped per character), a decoration that sways and hops, and a monster. The animations are
/// procedural bone keys, big enough that a player tells them apart at a glance.
/// </summary>
public static class CharacterRig
{
    /// <summary>Prefix of the per-character skins of the story portraits ("bustup_3").</summary>
    public const string BustupSkinPrefix = "bustup_";

    /// <summary>The face slot and its four expression attachments, "face_0" to "face_3".</summary>
    public const string FaceSlot = "face";

    /// <summary>
    /// This slot starts without an attachment, so the mouth shows only while an animation such as
    /// "talk" switches it on.
    /// </summary>
    public const string MouthSlot = "mouth";

    /// <summary>Every animation of the character skeleton, in definition order.</summary>
    public static readonly IReadOnlyList<string> CharacterAnimations =
    [
        "default", "idle", "idle_smile", "walk", "walk_smile", "bow", "welcomeback", "nod", "nod2", "talk", "gratitude",
        "wavehand", "search_grass", "search_rock", "battle_attack", "battle_damage", "get",
        "smile", "joy", "anger", "sad", "surprise", "damage", "think",
    ];

    /// <summary>
    /// The part picture a name gives, by default our generated paper-doll parts. A name always draws the same
    /// picture and a sprite is never changed, so every skin that wears "collar_4" shares one picture (the home's
    /// customers compose a skin for every character of the master data: 23 skins of 11 parts, 35 distinct pictures)
    /// for as long as one of them is in use.
    /// </summary>
    public static Sprite? GeneratedSprite(string name) => GeneratedParts.Get(name);

    /// <summary>
    /// A name the generator cannot draw gives null instead of throwing; callers then build an
    /// attachment without a sprite.
    /// </summary>
    private static readonly SharedByName<Sprite> GeneratedParts = new(name =>
    {
        var pic = PlaceholderArt.TryGenerate(name);
        return pic is null ? null : Sprite.Create(pic.Image, pivot: pic.Pivot, border: pic.Border, name: name);
    });

    /// <summary>
    /// Positions are relative to the parent bone: hip -150, neck -105 and head -58 put the head at
    /// -313 from the root. A parent has to be added before its children, because each child takes
    /// the parent's object.
    /// </summary>
    private static BoneData[] CharacterBones()
    {
        var bones = new List<BoneData>();
        BoneData Add(string name, BoneData? parent, float x, float y)
        {
            // The count before the bone is added is its index, so index and place in the array
            // agree.
            var b = new BoneData(bones.Count, name, parent, x, y);
            bones.Add(b);
            return b;
        }
        var root = Add("root", null, 0, 0);
        var hip = Add("hip", root, 0, -150);
        var torso = Add("torso", hip, 0, 0);
        var neck = Add("neck", torso, 0, -105);
        Add("head", neck, 0, -58);
        Add("arm_left", torso, -40, -95);
        Add("arm_right", torso, 40, -95);
        Add("leg_left", hip, -20, -2);
        Add("leg_right", hip, 20, -2);
        return bones.ToArray();
    }

    /// <summary>
    /// CreateCharacter looks up each part of PaperDoll.PartsBackToFront here, so a new part needs
    /// an entry or the lookup throws. The bone named must exist in CharacterBones.
    /// </summary>
    private static readonly Dictionary<string, string> PartBone = new()
    {
        ["hair_back"] = "head", ["clothes_back"] = "torso", ["foot_left"] = "leg_left", ["foot_right"] = "leg_right",
        ["hand_left"] = "arm_left", ["clothes"] = "torso", ["hand_right"] = "arm_right", ["collar"] = "neck",
        ["face"] = "head", ["mouth"] = "head", ["hair_front"] = "head",
    };

    // Where a part's pivot hangs on its bone when that is not the bone's origin.
    private static Vector2 PartOffset(string part) => part switch
    {
        "clothes_back" => new Vector2(0, -100),
        "clothes" => new Vector2(0, -105),
        "mouth" => new Vector2(0, 30),
        "hair_front" => new Vector2(0, -12),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Size comes from the sprite when there is one and otherwise from the part's geometry; the
    /// pivot comes from the geometry in both cases, so a supplied sprite's own pivot has no effect
    /// here.
    /// </summary>
    private static Attachment PartAttachment(string part, string attachmentName, Sprite? sprite)
    {
        var (w, h, pivot) = PaperDoll.Geometry(part);
        var o = PartOffset(part);
        return new Attachment(attachmentName, sprite, sprite?.Width ?? w, sprite?.Height ?? h, pivot, o.X, o.Y);
    }

    /// <summary>
    /// The character skeleton. Its default skin holds, per part, an attachment named like the part (the face:
    /// "face_0" to "face_3"; the mouth: "mouth_open"), drawn from <paramref name="sprites"/> (default: generated
    /// parts). Skins named "bustup_{id}" are composed on first request from the parts of character id.
    /// </summary>
    public static SkeletonData CreateCharacter(string name = "character", Func<string, Sprite?>? sprites = null)
    {
        sprites ??= GeneratedSprite;
        var bones = CharacterBones();
        var slots = new List<SlotData>();
        foreach (var part in PaperDoll.PartsBackToFront)
        {
            // The setup attachment is what a slot returns to when AnimationState.Apply undoes a
            // replaced animation: the first face, no mouth, and for other parts the attachment
            // named like the part.
            var setup = part switch { "face" => "face_0", "mouth" => null, _ => part };
            // Slots follow the back-to-front order of the parts, and the count before adding gives
            // each its index.
            slots.Add(new SlotData(slots.Count, part, bones.First(b => b.Name == PartBone[part]), setup));
        }
        var skin = new Skin("default");
        foreach (var slot in slots)
        {
            // The attachment names set here are the ones the Attach keys of the animations use, so
            // both sides must change together.
            if (slot.Name == FaceSlot)
                for (var e = 0; e < PaperDoll.FaceCount; e++)
                    skin.SetAttachment(slot.Index, $"face_{e}", PartAttachment("face", $"face_{e}", sprites($"face_{e}")));
            else if (slot.Name == MouthSlot)
                skin.SetAttachment(slot.Index, PaperDoll.MouthOpen, PartAttachment("mouth", PaperDoll.MouthOpen, sprites(PaperDoll.MouthOpen)));
            else
                skin.SetAttachment(slot.Index, slot.Name, PartAttachment(slot.Name, slot.Name, sprites(slot.Name)));
        }
        // Declared before it is assigned because the factory below captures the variable. The
        // factory may run only after the constructor has returned, since it hands data on as not
        // null.
        SkeletonData? data = null;
        data = new SkeletonData(name, bones, slots, skin, CharacterAnimationSet(bones, slots), skinFactory: skinName =>
        {
            // Only digits may follow the prefix: "bustup_3" gives id 3, while "bustup_",
            // "bustup_-3" and "bustup_ 3" give null, as does a number too large for an int.
            if (!skinName.StartsWith(BustupSkinPrefix, StringComparison.Ordinal)
                || !int.TryParse(skinName.AsSpan(BustupSkinPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                return null;
            // The composed skin draws from the same sprite source as the default skin, so a
            // caller's own pictures are used for both.
            return SkinComposer.Compose(data!, skinName, UniformParts(id), sprites);
        });
        return data;
    }

    /// <summary>Every part of a character drawn in that character's colours: (part name, id) as a composed skin takes them.</summary>
    public static IEnumerable<(string Part, int Id)> UniformParts(int id)
    {
        foreach (var part in PaperDoll.PartsBackToFront)
        {
            // The mouth has no picture per character, so it is left out of the list.
            if (part == MouthSlot)
                continue;
            // The face slot gives one entry per expression, not one named "face", so that each
            // expression has a picture in this character's colours.
            if (part == FaceSlot)
                for (var e = 0; e < PaperDoll.FaceCount; e++)
                    yield return ($"face_{e}", id);
            else
                yield return (part, id);
        }
    }

    /// <summary>
    /// An iterator: nothing is built, and no wrong bone or slot name is reported, until the result
    /// is enumerated. The names and their order repeat CharacterAnimations, so an animation added
    /// here belongs in that list as well.
    /// </summary>
    private static IEnumerable<SkeletonAnimation> CharacterAnimationSet(BoneData[] bones, List<SlotData> slots)
    {
        AnimationBuilder A(string n, float d) => new(bones, slots, n, d);
        const string face = FaceSlot;

        // Returns an unfinished builder, new on each call, so that a variant can add a face before
        // Build. Each bone ends at 2 s on the value it had at 0 s, which lets the loop join
        // without a jump.
        AnimationBuilder Idle(string n) => A(n, 2f)
            .ScaleY("torso", 0, 1, 1, 1.025f, 2, 1)
            .MoveY("neck", 0, 0, 1, -3, 2, 0)
            .Rotate("head", 0, -1.5f, 1, 1.5f, 2, -1.5f)
            .Rotate("arm_left", 0, 3, 1, 6, 2, 3)
            .Rotate("arm_right", 0, -3, 1, -6, 2, -3);

        // One cycle is two steps: the legs swing in opposite phase and swap sides at 0.4 s. The
        // hip rises by 8 at 0.2 s and 0.6 s, between the extremes of the legs, and comes back to 0
        // at each extreme. First and last keys match, so the loop is seamless.
        AnimationBuilder Walk(string n) => A(n, 0.8f)
            .Rotate("leg_left", 0, 22, 0.4f, -22, 0.8f, 22)
            .Rotate("leg_right", 0, -22, 0.4f, 22, 0.8f, -22)
            .Rotate("arm_left", 0, -20, 0.4f, 20, 0.8f, -20)
            .Rotate("arm_right", 0, -20, 0.4f, 20, 0.8f, -20)
            .MoveY("hip", 0, 0, 0.2f, -8, 0.4f, 0, 0.6f, -8, 0.8f, 0)
            .Rotate("head", 0, 2, 0.4f, -2, 0.8f, 2);

        // Without bone keys the body stays in its setup pose, which AnimationState.Apply restores
        // before it applies the tracks.
        yield return A("default", 0.5f).Attach(face, (0, "face_0")).Build();
        // No face key here: the setup face returns because AnimationState.Apply resets the slots
        // that a replaced animation had switched.
        yield return Idle("idle").Build();
        yield return Idle("idle_smile").Attach(face, (0, "face_1")).Build();
        yield return Walk("walk").Build();
        yield return Walk("walk_smile").Attach(face, (0, "face_1")).Build();
        // Two keys with the same value make a hold: the bow is reached at 0.35 s, kept until 1.0 s
        // and released by 1.4 s. The neck is lowered while the torso is squashed to 0.8.
        yield return A("bow", 1.4f)
            .ScaleY("torso", 0, 1, 0.35f, 0.8f, 1.0f, 0.8f, 1.4f, 1)
            .MoveY("neck", 0, 0, 0.35f, 26, 1.0f, 26, 1.4f, 0)
            .Rotate("head", 0, 0, 0.35f, 8, 1.0f, 8, 1.4f, 0)
            .Rotate("arm_left", 0, 0, 0.35f, -25, 1.0f, -25, 1.4f, 0)
            .Rotate("arm_right", 0, 0, 0.35f, 25, 1.0f, 25, 1.4f, 0)
            .Attach(face, (0, "face_1"))
            .Build();
        // The arms mirror each other with opposite signs, and the root makes two hops, 24 high and
        // then 16.
        yield return A("welcomeback", 1.4f)
            .Rotate("arm_left", 0, 0, 0.25f, 150, 0.45f, 130, 0.65f, 155, 0.85f, 130, 1.4f, 0)
            .Rotate("arm_right", 0, 0, 0.25f, -150, 0.45f, -130, 0.65f, -155, 0.85f, -130, 1.4f, 0)
            .MoveY("root", 0, 0, 0.25f, -24, 0.45f, 0, 0.65f, -16, 0.85f, 0)
            .Attach(face, (0, "face_1"))
            .Build();
        // A positive Y moves the head down, so the nod dips by 12 and comes back up.
        yield return A("nod", 0.6f).MoveY("head", 0, 0, 0.15f, 12, 0.35f, 0).Rotate("head", 0, 0, 0.15f, 4, 0.35f, 0).Build();
        yield return A("nod2", 1.0f).MoveY("head", 0, 0, 0.15f, 12, 0.35f, 0, 0.55f, 12, 0.75f, 0).Build();
        // The mouth opens at 0 s and 0.3 s and closes 0.15 s after each. The events share the
        // opening times; when looped, Update raises the one at 0 again at the start of each new
        // loop, so keys and events must move together.
        yield return A("talk", 0.6f)
            .Attach(MouthSlot, (0, PaperDoll.MouthOpen), (0.15f, null), (0.3f, PaperDoll.MouthOpen), (0.45f, null))
            .Rotate("head", 0, -3, 0.3f, 3, 0.6f, -3)
            .Rotate("arm_right", 0, -10, 0.3f, -35, 0.6f, -10)
            .Event(0f, "mouth_open").Event(0.3f, "mouth_open")
            .Build();
        yield return A("gratitude", 1.6f)
            .Rotate("arm_left", 0, 0, 0.3f, -40, 1.3f, -40, 1.6f, 0)
            .Rotate("arm_right", 0, 0, 0.3f, 40, 1.3f, 40, 1.6f, 0)
            .ScaleY("torso", 0, 1, 0.5f, 0.9f, 1.1f, 0.9f, 1.6f, 1)
            .MoveY("neck", 0, 0, 0.5f, 12, 1.1f, 12, 1.6f, 0)
            .Attach(face, (0, "face_1"))
            .Build();
        yield return A("wavehand", 1.6f)
            .Rotate("arm_right", 0, 0, 0.25f, -150, 0.45f, -120, 0.65f, -155, 0.85f, -120, 1.05f, -155, 1.25f, -130, 1.6f, 0)
            .Rotate("head", 0, 0, 0.4f, 4, 1.2f, 4, 1.6f, 0)
            .Attach(face, (0, "face_1"))
            .Build();
        // The hip sinks by 40 while the legs, its children, spread by 30 degrees to crouch. Each
        // "rustle" falls on a key where the arms reach 10, the end of a sweep.
        yield return A("search_grass", 1.5f)
            .MoveY("hip", 0, 0, 0.3f, 40, 1.2f, 40, 1.5f, 0)
            .Rotate("leg_left", 0, 0, 0.3f, 30, 1.2f, 30, 1.5f, 0)
            .Rotate("leg_right", 0, 0, 0.3f, -30, 1.2f, -30, 1.5f, 0)
            .Rotate("arm_left", 0, 0, 0.3f, -30, 0.55f, -10, 0.8f, -30, 1.05f, -10, 1.5f, 0)
            .Rotate("arm_right", 0, 0, 0.3f, 30, 0.55f, 10, 0.8f, 30, 1.05f, 10, 1.5f, 0)
            .MoveY("neck", 0, 0, 0.3f, 8, 1.2f, 8, 1.5f, 0)
            .Event(0.55f, "rustle").Event(1.05f, "rustle")
            .Build();
        // Each "hit" falls on the key where the raised arm has come down from -170 to -20 and the
        // torso leans in. Shift the events along with those keys.
        yield return A("search_rock", 1.6f)
            .Rotate("arm_right", 0, 0, 0.3f, -170, 0.5f, -20, 0.8f, -170, 1.0f, -20, 1.6f, 0)
            .Rotate("arm_left", 0, 0, 0.3f, 20, 1.3f, 20, 1.6f, 0)
            .Rotate("torso", 0, 0, 0.3f, -6, 0.5f, 8, 0.8f, -6, 1.0f, 8, 1.6f, 0)
            .Event(0.5f, "hit").Event(1.0f, "hit")
            .Build();
        // The lunge to 50 is held from 0.2 s to 0.5 s, so the "hit" at 0.3 s lands while the
        // character is forward and the arm is down at -40.
        yield return A("battle_attack", 0.8f)
            .MoveX("root", 0, 0, 0.2f, 50, 0.5f, 50, 0.8f, 0)
            .Rotate("arm_right", 0, 0, 0.15f, -160, 0.3f, -40, 0.8f, 0)
            .Rotate("torso", 0, 0, 0.2f, 10, 0.5f, 10, 0.8f, 0)
            .Event(0.3f, "hit")
            .Build();
        // The knock goes towards negative X, against the lunge of battle_attack. The face changes
        // back to "face_0" at 0.7 s, just before the end.
        yield return A("battle_damage", 0.8f)
            .MoveX("root", 0, 0, 0.1f, -30, 0.2f, -20, 0.3f, -30, 0.8f, 0)
            .Rotate("torso", 0, 0, 0.1f, -10, 0.6f, -10, 0.8f, 0)
            .Attach(face, (0, "face_3"), (0.7f, "face_0"))
            .Build();
        // The arms start and end at 60 and -60 instead of 0, so a one-shot leaves them raised
        // until another animation replaces it.
        yield return A("get", 1.0f)
            .MoveY("root", 0, 0, 0.25f, -40, 0.5f, 0)
            .Rotate("arm_left", 0, 60, 0.25f, 160, 0.5f, 60, 1.0f, 60)
            .Rotate("arm_right", 0, -60, 0.25f, -160, 0.5f, -60, 1.0f, -60)
            .Attach(face, (0, "face_1"))
            .Build();
        // Portrait emotions: a face and a small gesture each.
        yield return A("smile", 0.5f).Attach(face, (0, "face_1")).MoveY("neck", 0, 0, 0.15f, -6, 0.3f, 0).Build();
        yield return A("joy", 0.6f).Attach(face, (0, "face_1")).MoveY("root", 0, 0, 0.15f, -20, 0.3f, 0, 0.45f, -10, 0.6f, 0).Build();
        yield return A("anger", 0.5f).Attach(face, (0, "face_2")).MoveX("neck", 0, 0, 0.1f, -5, 0.2f, 5, 0.3f, -5, 0.4f, 0).Build();
        // The last keys are not 0: played once, the head stays lowered and tilted, as the arm and
        // head do in "think", until the entry is replaced.
        yield return A("sad", 0.8f).Attach(face, (0, "face_3")).MoveY("neck", 0, 0, 0.4f, 8, 0.8f, 8).Rotate("head", 0, 0, 0.4f, 6, 0.8f, 6).Build();
        yield return A("surprise", 0.5f).Attach(face, (0, "face_0")).MoveY("root", 0, 0, 0.1f, -25, 0.3f, 0).ScaleY("head", 0, 1, 0.1f, 1.08f, 0.3f, 1).Build();
        // A shake that dies away: 12 to one side, 12 to the other, 8 back, then rest at 0.2 s.
        yield return A("damage", 0.5f).Attach(face, (0, "face_3")).MoveX("root", 0, 0, 0.05f, -12, 0.1f, 12, 0.15f, -8, 0.2f, 0).Build();
        yield return A("think", 1.0f).Attach(face, (0, "face_0")).Rotate("head", 0, 0, 0.4f, -8, 1.0f, -8).Rotate("arm_right", 0, 0, 0.4f, -60, 1.0f, -60).Build();
    }

    /// <summary>An animated decoration ("deco_{id}"): one picture that sways ("default") and hops when tapped ("tap").</summary>
    public static SkeletonData CreateDecoration(string name, Sprite? sprite = null)
    {
        // The prefix is added only for the picture: "5" and "deco_5" both draw "deco_5", while the
        // skeleton keeps the name it was given.
        sprite ??= GeneratedSprite(name.StartsWith("deco", StringComparison.Ordinal) ? name : "deco_" + name);
        // Indexes are written by hand here and match the places in the arrays; keep them so when
        // adding a bone or slot. Animations key only the body, so the root stays still.
        var root = new BoneData(0, "root", null, 0, 0);
        var body = new BoneData(1, "body", root, 0, 0);
        BoneData[] bones = [root, body];
        SlotData[] slots = [new(0, "object", body, "object")];
        var skin = new Skin("default");
        // The index and the name must match the slot above, whose setup attachment is "object".
        // Without a sprite the size falls back to 160 by 160.
        skin.SetAttachment(0, "object", new Attachment("object", sprite, sprite?.Width ?? 160, sprite?.Height ?? 160, new Vector2(0.5f, 1f)));
        // The sway takes the whole 2.4 s while the body swells twice, and both end where they
        // began. In "tap" width and height change in opposite directions, 1.15 by 0.85 and then
        // 0.9 by 1.1, for a squash and a stretch around the hop.
        var anims = new[]
        {
            new AnimationBuilder(bones, slots, "default", 2.4f)
                .Rotate("body", 0, -2.5f, 1.2f, 2.5f, 2.4f, -2.5f)
                .ScaleY("body", 0, 1, 0.6f, 1.03f, 1.2f, 1, 1.8f, 1.03f, 2.4f, 1)
                .Build(),
            new AnimationBuilder(bones, slots, "tap", 0.9f)
                .MoveY("body", 0, 0, 0.2f, -40, 0.45f, 0, 0.6f, -10, 0.75f, 0)
                .ScaleX("body", 0, 1, 0.1f, 1.15f, 0.3f, 0.9f, 0.5f, 1)
                .ScaleY("body", 0, 1, 0.1f, 0.85f, 0.3f, 1.1f, 0.5f, 1)
                .Build(),
        };
        return new SkeletonData(name, bones, slots, skin, anims);
    }

    /// <summary>A monster ("monster_..."): a blob with "idle", "battle_attack" and "battle_damage".</summary>
    public static SkeletonData CreateMonster(string name, Sprite? sprite = null)
    {
        // As for decorations, a name without the prefix gets it for the picture lookup only: "7"
        // draws "monster_7".
        sprite ??= GeneratedSprite(name.StartsWith("monster", StringComparison.Ordinal) ? name : "monster_" + name);
        var root = new BoneData(0, "root", null, 0, 0);
        var body = new BoneData(1, "body", root, 0, 0);
        BoneData[] bones = [root, body];
        // Bone, slot and attachment are all called "body"; MoveX and the scales look up the bone,
        // Tint looks up the slot.
        SlotData[] slots = [new(0, "body", body, "body")];
        var skin = new Skin("default");
        skin.SetAttachment(0, "body", new Attachment("body", sprite, sprite?.Width ?? 160, sprite?.Height ?? 140, new Vector2(0.5f, 1f)));
        // The monster mirrors the character: it draws back to 20, then strikes towards negative X,
        // with "hit" on the key at -70, and is knocked towards positive X. The red tint peaks at
        // 0.08 s with the first jolt and is white again by 0.5 s, so the slot ends in its setup
        // colour.
        var anims = new[]
        {
            new AnimationBuilder(bones, slots, "idle", 1.2f)
                .ScaleY("body", 0, 1, 0.6f, 0.92f, 1.2f, 1)
                .ScaleX("body", 0, 1, 0.6f, 1.06f, 1.2f, 1)
                .Build(),
            new AnimationBuilder(bones, slots, "battle_attack", 0.8f)
                .MoveX("body", 0, 0, 0.15f, 20, 0.35f, -70, 0.8f, 0)
                .ScaleY("body", 0, 1, 0.15f, 0.8f, 0.35f, 1.1f, 0.8f, 1)
                .Event(0.35f, "hit")
                .Build(),
            new AnimationBuilder(bones, slots, "battle_damage", 0.8f)
                .MoveX("body", 0, 0, 0.08f, 25, 0.16f, 10, 0.24f, 25, 0.8f, 0)
                .Tint("body", (0, Color.White), (0.08f, new Color(1, 0.3f, 0.3f)), (0.5f, Color.White))
                .Build(),
        };
        return new SkeletonData(name, bones, slots, skin, anims);
    }
}
