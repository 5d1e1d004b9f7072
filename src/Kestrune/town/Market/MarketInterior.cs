using Kestrune.Engine.Skeletal;

namespace Kestrune;

/// <summary>One shop's interior: its shopkeeper (read from the skin name "bustup_{id}") and speech bubble.</summary>
public sealed class MarketInterior : ScriptBehaviour
{
    public const string SkinPrefix = "bustup_";
    public const string InteriorPrefix = "bg_market_";
    public const string CounterName = "market_counter";

    public MarketTextBubble? Bubble { get; set; }
    public SkeletonCharacter? Character { get; set; }
    /// <summary>The skin the interior was made with; its number is the shopkeeper's character id.</summary>
    public string InitialSkinName { get; set; } = SkinPrefix + "0";
    public string? LastEmotionName { get; private set; }

    public int GetCharacterId() =>
        int.TryParse(InitialSkinName.AsSpan(SkinPrefix.Length), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>Plays the emotion row of the primary id, else of the secondary, else the default row (-1).</summary>
    public void SetEmotion(int primaryEmotion, int? secondaryEmotion = null)
    {
        var rows = MasterData.Instance?.storyEmotionNameList ?? [];
        var row = rows.FirstOrDefault(r => r.emotion_id == primaryEmotion)
            ?? (secondaryEmotion is { } s ? rows.FirstOrDefault(r => r.emotion_id == s) : null)
            ?? rows.FirstOrDefault(r => r.emotion_id == -1);
        if (row is null) return;
        LastEmotionName = row.emotion_name;
        Character?.PlayAnimationOnce(row.emotion_name).LogExceptionsFromTaskAsync();
    }

    /// <summary>The interior of market <paramref name="marketId"/>: its picture behind the shopkeeper (the plain
    /// <paramref name="wall"/> colour where it has none) and the counter in front. The default bubble sits right of the
    /// keeper over the wall; a screen with its own controls on the wall gives the bubble a place of its own.</summary>
    public static MarketInterior Build(GameObject parent, string name, Color wall, int shopkeeperId, int marketId = 0,
        System.Numerics.Vector2? bubbleCentre = null, System.Numerics.Vector2? bubbleSize = null)
    {
        var go = Ui.Stretched(parent, name);
        var loader = Engine.Assets.ResourceLoader.Default;
        var back = loader.Load<Sprite>(InteriorPrefix + marketId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (back is null) Ui.Panel(Ui.Stretched(go, "Wall"), wall, raycastTarget: false);
        else Ui.Image(Ui.Stretched(go, "Wall"), Color.White, raycastTarget: false).Sprite = back;
        var counter = Ui.Rect(go, "Counter", new System.Numerics.Vector2(490, 360), new System.Numerics.Vector2(980, 80));
        Ui.Image(counter, Color.White, raycastTarget: false).Sprite = loader.Load<Sprite>(CounterName) ?? KitArt.Panel;
        var figure = Ui.Rect(go, "Shopkeeper", new System.Numerics.Vector2(200, 370), new System.Numerics.Vector2(320, 20));
        var character = figure.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = figure.AddComponent<SkeletonGraphic>();
        character.CanvasGroup = figure.AddComponent<CanvasGroup>();
        character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        character.SkeletonGraphic.Scale = 0.8f;
        var interior = go.AddComponent<MarketInterior>();
        interior.Character = character;
        interior.InitialSkinName = SkinPrefix + shopkeeperId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        interior.Bubble = MarketTextBubble.Build(go, bubbleCentre ?? new System.Numerics.Vector2(660, 150), bubbleSize ?? new System.Numerics.Vector2(560, 200));
        return interior;
    }

    protected override void Start() => Character?.SetSkeletonGraphicOnce(GetCharacterId(), SkeletonCharacter.Emotion.Default);
}
