/*
 * Tests skeletal characters from data to screen: skins composed of parts, animation tracks with
 * their events and mixing, and the graphic that draws the result. SkeletonData holds the shared
 * rig, a Skeleton holds one pose of it, and an AnimationState holds the playing tracks. Update
 * moves the tracks and raises events, and Apply then writes the pose to the skeleton.
 * SkeletonGraphic does this as the host steps frames, and the drawing tests compare captured
 * pixels. The skeleton and animation state of a graphic are used only after its SkeletonData has
 * been assigned.
 */
using System.Numerics;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Skeletal;
using SkiaSharp;

namespace Kestrune.Engine.Tests.Media;

public sealed class SkeletonTests
{
    /// <summary>
    /// One rig is shared by the tests of this class, so a test must not alter its default skin.
    /// </summary>
    private static readonly SkeletonData Data = CharacterRig.CreateCharacter();

    /// <summary>
    /// Skins file attachments under a slot's index together with an attachment name, so lookups by
    /// slot name go through here. It fails on a slot the rig lacks.
    /// </summary>
    private static int SlotIndex(string name) => Data.FindSlot(name)!.Index;

    [Fact]
    public void A_composed_skin_swaps_found_parts_removes_id_zero_and_keeps_missing_ones()
    {
        // A part and its id make a sprite name, so hair_front with 3 becomes hair_front_3. An id
        // of 0 takes the part off. Clothes 99 finds no sprite and tail has no slot in the rig,
        // which makes the two entries expected in missing.
        var missing = new List<string>();
        (string, int)[] parts = [("hair_front", 3), ("collar", 0), ("clothes", 99), ("face_2", 7), ("tail", 1)];
        Sprite? Find(string name) => name == "clothes_99" ? null : CharacterRig.GeneratedSprite(name);

        var skin = SkinComposer.Compose(Data, "c1", parts, Find, missing.Add);

        Assert.Equal("hair_front_3", skin.GetAttachment(SlotIndex("hair_front"), "hair_front")!.Sprite!.Name);
        Assert.Null(skin.GetAttachment(SlotIndex("collar"), "collar"));
        // The part without a sprite keeps the very attachment of the default skin, so the
        // character is not left undressed.
        Assert.Same(Data.DefaultSkin.GetAttachment(SlotIndex("clothes"), "clothes"), skin.GetAttachment(SlotIndex("clothes"), "clothes"));
        // The part face_2 is an attachment within the face slot and not a slot of its own, so its
        // name and the slot's name differ.
        Assert.Equal("face_2_7", skin.GetAttachment(SlotIndex("face"), "face_2")!.Sprite!.Name);
        Assert.Equal(2, missing.Count);
        // The default skin itself is untouched.
        Assert.NotNull(Data.DefaultSkin.GetAttachment(SlotIndex("collar"), "collar"));

        var skeleton = new Skeleton(Data);
        // Applying the skin also refreshes what the slots show: the removed collar is empty and
        // the hair is the new one.
        SkinComposer.Apply(skeleton, skin);
        Assert.Null(skeleton.FindSlot("collar")!.Attachment);
        Assert.Equal("hair_front_3", skeleton.FindSlot("hair_front")!.Attachment!.Sprite!.Name);
    }

    [Fact]
    public void Skins_are_cached_per_character_and_bustup_skins_are_made_on_request()
    {
        var cache = new SkinCache();
        var builds = 0;
        // Counts its calls, which shows that the second request for id 4 comes from the cache
        // without building a skin.
        Skin Build() { builds++; return new Skin("x"); }
        Assert.Same(cache.GetOrCreate(4, Build), cache.GetOrCreate(4, Build));
        Assert.Equal(1, builds);
        // Asking twice gives the same instance, so a skin made on request is stored in the data. A
        // name that fits no pattern gives null.
        Assert.Same(Data.FindSkin("bustup_3"), Data.FindSkin("bustup_3"));
        Assert.Null(Data.FindSkin("nobody"));
    }

