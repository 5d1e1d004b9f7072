/*
 * Covers assets that are drawn, synthesised or generated from their names, and the loader that
 * prefers packaged files over them. PlaceholderTests and PlaceholderHintTests compare generated
 * pictures by pixel content or by instance. ResourceLoaderTests and SkeletonFileTests write files
 * into a temporary folder of their own, load them by key, and delete the folder afterwards. A key
 * without a usable asset gives null, while an unsupported asset type throws. Item descriptions,
 * declared atlases and the program's drawer are static state, so what a test sets there outlives
 * its own objects.
 */
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;
using SkiaSharp;

namespace Kestrune.Engine.Tests.Media;

public sealed class PlaceholderTests
{
    /// <summary>
    /// Copies the image into a bitmap and returns its raw bytes, so that two images are compared by
    /// content and not by reference.
    /// </summary>
    private static byte[] Pixels(SKImage image)
    {
        using var bmp = SKBitmap.FromImage(image);
        return bmp.Bytes;
    }

    /// <summary>
    /// Most pairs differ in a single number or word, so the whole name must influence the drawing
    /// and not just its family prefix.
    /// </summary>
    [Theory]
    [InlineData("item_fire_herb", "item_water_herb")]
    [InlineData("item_herb", "item_stone")]
    [InlineData("hair_front_3", "hair_front_4")]
    [InlineData("face_1_5", "face_2_5")]
    [InlineData("bg_home", "bg_town")]
    [InlineData("btn_ok", "btn_cancel")]
    [InlineData("tab_home", "tab_home_on")]
    [InlineData("page_dot_on", "page_dot_off")]
    [InlineData("deco_1", "deco_2")]
    [InlineData("thumb_deco_1", "thumb_deco_2")]
    [InlineData("exploration_1", "exploration_2")]
    [InlineData("market_1", "market_2")]
    public void Distinct_names_give_distinct_pictures(string a, string b)
    {
        var pa = PlaceholderArt.TryGenerate(a);
        var pb = PlaceholderArt.TryGenerate(b);
        Assert.NotNull(pa);
        Assert.NotNull(pb);
        Assert.NotEqual(Pixels(pa.Image), Pixels(pb.Image));
    }

    [Fact]
    public void A_name_gives_the_same_picture_every_time()
    {
        Assert.Equal(Pixels(PlaceholderArt.TryGenerate("item_wood_branch")!.Image), Pixels(PlaceholderArt.TryGenerate("item_wood_branch")!.Image));
    }

    [Theory]
    [InlineData("item_fire_herb", PlaceholderElement.Fire)]
    [InlineData("ic_water_fill", PlaceholderElement.Water)]
    [InlineData("item_wood_branch", PlaceholderElement.Wood)]
    public void Item_icons_are_filled_with_their_elements_colour(string name, PlaceholderElement element)
    {
        using var bmp = SKBitmap.FromImage(PlaceholderArt.TryGenerate(name)!.Image);
        // Off the centre letter, inside the shape.
        var c = bmp.GetPixel(bmp.Width / 2 - 28, bmp.Height / 2 + 30);
        // Saturation runs from 0 to 100 and hue from 0 to 360 degrees. Saturation is checked first
        // because the hue of a grey pixel says nothing.
        c.ToHsv(out var hue, out var sat, out _);
        Assert.True(sat > 40, $"{name} is grey ({c})");
        // Wood is the default arm, so another element added to the theory would be held to the
        // green range of 80 to 150 unless it gets an arm here.
        var expected = element switch { PlaceholderElement.Fire => (0f, 45f), PlaceholderElement.Water => (190f, 240f), _ => (80f, 150f) };
        Assert.InRange(hue, expected.Item1, expected.Item2);
    }

    [Fact]
    public void Panels_carry_nine_slice_borders()
    {
        var panel = PlaceholderArt.TryGenerate("frame_dialog")!;
        Assert.True(panel.Border.X > 0 && panel.Border.W > 0);
    }

