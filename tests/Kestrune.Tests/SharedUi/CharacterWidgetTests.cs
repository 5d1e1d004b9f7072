/*
 * Tests how SkeletonCharacter dresses a skeleton from the master data's skin rows: which picture
 * each slot gets, when a composed skin is reused or rebuilt, and how emotions and animations
 * choose the face. The constructor builds one widget on a headless host with generated part
 * pictures, and tests read the result from the skeleton's slots, often after stepping frames.
 * Master data and composed skins are static state, so they are set up before a test and cleared
 * after it. Portrait skins from the story scene are checked against the same rows.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Skeletal;
using Kestrune.Masterdata;

namespace Kestrune.Tests.SharedUi;

/// <summary>
/// Tests here replace the static MasterData.Instance and the shared skin cache. xUnit runs the
/// classes of one collection one after another, which keeps others in it from seeing these rows.
/// </summary>
[Collection(GameDataCollection.Name)]
public sealed class CharacterWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly SkeletonCharacter _character;

    public CharacterWidgetTests()
    {
        // Row 1 holds the special cases, collar 0 for a removed part and clothes 99 for a picture
        // that doesn't exist; row 2 has a nonzero id for each part.
        MasterData.Instance = new MasterData
        {
            characterSkeletonList =
            [
                new CharacterSkeleton { id = 1, hair_front_id = 3, face_id = 7, collar_id = 0, hand_right_id = 2, clothes_id = 99, hand_left_id = 2, foot_right_id = 1, foot_left_id = 1, clothes_back_id = 1, hair_back_id = 3 },
                new CharacterSkeleton { id = 2, hair_front_id = 4, face_id = 2, collar_id = 4, hand_right_id = 1, clothes_id = 1, hand_left_id = 1, foot_right_id = 1, foot_left_id = 1, clothes_back_id = 1, hair_back_id = 4 },
            ],
        };
        // The cache is static and outlives a widget, so it is emptied here for the counts and
        // identity checks to start from nothing.
        SkeletonCharacter.ClearSkins();
        var go = new GameObject("chara", Ui.Canvas("Canvas", 0).Transform);
        _character = go.AddComponent<SkeletonCharacter>();
        _character.SkeletonGraphic = go.AddComponent<SkeletonGraphic>();
        _character.CanvasGroup = go.AddComponent<CanvasGroup>();
        _character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        // Returning null for clothes_99 plays the missing picture; other names get a generated
        // sprite carrying that name, which lets the tests identify a part by Sprite.Name.
        _character.PartSprites = name => name == "clothes_99" ? null : CharacterRig.GeneratedSprite(name);
    }

    public void Dispose()
    {
        _host.Dispose();
        MasterData.Instance = null;
        SkeletonCharacter.ClearSkins();
    }

    private Slot Slot(string name) => _character.SkeletonGraphic!.Skeleton!.FindSlot(name)!;

    /// <summary>
    /// Covers the three outcomes of a part id: 3 gives hair_front_3, 0 empties the slot, and 99,
    /// having no picture, leaves the skeleton's own "clothes". Face names carry the expression
    /// first and the row's face_id second, so Anger on face 7 becomes face_2_7.
    /// </summary>
    [Fact]
    public void Parts_come_from_the_row_with_id_zero_removed_and_missing_pictures_kept()
    {
        _character.SetSkeletonGraphicOnce(1);
        Assert.Equal("hair_front_3", Slot("hair_front").Attachment!.Sprite!.Name);
        Assert.Null(Slot("collar").Attachment);
        Assert.Equal("clothes", Slot("clothes").Attachment!.Sprite!.Name);   // the default part
        Assert.Equal("face_0_7", Slot("face").Attachment!.Sprite!.Name);     // the row's face before any is chosen

        _character.SetEmotion(SkeletonCharacter.Emotion.Anger);
        _host.StepFrames(1);
        Assert.Equal("face_2_7", Slot("face").Attachment!.Sprite!.Name);
    }

    /// <summary>An id without a skin row shows the skeleton's default parts (it stayed hidden), and says so once a run
    /// however often it is shown.</summary>
    [Fact]
    public void A_character_without_a_skin_row_shows_the_default_parts_and_is_logged_once()
    {
        var said = new List<string>();
        void Hear(LogMessage m)
        {
            // Matches the exact message for id 42, so unrelated log lines don't disturb the count.
            if (m.Message == SkeletonCharacter.NoRowMessage(42)) said.Add(m.Message);
        }
        Log.MessageLogged += Hear;
        try
        {
            _character.SetSkeletonGraphicOnce(42, SkeletonCharacter.Emotion.Smile);
            _host.StepFrames(1);
            Assert.True(_character.GameObject.ActiveInHierarchy);
            Assert.Equal(42, _character.CurrentCharacterId);
            Assert.Equal("hair_front", Slot("hair_front").Attachment!.Sprite!.Name);
            Assert.Equal("clothes", Slot("clothes").Attachment!.Sprite!.Name);
            // Without a row there is no face_id to append, so Smile shows the plain face_1 rather
            // than a name like face_1_7.
            Assert.Equal("face_1", Slot("face").Attachment!.Sprite!.Name);

            // Going to character 1 and back makes 42 a real change of character again, and
            // CreateAndCacheSkins asks for it by another route. The message must still have been
            // heard just once.
            _character.SetSkeletonGraphicOnce(1);
            _character.SetSkeletonGraphicOnce(42);
            _character.CreateAndCacheSkins([42]);
            Assert.True(_character.GameObject.ActiveInHierarchy);
            Assert.Single(said);
        }
        finally
        {
            // The event belongs to the static Log, so a handler left attached would go on hearing
            // messages from later tests, even after a failed assertion here.
            Log.MessageLogged -= Hear;
        }
    }

    /// <summary>
    /// The first case edits the list inside the current MasterData, the second swaps the whole
    /// instance. Skin reuse must notice both, so comparing the instance alone would not be enough.
    /// </summary>
    public static TheoryData<string, Action<MasterData>> RowChanges => new()
    {
        // how character 42 gains its row in the run
        { "a row added to the list", master => master.characterSkeletonList.Add(Row42(hairFront: 4)) },
        { "a new master data with the row", _ => MasterData.Instance = new MasterData { characterSkeletonList = [Row42(hairFront: 4)] } },
    };

    /// <summary>
    /// Builds a new row on each call, with only the front hair varying. Two calls with the same
    /// argument give equal contents, which the tests use to imitate an update that changed nothing.
    /// </summary>
    private static CharacterSkeleton Row42(int hairFront) =>
        new() { id = 42, hair_front_id = hairFront, face_id = 2, collar_id = 4, hand_right_id = 1, clothes_id = 1, hand_left_id = 1, foot_right_id = 1, foot_left_id = 1, clothes_back_id = 1, hair_back_id = 4 };

    /// <summary>An id that gains its skin row later in the run (a master-data update) wears the row's parts, on a new
    /// widget and on one that showed it before: the composed skins kept the default parts for it until the run ended.
    /// A row changed again gives other parts; an update that leaves the row as it was keeps the skin made.</summary>
    [Theory]
    [MemberData(nameof(RowChanges))]
    public void An_id_that_gains_its_row_later_wears_its_parts(string change, Action<MasterData> gainRow)
    {
        // Showing 42 before it has a row is essential: it gets the default parts composed first,
        // which the later calls must then replace.
        _character.SetSkeletonGraphicOnce(42);
        Assert.Equal("hair_front", Slot("hair_front").Attachment!.Sprite!.Name);
        gainRow(MasterData.Instance!);

        // A second widget on the same SkeletonData, showing 42 for the first time after the row
        // exists.
        var other = new GameObject("other", Ui.Canvas("Other", 1).Transform).AddComponent<SkeletonCharacter>();
        other.SkeletonGraphic = other.GameObject.AddComponent<SkeletonGraphic>();
        other.CanvasGroup = other.GameObject.AddComponent<CanvasGroup>();
        other.SkeletonGraphic.SkeletonData = _character.SkeletonGraphic!.SkeletonData;
        other.RectTransform.AnchoredPosition = new System.Numerics.Vector2(270, 700);
        other.SetSkeletonGraphicOnce(42);
        _character.SetSkeletonGraphicOnce(42);
        _host.StepFrames(1);
        Shots.Save(_host, "character-row-gained-" + (change.Contains("new", StringComparison.Ordinal) ? "update" : "added"));
        Assert.True(Slot("hair_front").Attachment!.Sprite!.Name == "hair_front_4", change);
        Assert.Equal("hair_front_4", other.SkeletonGraphic.Skeleton!.FindSlot("hair_front")!.Attachment!.Sprite!.Name);
        Assert.Equal("collar_4", Slot("collar").Attachment!.Sprite!.Name);

        // Equal row contents in a new MasterData must give the very same skin object, while a row
        // replaced in the list, with hair 3 instead of 4, must give a newly composed one.
        var skin = _character.SkeletonGraphic.Skeleton!.Skin;
        MasterData.Instance = new MasterData { characterSkeletonList = [Row42(hairFront: 4)] };
        _character.SetSkeletonGraphicOnce(42);
        Assert.Same(skin, _character.SkeletonGraphic.Skeleton.Skin);
        MasterData.Instance.characterSkeletonList[0] = Row42(hairFront: 3);
        _character.SetSkeletonGraphicOnce(42);
        Assert.Equal("hair_front_3", Slot("hair_front").Attachment!.Sprite!.Name);
    }

    /// <summary>The story's portrait skin of a character follows its row the same way.</summary>
    [Fact]
    public void A_portrait_skin_follows_its_characters_row()
    {
        var data = _character.SkeletonGraphic!.SkeletonData!;
        var slot = data.DefaultSkin.FindSlotOf("hair_front");
        // Repeats the lookup on each call so that it sees the current row. A missing skin,
        // attachment or sprite ends as null and fails the comparison instead of throwing.
        string? Hair() => Kestrune.StoryScene.PortraitSkins.Find(data, "bustup_42")?.GetAttachment(slot, "hair_front")?.Sprite?.Name;
        Assert.Equal("hair_front_42", Hair()); // the skeleton's own skin of the name
        MasterData.Instance!.characterSkeletonList.Add(Row42(hairFront: 4));
        Assert.Equal("hair_front_4", Hair());
        var skin = Kestrune.StoryScene.PortraitSkins.Find(data, "bustup_42");
        MasterData.Instance = new MasterData { characterSkeletonList = [Row42(hairFront: 4)] };
        Assert.Same(skin, Kestrune.StoryScene.PortraitSkins.Find(data, "bustup_42"));
        MasterData.Instance.characterSkeletonList[0] = Row42(hairFront: 3);
        Assert.Equal("hair_front_3", Hair());
    }

    /// <summary>
    /// A new emotion on the same character changes the face state but keeps the skin object. In [1,
    /// 2, 2] id 1 is already composed and 2 is repeated, so the cache ends at two skins.
    /// </summary>
    [Fact]
    public void Skins_are_built_once_per_id_and_reapplying_the_same_id_changes_nothing()
    {
        _character.SetSkeletonGraphicOnce(1, SkeletonCharacter.Emotion.Smile);
        var skin = _character.SkeletonGraphic!.Skeleton!.Skin;
        _character.SetSkeletonGraphicOnce(1, SkeletonCharacter.Emotion.Damage);
        Assert.Same(skin, _character.SkeletonGraphic.Skeleton.Skin);
        Assert.Equal(SkeletonCharacter.Emotion.Damage, _character.CurrentEmotion);

        _character.CreateAndCacheSkins([1, 2, 2]);
        Assert.Equal(2, SkeletonCharacter.CachedSkinCount);
        _character.SetSkeletonGraphicOnce(2);
        Assert.Equal("hair_front_4", Slot("hair_front").Attachment!.Sprite!.Name);
        Assert.Equal(2, _character.CurrentCharacterId);
    }

    [Fact]
    public void An_animation_clears_the_forced_face_and_a_running_loop_does_not_restart()
    {
        _character.SetSkeletonGraphicOnce(2, SkeletonCharacter.Emotion.Smile);
        _character.PlayAnimationLoop("idle");
        Assert.Null(_character.CurrentEmotion);
        // The frames move the track time on from its start. No frame is stepped between the two
        // readings, so an equal time means the second call left the running loop alone.
        _host.StepFrames(20);
        var time = _character.SkeletonGraphic!.AnimationState!.GetCurrent(0)!.TrackTime;
        _character.PlayAnimationLoop("idle");
        Assert.Equal(time, _character.SkeletonGraphic.AnimationState.GetCurrent(0)!.TrackTime);

        _character.SetEmotion(SkeletonCharacter.Emotion.Damage);
        _character.SetEmotion(SkeletonCharacter.Emotion.Damage);   // unchanged without force
        _host.StepFrames(1);
        // Expression 3 for Damage with face_id 2 from row 2; the repeated SetEmotion must not lose
        // the forced face.
        Assert.Equal("face_3_2", Slot("face").Attachment!.Sprite!.Name);
    }

    /// <summary>Every character of the shipped master data shows its own face in each everyday animation, none
    /// forced: the face slot was emptied when a skin was applied and idle and walk key no face, so the head showed
    /// only back hair.</summary>
    [Fact]
    public void Every_shipped_character_shows_its_face_in_the_everyday_animations()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));
        SkeletonCharacter.ClearSkins();
        // Replaces the constructor's lookup, which holds back clothes_99, so that generated
        // pictures serve the shipped rows too.
        _character.PartSprites = CharacterRig.GeneratedSprite;
        var rows = MasterData.Instance!.characterSkeletonList;
        Assert.NotEmpty(rows);
        var faceless = new List<string>();
        // A face_id of 0 means the part is removed, so such rows have no face to look for.
        foreach (var row in rows.Where(r => r.face_id != 0))
        {
            // Pairs each animation with the expression number expected in the sprite name: face 7
            // should show face_0_7 in "walk" and face_1_7 in "walk_smile".
            foreach (var (animation, expression) in new[] { ("idle", 0), ("idle_smile", 1), ("walk", 0), ("walk_smile", 1) })
            {
                _character.SetSkeletonGraphicOnce(row.id);
                _character.PlayAnimationLoop(animation);
                _host.StepFrames(2);
                var shown = Slot("face").Attachment?.Sprite?.Name;
                // Failures are collected rather than asserted at once, so one run names every
                // character and animation that shows a wrong or empty face.
                if (shown != $"face_{expression}_{row.face_id}")
                    faceless.Add($"character {row.id} in {animation}: {shown ?? "no face"}");
            }
        }
        Assert.Empty(faceless);
    }
}