    [Fact]
    public void Skins_of_characters_that_wear_the_same_part_share_its_picture()
    {
        // Two characters with the same hair and face but other clothes: the shared parts are one picture each.
        (string, int)[] first = [("hair_front", 3), ("face_0", 2), ("clothes", 4)];
        (string, int)[] second = [("hair_front", 3), ("face_0", 2), ("clothes", 5)];
        var a = SkinComposer.Compose(Data, "a", first, CharacterRig.GeneratedSprite);
        var b = SkinComposer.Compose(Data, "b", second, CharacterRig.GeneratedSprite);

        Sprite Part(Skin skin, string slot, string name) => skin.GetAttachment(SlotIndex(slot), name)!.Sprite!;
        // Compared by reference: equal-looking copies would not do, since the point is that
        // characters wearing the same part hold one picture between them.
        Assert.Same(Part(a, "hair_front", "hair_front"), Part(b, "hair_front", "hair_front"));
        Assert.Same(Part(a, "face", "face_0"), Part(b, "face", "face_0"));
        Assert.NotSame(Part(a, "clothes", "clothes"), Part(b, "clothes", "clothes"));
        Assert.Equal("clothes_5", Part(b, "clothes", "clothes").Name);
        Assert.Null(CharacterRig.GeneratedSprite("not_a_part"));
    }

    [Fact]
    public void Characters_drawn_from_shared_part_pictures_look_as_with_pictures_of_their_own()
    {
        // Two characters wearing the same hair and face side by side, one mirrored (its parts drawn from mirrored
        // device copies): shared pictures and a fresh picture for every part give the same frame.
        static Sprite? Fresh(string name) =>
            PlaceholderArt.TryGenerate(name) is { } pic ? Sprite.Create(pic.Image, pivot: pic.Pivot, border: pic.Border, name: name) : null;
        // Renders both characters with the given source of part pictures and returns the frame's
        // bytes. The host is disposed at the end, so the two shots do not share a scene.
        byte[] Shot(Func<string, Sprite?> parts)
        {
            using var host = new HeadlessHost(540, 960);
            var canvas = Ui.Canvas();
            (string, int)[][] wearing = [[("hair_front", 3), ("face_0", 2), ("clothes", 4)], [("hair_front", 3), ("face_0", 2), ("clothes", 5)]];
            for (var i = 0; i < wearing.Length; i++)
            {
                var graphic = new GameObject("chara" + i, canvas.Transform).AddComponent<SkeletonGraphic>();
                graphic.RectTransform.AnchorMin = graphic.RectTransform.AnchorMax = Vector2.Zero;
                // Places the characters at x = 300 and x = 780, side by side at the same height.
                graphic.RectTransform.Position = new Vector3(300 + 480 * i, 1500, 0);
                graphic.Scale = 1.5f;
                graphic.SkeletonData = Data;
                // The skeleton exists only once SkeletonData is set, so the skin comes after it.
                // Both are composed from the same rig and differ only in clothes.
                SkinComposer.Apply(graphic.Skeleton!, SkinComposer.Compose(Data, "c" + i, wearing[i], parts));
                graphic.Skeleton!.FlipX = i == 1;
            }
            host.StepFrames(3);
            using var bmp = host.Capture();
            return bmp.Bytes;
        }
        // The comparison is exact to the byte, so sharing must not alter even rounding at the
        // edges.
        Assert.Equal(Shot(Fresh), Shot(CharacterRig.GeneratedSprite));
    }

    [Fact]
    public void A_shared_object_is_made_once_while_held_and_a_name_without_one_is_asked_again()
    {
        var made = new List<string>();
        // The factory notes each name it is asked for, which separates an object that was found
        // from one that was made.
        var shared = new SharedByName<object>(name => { made.Add(name); return name == "none" ? null : new object(); });

        var held = shared.Get("a");
        Assert.Same(held, shared.Get("a"));
        Assert.NotSame(held, shared.Get("b"));
        // A null result is not remembered, so the second request reaches the factory again and
        // none appears twice in the list.
        Assert.Null(shared.Get("none"));
        Assert.Null(shared.Get("none"));
        Assert.Equal(["a", "b", "none", "none"], made);
        // Keeps the object reachable up to this point. Without it the collector could reclaim it
        // earlier in an optimised build, and an object is only sure to be shared while someone
        // holds it.
        GC.KeepAlive(held);
    }