    [Theory]
    [InlineData("completely_unknown")]
    [InlineData("")]
    [InlineData("   ")]
    public void Names_of_no_family_give_nothing_and_the_loader_serves_its_own_placeholders(string name)
    {
        // An unknown, empty or blank name is an ordinary miss that returns null, not an exception.
        Assert.Null(PlaceholderArt.TryGenerate(name));
        var loader = new ResourceLoader(Path.Combine(Path.GetTempPath(), "kestrune-no-resources"));
        Assert.Null(loader.Load<Sprite>(name));
        Assert.Null(loader.Load<AudioClip>(name));
        // The reserved names still resolve without any packaged file: a sprite, an atlas that
        // exists but holds nothing, and an audible warning clip. Callers can use these where a
        // lookup gave null.
        Assert.NotNull(loader.Load<Sprite>(PlaceholderArt.MissingSpriteName));
        Assert.Equal(0, loader.Load<SpriteAtlas>(SpriteAtlas.MissingAtlasName)!.SpriteCount);
        Assert.True(loader.Load<AudioClip>(SoundSynth.WarningSoundName)!.Length > 0.1f);
    }
}

public sealed class ResourceLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the files one test writes are not seen by
    /// another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("kestrune-res").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Creates the folder if needed and writes a single-colour picture of 8 by 6 pixels. That size
    /// differs from the 128 of a generated item icon, so a width tells which source the loader
    /// used.
    /// </summary>
    private static void WritePng(string path, SKColor colour)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var bmp = new SKBitmap(8, 6);
        bmp.Erase(colour);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    [Fact]
    public void Packaged_files_win_over_generated_placeholders()
    {
        WritePng(Path.Combine(_root, "Items", "item_fire_herb.png"), SKColors.Lime);
        // The settings file sits beside the picture and shares its stem. Its four border numbers
        // arrive in the order X, Y, Z, W.
        File.WriteAllText(Path.Combine(_root, "Items", "item_fire_herb.sprite.json"), """{"border":[1,2,3,4]}""");
        File.WriteAllBytes(Path.Combine(_root, "se_tap.wav"), SoundSynth.Tone("x", 440, 0.5f).ToWav());
        var loader = new ResourceLoader(_root);

        var sprite = loader.Load<Sprite>("Items/item_fire_herb")!;
        Assert.Equal((8, 6), (sprite.Width, sprite.Height));
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), sprite.Border);
        Assert.Equal(0.5f, loader.Load<AudioClip>("se_tap")!.Length, 3);
        // Only the fire picture was written, so this key in the same folder falls back to a
        // generated icon, 128 wide.
        Assert.Equal(128, loader.Load<Sprite>("Items/item_water_herb")!.Width);
    }

    [Fact]
    public void An_atlas_folder_holds_its_pictures_and_still_draws_the_names_it_lacks()
    {
        WritePng(Path.Combine(_root, "Common", "ic_special.png"), SKColors.Red);
        WritePng(Path.Combine(_root, "Common", "ic_other.png"), SKColors.Blue);
        var atlas = new ResourceLoader(_root).Load<SpriteAtlas>("Common")!;
        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal(8, atlas.GetSprite("ic_special")!.Width);
        // No such file exists, so the atlas draws this picture on request and keeps it. That
        // raises the count from the two packaged files to three; the unknown name on the next line
        // adds nothing.
        Assert.NotNull(atlas.GetSprite("ic_fire_fill"));
        Assert.Null(atlas.GetSprite("no_such_picture"));
        var buffer = new Sprite[atlas.SpriteCount];
        Assert.Equal(3, atlas.SpriteCount);
        // The return value is the number of sprites written, which here fills the buffer because
        // it was sized after the generated one was added.
        Assert.Equal(buffer.Length, atlas.GetSprites(buffer));
    }

    /// <summary>
    /// The keys climb out directly, start at the root, climb out after first entering a folder, and
    /// use a backslash. The expected answer is null, the same as for any missing asset.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Items/../../x")]
    [InlineData("a\\b")]
    public void Keys_that_would_leave_the_resource_folder_are_missing(string key)
    {
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root)!, "secret.wav"), "not a wave");
        Assert.Null(new ResourceLoader(_root).Load<AudioClip>(key));
    }

    [Fact]
    public void A_damaged_file_is_reported_and_missing()
    {
        // The name bgm_home is one the synthesiser can generate, yet the result is null: a file
        // that exists but cannot be read is not replaced by a generated clip.
        File.WriteAllText(Path.Combine(_root, "bgm_home.wav"), "RIFF garbage");
        Assert.Null(new ResourceLoader(_root).Load<AudioClip>("bgm_home"));
    }

    [Fact]
    public void Skeleton_data_is_generated_by_family_and_unknown_types_are_refused()
    {
        // The name selects the kind of rig, and the animation looked for is one its family should
        // have: a tap for a decoration, damage for a monster, a wave for a character. An unknown
        // name gives null, but an unsupported type is a caller's mistake and throws.
        var loader = new ResourceLoader(_root);
        Assert.Contains("tap", loader.Load<SkeletonData>("deco_12")!.AnimationNames);
        Assert.Contains("battle_damage", loader.Load<SkeletonData>("monster_slime")!.AnimationNames);
        Assert.Contains("wavehand", loader.Load<SkeletonData>("CharacterSkeleton")!.AnimationNames);
        Assert.Null(loader.Load<SkeletonData>("unknown"));
        Assert.Throws<NotSupportedException>(() => loader.Load<string>("x"));
    }

    [Fact]
    public async Task Asynchronous_loads_report_done_with_the_asset()
    {
        var request = new ResourceLoader(_root).LoadAsync<Sprite>("btn_ok");
        // Awaiting the task is what makes the two checks valid; before it ends, the request may
        // not be done and may hold no asset.
        await request.Task;
        Assert.True(request.IsDone);
        Assert.NotNull(request.Asset);
    }
}

