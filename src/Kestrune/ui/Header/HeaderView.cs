/*
 * Builds the header bar and carries out the drawing steps its update sequence asks for. Build
 * creates the widgets and Initialize wires the gem button and hides the maximum markers.
 * UpdateHeaderAsync then hands each update to one HeaderUpdateSequence, which holds the queue and
 * the last drawn values and calls back into this view through IHeaderDrawing. Gauge moves and
 * popups report their end through callbacks the sequence waits for, while currency counts run on
 * their own. Widgets are optional: a missing one is skipped and the update goes on.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Common.Header;

/// <summary>
/// The header bar of the persistent layer: shop and alchemy levels with their gauges, the shop's item rating, gold,
/// and gems with the buy-gems button. It plays updates one at a time (<see cref="HeaderUpdateSequence"/>): count-ups,
/// gauge moves, level-up popups, stories and unlock dialogs.
/// </summary>
public sealed class HeaderView : ScriptBehaviour, IHeaderDrawing
{
    public const string LevelFormat = "Lv.{0}";
    /// <summary>
    /// Time for one gauge; with a preview the two run in turn, so a full move takes 0.5 s.
    /// </summary>
    public const float GaugeStepSecs = 0.25f;
    public const float CurrencySecs = 0.2f;
    /// <summary>
    /// Time for one half of a bounce; growing and shrinking together take 0.4 s, longer than the
    /// currency count.
    /// </summary>
    public const float BounceSecs = 0.2f;

    private HeaderUpdateSequence? _sequence;

    public Action? OnRequestGemPurchase { get; set; }

    public Text? ShopLevelText { get; set; }
    public Image? ShopGauge { get; set; }
    public Image? ShopGaugePreview { get; set; }
    public RectTransform? ShopIcon { get; set; }
    public GameObject? ShopMax { get; set; }
    public Text? AlchemyLevelText { get; set; }
    public Image? AlchemyGauge { get; set; }
    public Image? AlchemyGaugePreview { get; set; }
    public RectTransform? AlchemyIcon { get; set; }
    public GameObject? AlchemyMax { get; set; }
    public Text? GemText { get; set; }
    public KSButton? BuyGemsButton { get; set; }
    public RectTransform? GemIcon { get; set; }
    public Text? GoldText { get; set; }
    public RectTransform? GoldIcon { get; set; }
    public HomeItemRatingView? ItemRatingView { get; set; }

    /// <summary>The flight targets of the register-receive animation.</summary>
    public RectTransform? ExpTarget => ShopIcon;

    /// <summary>
    /// Created on first use and then kept, because the queue and the last drawn values live in this
    /// one instance.
    /// </summary>
    public HeaderUpdateSequence Sequence => _sequence ??= new HeaderUpdateSequence(this);

    /// <summary>The values drawn by the last update; none after start-up and after <see cref="ResetData"/>.</summary>
    public HeaderData? Shown => Sequence.PreviousData;

    /// <summary>Updates played to their end (whatever path they took).</summary>
    public int UpdateCount { get; private set; }

    /// <summary>Opens the level-up popup; the "LevelUpScene" loader by default.</summary>
    public static Action<LevelTrack, int, int, Action<bool>> LevelUpOpener { get; set; } = LevelUpModel.Open;

    /// <summary>
    /// The opener is static and outlives a view, so a replacement would otherwise carry over into
    /// the next run.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() => LevelUpOpener = LevelUpModel.Open;

    /// <summary>
    /// Clearing the listeners first keeps one purchase request per click when this is called again.
    /// The handler reads OnRequestGemPurchase at the click, so that may be set later.
    /// </summary>
    public void Initialize()
    {
        if (BuyGemsButton is not null)
        {
            BuyGemsButton.OnClick.RemoveAllListeners();
            BuyGemsButton.OnClick.AddListener(() => OnRequestGemPurchase?.Invoke());
        }
        ShopMax?.SetActive(false);
        AlchemyMax?.SetActive(false);
    }

    /// <summary>Forgets what is drawn, so that the next update draws its values without animation (a new login).</summary>
    public void ResetData() => Sequence.ResetData();

    public async Task UpdateHeaderAsync(HeaderUpdateEvent headerUpdateEvent)
    {
        try
        {
            await Sequence.UpdateHeaderAsync(headerUpdateEvent);
        }
        finally
        {
            // Raised after the sequence has run the event's OnComplete, so that callback still
            // reads the old count.
            UpdateCount++;
        }
    }

    public Task WaitForLevelUp_Tutorial() => Sequence.WaitForLevelUp_Tutorial();

    // ---- Drawing ----

    private (Text? Level, Image? Gauge, Image? Preview, RectTransform? Icon, GameObject? Max) Track(LevelTrack track) =>
        track == LevelTrack.Shop
            ? (ShopLevelText, ShopGauge, ShopGaugePreview, ShopIcon, ShopMax)
            : (AlchemyLevelText, AlchemyGauge, AlchemyGaugePreview, AlchemyIcon, AlchemyMax);

    public void SetLevelText(LevelTrack track, int level)
    {
        if (Track(track).Level is { } text)
        {
            text.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, level);
        }
    }

    public void SetGauges(LevelTrack track, float fill)
    {
        var t = Track(track);
        if (t.Gauge is not null) t.Gauge.FillAmount = fill;
        if (t.Preview is not null) t.Preview.FillAmount = fill;
    }

    /// <summary>
    /// The gauges are emptied as well, since a track at its top level has no progress towards a
    /// next one.
    /// </summary>
    public void SetMaximum(LevelTrack track)
    {
        Track(track).Max?.SetActive(true);
        SetGauges(track, 0f);
    }

    public void DisplayRating(int rating) => ItemRatingView?.DisplayRating(rating, null);

    public void AnimateCurrencies(HeaderData? from, HeaderData to)
    {
        // Gold and gems are joined, so they count at the same time; nothing waits for the end.
        var sequence = Tweens.Sequence().SetLink(GameObject);
        sequence.Join(AnimateCurrency(GoldText, GoldIcon, from?.GoldCount, to.GoldCount));
        sequence.Join(AnimateCurrency(GemText, GemIcon, from?.GemCount, to.GemCount));
    }

    /// <summary>Counts the text to <paramref name="to"/> (at once without a previous value) and bounces the icon on a change.</summary>
    private Sequence AnimateCurrency(Text? text, RectTransform? icon, long? from, long to)
    {
        var sequence = Tweens.Sequence();
        // A null previous value counts as no change: the duration is 0 and the target is written
        // at once. From 100 to 250, the text starts at 100 and reaches 250 in 0.2 s.
        var changes = from is { } f && f != to;
        var duration = changes ? CurrencySecs : 0f;
        if (changes && icon is not null)
        {
            sequence.Join(BuildBounceAnimation(icon));
        }
        var value = from ?? 0;
        Write(text, duration == 0f ? to : value);
        if (duration > 0f)
        {
            // The tween reads and writes the local value, so each step updates the text and the
            // number it counts from together.
            sequence.Join(Tweens.To(() => value, v => { value = v; Write(text, v); }, to, duration));
        }
        return sequence;
    }

    private static void Write(Text? text, long value)
    {
        if (text is not null)
        {
            text.Value = Texts.Grouped(value);
        }
    }

    /// <summary>
    /// Ends at scale 1 whatever the icon's scale was at the start, and is linked to the icon rather
    /// than the header.
    /// </summary>
    private static Sequence BuildBounceAnimation(RectTransform icon) =>
        Tweens.Sequence().SetLink(icon.GameObject)
            .Append(icon.ScaleTo(1.5f, BounceSecs))
            .Append(icon.ScaleTo(1f, BounceSecs));

    public void MoveGauge(LevelTrack track, float fill, Action done)
    {
        var t = Track(track);
        // With no distance to cover, done runs before this method returns. Without a main gauge,
        // SetGauges still puts a preview at its new fill.
        if (t.Gauge is null || t.Gauge.FillAmount == fill)
        {
            if (t.Gauge is null) SetGauges(track, fill);
            done();
            return;
        }
        // The preview runs to the new fill first and the main gauge follows, while the icon
        // bounces alongside both.
        var moves = Tweens.Sequence();
        if (t.Preview is not null) moves.Append(t.Preview.FillTo(fill, GaugeStepSecs));
        moves.Append(t.Gauge.FillTo(fill, GaugeStepSecs));
        var sequence = Tweens.Sequence().SetLink(GameObject).Join(moves);
        if (t.Icon is not null) sequence.Join(BuildBounceAnimation(t.Icon));
        // Killed with the header or cut short: the update must go on either way, once.
        var called = false;
        void Once()
        {
            if (called) return;
            called = true;
            done();
        }
        // Both endings lead to done; without the kill case HeaderUpdateSequence would keep waiting
        // and hold its semaphore, blocking later updates.
        sequence.OnComplete(Once).OnKill(Once);
    }

    /// <summary>
    /// The flag given to onClose becomes the result of the awaited popup step; false ends the
    /// track's animation early.
    /// </summary>
    public void OpenLevelUpPopup(LevelTrack track, int levelBefore, int levelAfter, Action<bool> onClose) =>
        LevelUpOpener(track, levelBefore, levelAfter, onClose);

    // ---- Layout ----

    public const float Height = 190f;

    /// <summary>
    /// Lays out a bar 1080 wide: the tracks span 20 to 530 and 550 to 1060, and below them come
    /// rating, gold, gems and the buy button. The button does nothing until Initialize has run.
    /// </summary>
    internal static HeaderView Build(GameObject parent)
    {
        var bar = Ui.Rect(parent, "Header", new Vector2(540, Height / 2f), new Vector2(1080, Height));
        Ui.Image(bar, Theme.HeaderBar);
        var header = bar.AddComponent<HeaderView>();
        (header.ShopLevelText, header.ShopGauge, header.ShopGaugePreview, header.ShopIcon, header.ShopMax) =
            BuildTrack(bar, "Shop", 20f, Theme.ShopLevel, MainScenes.Home);
        (header.AlchemyLevelText, header.AlchemyGauge, header.AlchemyGaugePreview, header.AlchemyIcon, header.AlchemyMax) =
            BuildTrack(bar, "Alchemy", 550f, Theme.AlchemyLevel, MainScenes.Alchemy);

        var rating = Ui.Rect(bar, "ItemRating", new Vector2(140, 140), new Vector2(240, 70));
        Ui.Panel(rating, Theme.HeaderWell, raycastTarget: false);
        header.ItemRatingView = HomeItemRatingView.Build(rating, 240f, 70f);

        (header.GoldText, header.GoldIcon) = BuildCounter(bar, "Gold", new Vector2(455, 140), 330f, "receive_currency_1", Theme.Gold);
        (header.GemText, header.GemIcon) = BuildCounter(bar, "Gems", new Vector2(800, 140), 300f, "receive_currency_2", Theme.Gem);

        var buy = Ui.Rect(bar, "BuyGems", new Vector2(1010, 140), new Vector2(90, 70));
        Ui.Panel(buy, new Color(0.35f, 0.75f, 0.4f));
        Ui.Label(buy, "Plus", "+", 56, Color.White);
        header.BuyGemsButton = buy.AddComponent<KSButton>().WithGreyOut();
        return header;
    }

    /// <summary>
    /// The order of the result must match the assignments in Build: gauge and preview are both
    /// images, so the compiler would not notice a swap.
    /// </summary>
    private static (Text, Image, Image, RectTransform, GameObject) BuildTrack(GameObject bar, string name, float left, Color colour, MainScenes tab)
    {
        var track = Ui.Rect(bar, name, new Vector2(left + 255, 50), new Vector2(510, 80));
        var icon = Ui.Rect(track, "Icon", new Vector2(40, 40), new Vector2(70, 70));
        Ui.Panel(icon, colour, raycastTarget: false);
        // The track's icon is its footer tab's picture: the shop for the shop level, the flask for alchemy.
        var picture = Ui.Stretched(icon, "Picture");
        // Insets the picture by 8 on each side, leaving 54 by 54 inside the 70 by 70 icon.
        picture.Transform.OffsetMin = new Vector2(8, 8);
        picture.Transform.OffsetMax = new Vector2(-8, -8);
        var image = Ui.Image(picture, Color.White, raycastTarget: false);
        image.Sprite = FooterArt.Icon(tab);
        image.PreserveAspect = true;
        var level = Ui.Rect(track, "Level", new Vector2(140, 40), new Vector2(120, 60));
        var levelText = Ui.Label(level, "Text", "Lv.1", 38, Color.White);
        levelText.Bold = true;
        var well = Ui.Rect(track, "Gauge", new Vector2(360, 40), new Vector2(280, 34));
        Ui.Panel(well, Theme.HeaderWell, raycastTarget: false);
        // Both gauges fill the same well; the preview is the fainter one, at 0.45 alpha.
        var preview = Gauge(well, "Preview", colour.WithAlpha(0.45f));
        var gauge = Gauge(well, "Main", colour);
        var max = Ui.Rect(track, "Max", new Vector2(360, 40), new Vector2(150, 46));
        Ui.Panel(max, new Color(0.85f, 0.25f, 0.3f), raycastTarget: false);
        Ui.TextLabel(max, "ui_header_max", 32, Color.White).Bold = true;
        // Centred on the gauge well and hidden until SetMaximum shows it.
        max.SetActive(false);
        return (levelText, gauge, preview, icon.Transform, max);
    }

    /// <summary>
    /// Insets of 4 leave 272 by 26 of the 280 by 34 well. The horizontal fill makes FillAmount the
    /// visible fraction, from 0 for empty to 1 for full.
    /// </summary>
    private static Image Gauge(GameObject well, string name, Color colour)
    {
        var go = Ui.Stretched(well, name);
        go.Transform.OffsetMin = new Vector2(4, 4);
        go.Transform.OffsetMax = new Vector2(-4, -4);
        var image = Ui.Image(go, colour, raycastTarget: false);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    private static (Text, RectTransform) BuildCounter(GameObject bar, string name, Vector2 centre, float width, string iconName, Color colour)
    {
        var box = Ui.Rect(bar, name, centre, new Vector2(width, 70));
        Ui.Panel(box, Theme.HeaderWell, raycastTarget: false);
        var icon = Ui.Rect(box, "Icon", new Vector2(38, 35), new Vector2(56, 56));
        var image = Ui.Image(icon, Color.White, raycastTarget: false);
        image.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(iconName);
        image.PreserveAspect = true;
        // The value box starts right of the icon and ends 10 before the edge: at width 330 it is
        // 250 wide around 195, so it spans 70 to 320.
        var value = Ui.Rect(box, "Value", new Vector2(width / 2f + 30, 35), new Vector2(width - 80, 60));
        // Shows 0 until the first update writes the amount.
        var text = Ui.Label(value, "Text", "0", 42, colour, TextAnchor.MiddleRight);
        text.Bold = true;
        return (text, icon.Transform);
    }
}