    [Fact]
    public async Task Events_come_in_order_and_a_one_shot_completes_once()
    {
        var state = new AnimationState(Data);
        var log = new List<string>();
        // Handlers are attached before the first SetAnimation so that the start of talk is not
        // missed.
        state.Start += e => log.Add($"start {e.Animation.Name}");
        state.Event += (e, ev) => log.Add($"event {ev.Name}");
        state.Complete += e => log.Add($"complete {e.Animation.Name}");
        state.End += e => log.Add($"end {e.Animation.Name}");

        var talk = state.SetAnimation(0, "talk", false);
        state.Update(0.5f);
        state.Update(0.5f);
        state.Update(0.5f);
        // Replacing the finished entry ends it before the next one starts. Completion was already
        // reported during the updates, and the later update past the end does not report it again.
        state.SetAnimation(0, "idle", true);

        Assert.Equal(["start talk", "event mouth_open", "event mouth_open", "complete talk", "end talk", "start idle"], log);
        Assert.True(talk.Completion.IsCompleted);
        // The task's result tells how the entry finished: true when it ran to its end, false when
        // another animation replaced it first.
        Assert.True(await talk.Completion);
    }

    [Fact]
    public async Task A_loop_completes_on_every_pass_and_an_interrupted_entry_reports_it()
    {
        var state = new AnimationState(Data);
        var entry = state.SetAnimation(0, "walk", true);
        var completions = 0;
        entry.Complete += _ => completions++;
        // Two seconds hold 2.5 passes of 0.8 s, which gives two completions. The same entry stays
        // current throughout; looping does not create a new one.
        for (var i = 0; i < 120; i++)
            state.Update(1f / 60f);
        Assert.Equal(2, completions); // 2 s of a 0.8 s loop
        Assert.Same(entry, state.GetCurrent(0));

        // Bow is replaced before any update, so it never reaches its end. Its task must still
        // finish, with false, or a caller awaiting it would wait for ever.
        var bow = state.SetAnimation(0, "bow", false);
        state.SetAnimation(0, "idle", true);
        Assert.True(bow.Completion.IsCompleted);
        Assert.False(await bow.Completion);
    }

    [Fact]
    public void A_queued_animation_follows_the_one_shot()
    {
        var state = new AnimationState(Data);
        state.SetAnimation(0, "nod", false);
        state.AddAnimation(0, "idle", true);
        // The nod is over within 0.7 s, and the queued animation takes the track without a further
        // call.
        state.Update(0.7f);
        Assert.Equal("idle", state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void Unknown_animations_and_slots_are_clear_errors()
    {
        var state = new AnimationState(Data);
        var e = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "moonwalk", true));
        Assert.Contains("moonwalk", e.Message);
        // A null attachment is what an emptied slot holds, so the exception here is about the
        // unknown slot.
        Assert.Throws<ArgumentException>(() => new Skeleton(Data).SetAttachment("tail", null));
    }

    [Fact]
    public void Animations_move_bones_and_the_setup_pose_puts_them_back()
    {
        var skeleton = new Skeleton(Data);
        var state = new AnimationState(Data);
        var arm = skeleton.FindBone("arm_right")!;
        // Taken before any animation is applied, as the pose to return to at the end.
        var rest = arm.World;
        state.SetAnimation(0, "wavehand", false);
        state.Update(0.45f);
        state.Apply(skeleton);
        Assert.NotEqual(rest, arm.World);
        // The wave changes the face as well as the arm, so animations can switch attachments.
        Assert.Equal("face_1", skeleton.FindSlot("face")!.Attachment!.Name);

        state.SetAnimation(0, "idle", true);
        state.Apply(skeleton);
        Assert.Equal("face_0", skeleton.FindSlot("face")!.Attachment!.Name);
        // Resetting restores the local values of the bones; the world transforms follow only after
        // UpdateWorldTransform, which must come before the comparison.
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransform();
        Assert.Equal(rest, arm.World);
    }