public sealed class SkeletonFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kestrune-skel").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// A small complete rig: the shade bone hangs from root, and its slot shows the sprite
    /// deco_lamp through the default skin. Keys are flat pairs of time and value, so the rotation
    /// runs from -5 at 0 s to 5 at 0.5 s and back to -5 at 1 s. An event sits at the turning point.
    /// </summary>
    private const string Lamp = """
        {
          "bones": [ { "name": "root" }, { "name": "shade", "parent": "root", "y": -80 } ],
          "slots": [ { "name": "shade", "bone": "shade", "attachment": "lamp" } ],
          "skins": [ { "name": "default", "attachments": [ { "slot": "shade", "name": "lamp", "sprite": "deco_lamp", "pivot": [0.5, 1] } ] } ],
          "animations": [
            { "name": "default", "duration": 1.0,
              "bones": [ { "bone": "shade", "property": "rotate", "keys": [0, -5, 0.5, 5, 1, -5] } ],
              "events": [ { "time": 0.5, "name": "tick" } ] }
          ]
        }
        """;

    [Fact]
    public void A_packaged_skeleton_file_is_read_with_its_bones_slots_skins_and_animations()
    {
        File.WriteAllText(Path.Combine(_root, "deco_lamp.skeleton.json"), Lamp);
        var data = new ResourceLoader(_root).Load<SkeletonData>("deco_lamp")!;
        Assert.Equal(["default"], data.AnimationNames);
        var skeleton = new Skeleton(data);
        Assert.Equal("deco_lamp", skeleton.FindSlot("shade")!.Attachment!.Sprite!.Name);
        var state = new AnimationState(data);
        var ticks = 0;
        // Subscribed before any time passes, so that the tick at 0.5 s cannot be missed.
        state.Event += (_, e) => ticks += e.Name == "tick" ? 1 : 0;
        state.SetAnimation(0, "default", true);
        // At 0.25 s the rotation is halfway from -5 to 5, which is 0. Update only moves the clock;
        // Apply is what writes the pose into the skeleton.
        state.Update(0.25f);
        state.Apply(skeleton);
        Assert.Equal(0f, skeleton.FindBone("shade")!.Rotation, 3);
        // The clock goes from 0.25 s to 0.55 s and crosses the event at 0.5 s once.
        state.Update(0.3f);
        Assert.Equal(1, ticks);
    }

    /// <summary>
    /// The cases are broken syntax, a rig without bones, a parent that does not exist, and an
    /// animated property that is not known. The last three are valid JSON, so the content has to be
    /// checked as well as the syntax.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "bones": [] , "slots": [] }""")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "missing" } ], "slots": [] }""")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "animations": [ { "name": "x", "duration": 1, "bones": [ { "bone": "a", "property": "wobble", "keys": [0, 1] } ] } ] }""")]
    public void A_malformed_skeleton_file_is_reported_and_missing(string json)
    {
        // The deco_ prefix belongs to a family with generated skeletons, so null shows that a
        // broken file is not covered up by a generated rig.
        File.WriteAllText(Path.Combine(_root, "deco_bad.skeleton.json"), json);
        Assert.Null(new ResourceLoader(_root).Load<SkeletonData>("deco_bad"));
    }
}

