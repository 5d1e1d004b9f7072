/*
 * Checks the game's pictures by loading sprites by name and reading their pixels, against the
 * names GameAssetNames gathers from the sample master data. The tests look for missing, blank or
 * duplicate pictures, for colours that agree with the data, and for unlock dialogs that show
 * pictures instead of raw names. All of them lean on static singletons, so the constructor starts
 * a host, clears that state and then loads the sample data, and Dispose clears it again. Two of
 * the tests also write images to the screenshot folder for viewing.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Kestrune.Engine;
using Kestrune.Engine.Assets;
using Kestrune.Masterdata;
using Kestrune.Sandbox;
using Kestrune.UserDatas;
using SkiaSharp;

namespace Kestrune.Tests.SharedUi;

/// <summary>The generated pictures: every name the game can ask for has one of its own, and the unlock dialogs show pictures, not names.</summary>
[Collection(GameDataCollection.Name)]
public sealed class GameArtTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the unlock dialog test disposes this host and puts one in another
    /// language in its place; Dispose then frees whichever is current.
    /// </summary>
    private GameHost _shell;

    public GameArtTests()
    {
        _shell = new GameHost(new GameHostOptions { Language = LanguageType.English });
        Reset();
        SharedUiPages.EnsureSampleData();
    }

    public void Dispose()
    {
        _shell.Dispose();
        Reset();
    }

    /// <summary>
    /// Clears the static state these tests share with others. The sample data must be loaded again
    /// afterwards, since Master has no instance to return until then.
    /// </summary>
    private static void Reset()
    {
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        ItemIconService.ResetForTests();
    }

    /// <summary>
    /// Looked up at each use, so after a reset and reload it gives the new tables; a cached copy
    /// would keep the old ones.
    /// </summary>
    private static MasterData Master => MasterData.Instance!;

    /// <summary>
    /// Makes a new bitmap that the caller owns and must dispose.
    /// </summary>
    private static SKBitmap Pixels(Sprite sprite) => SKBitmap.FromImage(sprite.Image);

    private static byte[] Bytes(Sprite sprite)
    {
        using var bitmap = Pixels(sprite);
        return bitmap.Bytes;
    }

    [Fact]
    public void Every_name_the_game_asks_for_has_a_picture_of_its_own_that_is_neither_blank_nor_the_missing_mark()
    {
        var loader = ResourceLoader.Default;
        var missing = Bytes(loader.Load<Sprite>(PlaceholderArt.MissingSpriteName)!);
        var names = GameAssetNames.All(Master).ToList();
        // Guards against a walk that finds next to nothing, in which case the loop below would
        // pass without checking much.
        Assert.True(names.Count > 150, $"only {names.Count} names");
        // Faults are collected rather than asserted one by one, so a single run lists every bad
        // picture.
        var faults = new List<string>();
        foreach (var name in names)
        {
            var sprite = loader.Load<Sprite>(name);
            if (sprite is null)
            {
                faults.Add(name + ": none");
                continue;
            }
            using var bitmap = Pixels(sprite);
            var inked = 0;
            var colours = new HashSet<uint>();
            // Reads every second pixel in both directions, a quarter of the picture, which is
            // enough to tell a drawing from a blank.
            for (var y = 0; y < bitmap.Height; y += 2)
            for (var x = 0; x < bitmap.Width; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                // Nearly transparent pixels count as empty, so a faint haze cannot pass for a
                // drawing.
                if (c.Alpha <= 16) continue;
                inked++;
                colours.Add((uint)c);
            }
            // Divides by the number of sampled points, rounding odd sizes up: a width of 5 is read
            // at 0, 2 and 4, and (5 + 1) / 2 is 3.
            var share = inked / (float)((bitmap.Width + 1) / 2 * ((bitmap.Height + 1) / 2));
            // A picture needs ink on at least 8% of the samples and two different colours, so a
            // flat one-colour fill fails however large it is.
            if (share < 0.08f || colours.Count < 2) faults.Add($"{name}: blank ({share:P0} inked, {colours.Count} colours)");
            if (bitmap.Bytes.AsSpan().SequenceEqual(missing)) faults.Add(name + ": the missing mark");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Runs only after the assertion above, because the sheet loads each name without checking
        // for null.
        SaveContactSheet(names);

        // Through the atlases the screens ask, the same pictures (a generated atlas draws them by name).
        var decorations = loader.Load<SpriteAtlas>(Constant.DecoItemSpriteAtlasFileName)!;
        Assert.All(Master.decoitemList, d => Assert.NotNull(decorations.GetSprite(Constant.DecorationImagePrefix + d.decoitem_id)));
    }

    /// <summary>Every picture on one sheet under its name (docs/pictures.png is a copy), for a look at them all.</summary>
    private static void SaveContactSheet(IReadOnlyList<string> names)
    {
        const int cell = 128, columns = 16, label = 18;
        // Rounds up so that a part-filled last row gets its space: 17 names give (17 + 15) / 16 =
        // 2 rows.
        var rows = (names.Count + columns - 1) / columns;
        using var sheet = new SKBitmap(columns * cell, rows * (cell + label));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xF3, 0xE6, 0xCC));
        using var font = new SKFont(PlaceholderArt.Typeface, 11);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x45, 0x2B, 0x17) };
        for (var i = 0; i < names.Count; i++)
        {
            var sprite = ResourceLoader.Default.Load<Sprite>(names[i])!;
            // Integer arithmetic picks the column and row before the result becomes a float:
            // picture 17 lands at x 128, y 146, the second column of the second row.
            float x = i % columns * cell, y = i / columns * (cell + label);
            // The smaller ratio keeps the proportions and a 6 pixel margin. A 256x128 sprite is
            // scaled by 116 / 256 to 116x58, and the line below centres it in its cell.
            var scale = Math.Min((cell - 12f) / sprite.Width, (cell - 12f) / sprite.Height);
            var w = sprite.Width * scale;
            var h = sprite.Height * scale;
            canvas.DrawImage(sprite.Image, SKRect.Create(x + (cell - w) / 2f, y + (cell - h) / 2f, w, h), new SKSamplingOptions(SKFilterMode.Linear));
            canvas.DrawText(names[i], x + cell / 2f, y + cell + 12, SKTextAlign.Center, font, ink);
        }
        Directory.CreateDirectory(Shots.Folder);
        using var file = File.Create(Path.Combine(Shots.Folder, "pictures-contact-sheet.png"));
        sheet.Encode(file, SKEncodedImageFormat.Png, 100);
    }

    [Fact]
    public void Each_item_decoration_and_place_has_a_picture_unlike_any_other()
    {
        foreach (var (group, names) in GameAssetNames.Groups(Master).Where(g => g.Group is "items" or "decorations" or "places"))
        {
            // Starts afresh for each group, so pictures are compared only with others of their own
            // group.
            var seen = new Dictionary<string, string>();
            // A feature's picture is the same in both languages, and the story review's bust is the story's.
            foreach (var name in names.Where(GameArt.DrawsOwn).Where(n => !n.StartsWith("feature_", StringComparison.Ordinal) && !n.StartsWith("btn_etc_big_", StringComparison.Ordinal)))
            {
                // Hashes the raw pixels, so two names clash only when their pictures match
                // exactly; a difference of one pixel passes.
                var key = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(Bytes(ResourceLoader.Default.Load<Sprite>(name)!)));
                Assert.False(seen.TryGetValue(key, out var twin), $"{group}: {name} looks like {twin}");
                seen[key] = name;
            }
        }
    }

    /// <summary>
    /// Reads the prefixes from the constants by reflection, so a new picture prefix added to
    /// Constant fails here until GameAssetNames yields a name that starts with it. This depends on
    /// the constant's own name ending in Prefix or Icon.
    /// </summary>
    [Fact]
    public void Every_picture_name_prefix_of_the_code_is_walked()
    {
        var names = GameAssetNames.All(Master).ToList();
        var prefixes = typeof(Constant).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && (f.Name.EndsWith("Prefix", StringComparison.Ordinal) || f.Name.EndsWith("Icon", StringComparison.Ordinal)))
            .Where(f => f.Name != nameof(Constant.AudioClipPrefix))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Constant.SmallElementIconFileName.Values)
            .Concat([ItemIconService.ItemIconPrefix, ItemIconService.CurrencyIconPrefix, DisplayCharacterArgsPrefix]);
        Assert.All(prefixes, prefix => Assert.Contains(names, n => n.StartsWith(prefix, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each currency has a name under two prefixes. Both must give the same pixels, and no two
    /// currencies may share them.
    /// </summary>
    [Fact]
    public void Each_currency_has_a_mark_of_the_games_own_art_in_both_of_its_names()
    {
        var marks = Enum.GetValues<Currency>().Select(currency =>
        {
            var names = new[] { ItemIconService.CurrencyIconPrefix, Constant.CurrencyIconPrefix }.Select(p => p + (int)currency).ToList();
            // The engine's general currency placeholders mark gold and tickets with a letter; the game draws its own.
            Assert.All(names, name => Assert.True(GameArt.DrawsOwn(name), name + " is left to the engine's placeholder"));
            var pixels = names.Select(name => Convert.ToBase64String(Bytes(ResourceLoader.Default.Load<Sprite>(name)!))).Distinct().ToList();
            // Fails if the two names drew different pictures, and otherwise returns the one they
            // share for the comparison between currencies.
            return Assert.Single(pixels);
        }).ToList();
        Assert.Equal(marks.Count, marks.Distinct().Count());
    }

    /// <summary>
    /// Groups by front hair and clothes together, so characters may share either one but not both.
    /// </summary>
    [Fact]
    public void No_two_characters_wear_the_same_hair_and_clothes()
    {
        // A shopkeeper dressed like a customer read as the same person in the shop and at the market.
        var twins = Master.characterSkeletonList.GroupBy(r => (r.hair_front_id, r.clothes_id)).Where(g => g.Count() > 1)
            .Select(g => string.Join(" and ", g.Select(r => r.id))).ToList();
        Assert.True(twins.Count == 0, "alike: " + string.Join("; ", twins));
    }

    [Fact]
    public void The_tutorials_speakers_wear_the_hair_of_their_guide_icons_each_their_own()
    {
        // Quenna and Orwenna both wore blond by their numbers, though Orwenna's icon shows her lavender grey.
        var speakers = new[] { (1, Kestrune.Tutorials.IconCharacter.Merevin), (2, Kestrune.Tutorials.IconCharacter.Daskel),
            (3, Kestrune.Tutorials.IconCharacter.Quenna), (8, Kestrune.Tutorials.IconCharacter.Orwenna) };
        var hairs = speakers.Select(s =>
        {
            var row = Master.characterSkeletonList.Single(r => r.id == s.Item1);
            // Front and back hair must have the same id, because only the front colour is compared
            // with the icon below.
            Assert.Equal(row.hair_front_id, row.hair_back_id);
            var doll = PaperDoll.PaletteFor("hair_front", row.hair_front_id).Main;
            using var icon = Pixels(Kestrune.Tutorials.TutorialArt.SpeakerIcon(s.Item2));
            // The fringe over the forehead.
            var drawn = icon.GetPixel(icon.Width / 2, icon.Height * 56 / 200);
            // Takes the largest difference over the three channels, not their sum. Differences of
            // 10, 30 and 0 give 30, which is over the limit of 24.
            var apart = Math.Max(Math.Abs(doll.Red - drawn.Red), Math.Max(Math.Abs(doll.Green - drawn.Green), Math.Abs(doll.Blue - drawn.Blue)));
            Assert.True(apart <= 24, $"{s.Item2}: hair {doll} in the shop and the stories, {drawn} on the guide icon");
            return row.hair_front_id;
        }).ToList();
        Assert.Equal(hairs.Count, hairs.Distinct().Count());
    }

    private const string DisplayCharacterArgsPrefix = Kestrune.StoryScene.DisplayCharacterArgs.BustupSkinNamePrefix;

    /// <summary>
    /// Each row holds an item id and the type, element and grade expected of it. The alchemized
    /// item has Element.None, as its element is not compared.
    /// </summary>
    public static TheoryData<int, ItemType, Element, int> SampleItems => new()
    {
        { 1101, ItemType.Ingredient, Element.Fire, 1 },
        { 1203, ItemType.Ingredient, Element.Water, 2 },
        { 1305, ItemType.Ingredient, Element.Wood, 3 },
        { 2204, ItemType.AlchemizedItem, Element.None, 3 },
    };

    [Theory]
    [MemberData(nameof(SampleItems))]
    public void An_item_icon_shows_its_grade_in_pips_and_an_ingredient_its_element_in_its_colour(int itemId, ItemType type, Element element, int grade)
    {
        var row = Master.itemList.Single(i => i.item_id == itemId);
        // Confirms the expectations against the master data first, so a changed table fails here
        // and not as a puzzling pixel colour.
        Assert.Equal((type, element, grade), (row.item_type, type == ItemType.Ingredient ? row.Element : Element.None, row.item_grade));
        using var bitmap = Pixels(ResourceLoader.Default.Load<Sprite>(ItemIconService.ItemIconPrefix + itemId)!);
        // The pips sit at the lower left, one per grade.
        for (var i = 0; i < 3; i++)
        {
            // ItemArt gives positions in its own drawing units, so they are scaled to pixels
            // before reading.
            var pip = bitmap.GetPixel((int)(ItemArt.PipX(i) * ItemArt.PixelsPerUnit), (int)(ItemArt.PipY * ItemArt.PixelsPerUnit));
            // With grade 2, pips 1 and 2 must be nearly opaque. The third spot may be see-through
            // or covered by other parts of the picture, as long as its hue is not the yellow
            // between 35 and 55.
            Assert.True(i < grade ? pip.Alpha > 200 : pip.Alpha < 200 || Hue(pip) is not (> 35 and < 55), $"item {itemId}, pip {i + 1}: {pip}");
        }
        if (type != ItemType.Ingredient) return;
        var body = bitmap.GetPixel((int)(64 * ItemArt.PixelsPerUnit), (int)(96 * ItemArt.PixelsPerUnit));
        // Hues are in degrees, and the last range serves Wood, the only other element among the
        // sample ingredients. The fire range does not wrap past 0, so a red at 350 would fail.
        var (low, high) = element switch { Element.Fire => (0f, 40f), Element.Water => (190f, 235f), _ => (90f, 150f) };
        Assert.InRange(Hue(body), low, high);
    }

    private static float Hue(SKColor c)
    {
        c.ToHsv(out var hue, out _, out _);
        return hue;
    }

    /// <summary>
    /// Matches lower-case words joined by underscores, such as item_1101. It catches names missing
    /// from the walked list, while plain words without an underscore pass.
    /// </summary>
    private static readonly Regex LooksLikeAName = new("^[a-z]+(_[a-z0-9]+)+$", RegexOptions.CultureInvariant);

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void Unlock_dialogs_of_every_kind_show_pictures_and_no_picture_name(LanguageType language)
    {
        // The constructor has already loaded everything in English, so the host and the static
        // data are both replaced before the wanted language can apply.
        _shell.Dispose();
        Reset();
        _shell = new GameHost(new GameHostOptions { Language = language });
        SharedUiPages.EnsureSampleData();
        var names = GameAssetNames.All(Master).ToHashSet(StringComparer.Ordinal);
        foreach (var kind in Enum.GetValues<UnlockContentType>())
        {
            // Closes the previous kind's dialog, since Single below fails if two views are
            // present. ToList takes a copy because the loop unloads the scenes it walks through.
            foreach (var scene in SceneManager.LoadedScenes.Where(s => s.Name.StartsWith("CommonDialog", StringComparison.Ordinal)).ToList())
            {
                SceneLoader.UnloadScene(scene.Name);
                _shell.Host.StepFrames(3);
            }
            Kestrune.Api.ApiResponseHandler.DisplayUnlockedContent(SharedUiPages.SampleUnlock(kind), () => { });
            _shell.Host.StepFrames(30);
            Shots.Save(_shell.Host, $"unlock-{kind}-{(language == LanguageType.Japanese ? "ja" : "en")}");

            var view = EngineObject.FindObjectsOfType<CommonDialogUnlockContentView>().Single();
            var texts = EngineObject.FindObjectsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Value)
                .Concat(EngineObject.FindObjectsOfType<RichText>().Where(t => t.IsActiveAndEnabled).Select(t => t.Value))
                .Where(v => !string.IsNullOrWhiteSpace(v)).ToList();
            // Checks the visible plain and rich texts against the known names as well as the
            // general shape of one.
            Assert.All(texts, t => Assert.False(names.Contains(t.Trim()) || LooksLikeAName.IsMatch(t.Trim()), $"{kind}: \"{t}\" is a name, not a text"));
            // Package sales are left out of the picture count only; their texts have been checked
            // above.
            if (kind == UnlockContentType.PackageSale) continue;
            // Panel sprites are backgrounds, so they are dropped; otherwise an icon showing only
            // its frame would count as a picture.
            var pictures = view.Icons.SelectMany(i => i.GameObject.GetComponentsInChildren<Image>())
                .Where(i => i.IsActiveAndEnabled && i.Sprite is { } s && s != KitArt.Panel && s != KitArt.RaisedPanel).ToList();
            Assert.True(pictures.Count >= view.Icons.Count, $"{kind}: {pictures.Count} pictures for {view.Icons.Count} contents");
        }
    }
}