    [Theory]
    [InlineData("idle", "walk")]
    [InlineData("idle", "bow")]
    [InlineData("idle", "wavehand")]
    [InlineData("idle", "talk")]
    [InlineData("walk", "search_rock")]
    public void A_character_in_two_animations_looks_different_on_screen(string first, string second)
    {
        // Renders one animation in a host of its own and captures it after 27 frames, so both
        // pictures show the same moment in time and differ only by the animation.
        byte[] Shot(string animation)
        {
            using var host = new HeadlessHost(540, 960);
            var canvas = Ui.Canvas();
            var graphic = new GameObject("chara", canvas.Transform).AddComponent<SkeletonGraphic>();
            graphic.RectTransform.AnchorMin = graphic.RectTransform.AnchorMax = Vector2.Zero;
            graphic.RectTransform.Position = new Vector3(540, 1500, 0);
            graphic.Scale = 2f;
            graphic.SkeletonData = Data;
            // Looping keeps a short animation moving instead of letting it finish before the
            // capture.
            graphic.AnimationState!.SetAnimation(0, animation, true);
            host.StepFrames(27); // 0.45 s
            using var bmp = host.Capture();
            return bmp.Bytes;
        }
        Assert.NotEqual(Shot(first), Shot(second));
    }

    [Fact]
    public void Colour_alpha_mirroring_and_flash_change_the_drawing()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = Ui.Canvas();
        var graphic = new GameObject("chara", canvas.Transform).AddComponent<SkeletonGraphic>();
        graphic.RectTransform.AnchorMin = graphic.RectTransform.AnchorMax = Vector2.Zero;
        graphic.RectTransform.Position = new Vector3(540, 1500, 0);
        graphic.Scale = 2f;
        graphic.SkeletonData = Data;
        host.StepFrames(1);
        // The centre of the body, in reference units: the clothes hang from y = 1500 - 2 * 255.
        var body = host.GetPixelAtReference(540, 1500 - 2 * 190);
        // Makes sure that the sampled point lies on the character; otherwise the black expected
        // later would prove nothing.
        Assert.NotEqual(SKColors.Black, body);

        graphic.FillColor = Color.White;
        host.StepFrames(1);
        Assert.Equal(SKColors.White, host.GetPixelAtReference(540, 1500 - 2 * 190));

        // The flash is cleared along with setting the alpha to 0, so the black pixel depends on
        // the alpha alone.
        graphic.FillColor = Color.Clear;
        graphic.Color = Color.White.WithAlpha(0);
        host.StepFrames(1);
        Assert.Equal(SKColors.Black, host.GetPixelAtReference(540, 1500 - 2 * 190));

        graphic.Color = Color.White;
        graphic.FlipX = true;
        host.StepFrames(1);
        // Mirroring set on the graphic is passed to its skeleton, which is what this checks.
        Assert.True(graphic.Skeleton!.FlipX);
    }
}

public sealed class AnimationMixTests
{
    private static readonly SkeletonData Data = CharacterRig.CreateCharacter();

    /// <summary>
    /// Raises the arm with wavehand, switches to idle, and returns the arm's rotation the given
    /// number of seconds after the switch. DefaultMix is set before the switch because the blend
    /// starts there.
    /// </summary>
    private static float ArmAfterSwitch(float mix, float seconds)
    {
        var skeleton = new Skeleton(Data);
        var state = new AnimationState(Data) { DefaultMix = mix };
        state.SetAnimation(0, "wavehand", false);
        state.Update(0.45f); // the arm is raised
        state.SetAnimation(0, "idle", true);
        state.Update(seconds);
        state.Apply(skeleton);
        return skeleton.FindBone("arm_right")!.Rotation;
    }