public sealed class PlaceholderHintTests
{
    private static byte[] Pixels(SKImage image)
    {
        using var bmp = SKBitmap.FromImage(image);
        return bmp.Bytes;
    }

    [Fact]
    public void Described_items_take_their_element_and_declared_atlases_list_their_sprites()
    {
        // Drawn before the item is described, as the picture to differ from. DescribeItem changes
        // what later calls for the same name draw.
        var before = Pixels(PlaceholderArt.TryGenerate("item_icon_9001")!.Image);
        PlaceholderArt.DescribeItem("item_icon_9001", "Water of life", PlaceholderElement.Water);
        var after = PlaceholderArt.TryGenerate("item_icon_9001")!.Image;
        Assert.NotEqual(before, Pixels(after));
        // A described item equals a direct ItemIcon call with the same label and element, seeded
        // by the stable hash of its name. Changing the seed or the hash changes the pictures.
        Assert.Equal(Pixels(PlaceholderArt.ItemIcon("Water of life", PlaceholderElement.Water, StableHash.Of("item_icon_9001"))), Pixels(after));

        // The declaration is static, so a loader made afterwards, with no folder of its own, still
        // finds the atlas. Its names keep the declared order.
        ResourceLoader.DeclareGeneratedAtlas("TestItems", ["item_icon_9001", "item_icon_9002", "receive_currency_2"]);
        var atlas = new ResourceLoader(Path.Combine(Path.GetTempPath(), "kestrune-no-resources")).Load<SpriteAtlas>("TestItems")!;
        Assert.Equal(3, atlas.SpriteCount);
        Assert.Equal(["item_icon_9001", "item_icon_9002", "receive_currency_2"], atlas.SpriteNames);
    }

    [Fact]
    public void Generated_pictures_are_kept_until_what_they_show_changes_and_the_programs_drawer_is_asked_first()
    {
        var first = ResourceLoader.GenerateSprite("item_fire_kept");
        // The second request returns the very same sprite, so callers share it. Invalidate drops
        // what is kept, and the next request draws a new one.
        Assert.Same(first, ResourceLoader.GenerateSprite("item_fire_kept"));
        PlaceholderArt.Invalidate();
        Assert.NotSame(first, ResourceLoader.GenerateSprite("item_fire_kept"));
        // A full-screen backdrop is drawn again rather than held for the run.
        Assert.NotSame(ResourceLoader.GenerateSprite("bg_kept"), ResourceLoader.GenerateSprite("bg_kept"));

        // The drawer is static and other tests generate pictures too, so the old value is put back
        // in a finally block even when an assertion fails.
        var before = PlaceholderArt.ProgramArt;
        try
        {
            // The drawer answers to the bare name although the request below is for
            // Items/item_own, so the folder is removed before it is asked. Returning null hands
            // the name on to the built-in drawing, which is 128 wide.
            PlaceholderArt.ProgramArt = name => name == "item_own" ? new PlaceholderPicture(PlaceholderArt.Solid(SKColors.Red, 4, 4)) : null;
            Assert.Equal(4, ResourceLoader.GenerateSprite("Items/item_own")!.Width);
            Assert.Equal(128, ResourceLoader.GenerateSprite("item_other")!.Width);
        }
        finally
        {
            PlaceholderArt.ProgramArt = before;
        }
    }

    [Theory]
    [InlineData("receive_currency_1", "receive_currency_2")]
    [InlineData("receive_currency_2", "receive_currency_3")]
    public void Currencies_look_different(string a, string b) =>
        Assert.NotEqual(Pixels(PlaceholderArt.TryGenerate(a)!.Image), Pixels(PlaceholderArt.TryGenerate(b)!.Image));
}