    [Fact]
    public void A_new_animation_blends_in_over_the_mix_time_and_without_a_mix_it_snaps()
    {
        // Without a mix, 0.05 s is enough to be fully in the idle pose, near 0 degrees.
        var idleArm = ArmAfterSwitch(0f, 0.05f);
        Assert.InRange(idleArm, -10f, 0f);
        // After 0.1 s of a 0.2 s mix the blend is half done, so the rotation lies well away from
        // both poses.
        var halfway = ArmAfterSwitch(0.2f, 0.1f);
        Assert.InRange(halfway, -100f, -40f); // between the raised arm (about -120) and idle
        // At 0.3 s the mix is over, and nothing of the old animation may remain: the result
        // matches the unmixed switch to three decimals.
        Assert.Equal(ArmAfterSwitch(0f, 0.3f), ArmAfterSwitch(0.2f, 0.3f), 3);
    }
}

public sealed class SkeletonGraphicTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_initial_skin_and_animation_apply_and_missing_ones_keep_the_defaults()
    {
        var data = CharacterRig.CreateCharacter();
        var graphic = new GameObject("g", Ui.Canvas().Transform).AddComponent<SkeletonGraphic>();
        // Both names are set before SkeletonData, whose assignment builds the skeleton and applies
        // them.
        graphic.InitialSkinName = "bustup_4";
        graphic.StartingAnimation = "walk";
        graphic.SkeletonData = data;
        Assert.Equal("bustup_4", graphic.Skeleton!.Skin.Name);
        Assert.Equal("walk", graphic.CurrentAnimationName);

        graphic.InitialSkinName = "nobody";
        graphic.StartingAnimation = "moonwalk";
        // Passing true rebuilds with the new names. Unknown ones are tolerated here: the skin
        // falls back to default and no animation plays, whereas SetAnimation throws for an unknown
        // name.
        graphic.Initialize(true);
        Assert.Equal("default", graphic.Skeleton!.Skin.Name);
        Assert.Null(graphic.CurrentAnimationName);

        var kept = graphic.Skeleton;
        // Passing false keeps the skeleton that already exists, so the call does not lose its
        // state.
        graphic.Initialize(false);
        Assert.Same(kept, graphic.Skeleton);
    }

    [Fact]
    public void Fitting_to_the_rectangle_scales_the_character_to_its_height()
    {
        var graphic = new GameObject("g", Ui.Canvas().Transform).AddComponent<SkeletonGraphic>();
        graphic.RectTransform.SizeDelta = new System.Numerics.Vector2(400, 760);
        graphic.SkeletonData = CharacterRig.CreateCharacter();
        // Called after the data is set, since the scale comes from the character's own height. The
        // result should nearly fill the 760 units, with half a unit allowed above for rounding.
        graphic.FitToRect();
        Assert.InRange(graphic.Bounds.Height, 740f, 760.5f);
    }

    [Fact]
    public void Every_frame_poses_the_skeleton_then_lets_callers_override_a_slot()
    {
        var graphic = new GameObject("g", Ui.Canvas().Transform).AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = CharacterRig.CreateCharacter();
        graphic.AnimationState!.SetAnimation(0, "idle_smile", true);
        // The callback runs after the animation has posed the skeleton, so its face is the one
        // that remains. Set once outside the callback, it could be overwritten by the next frame's
        // pose.
        graphic.UpdateComplete += g => g.Skeleton!.SetAttachment(CharacterRig.FaceSlot, "face_2");
        _host.StepFrames(2);
        Assert.Equal("face_2", graphic.Skeleton!.FindSlot(CharacterRig.FaceSlot)!.Attachment!.Name);
        // Shows that the animation really ran during the two frames and that the override did not
        // stop it.
        Assert.True(graphic.AnimationState.GetCurrent(0)!.TrackTime > 0);
    }
}
