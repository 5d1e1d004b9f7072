using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>
/// One shelf table of the shop: the item's icon with its count or its time left, the sold-out overlay, a jump when
/// a unit sells and the tap that opens the shelf editor. Texts change only when what they show changes.
/// </summary>
public sealed class HomeTable : ScriptBehaviour, IButtonDescription
{
    public const string RemainingTimeNoneKey = "remaining_time_none";
    public const string RemainingSecondsKey = "remaining_time_seconds_format";
    public const string RemainingMinutesKey = "remaining_time_minutes_format";
    public const string RemainingHoursKey = "remaining_time_hours_format";
    public const string RemainingDaysKey = "remaining_time_days_format";
    public const string SoldOutKey = "ui_home_sold_out";
    public const float JumpHeight = 7f;
    public const float JumpSecs = 0.26f;
    public const float AppearSecs = 0.23333335f;

    public static readonly Vector2 Size = new(230, 220);

    private Image _tableImage = null!;
    private GameObject _tableNotSelectedOverlay = null!;
    private Image _tableOutline = null!;
    private CanvasGroup _itemCanvasGroup = null!;
    private RectTransform _itemRectTransform = null!;
    private Image _itemImage = null!;
    private Text _countText = null!;
    private GameObject _shadowObject = null!;
    private GameObject _remainingTimeDisplayObjectGroup = null!;
    private GameObject _remainingTimeDisplay = null!;
    private Text _remainingTimeText = null!;
    private KSButton _button = null!;
    private GameObject _buttonItemTapArea = null!;
    private GameObject[] _itemSoldOutOverlayObjectArray = [];
    private RectTransform _itemIconAndCountGroup = null!;
    /// <summary>
    /// Set by Init and read by SetSelected: when true, a table that is not selected is darkened.
    /// </summary>
    private bool _isNotSelectedOverlayEnabled;
    private bool _isRemainingTimeDisplayEnabled;
    private Tween? _itemAppearAnimation;
    /// <summary>
    /// Before the first reset this is -1, which differs from the 0 that stands for an empty shelf.
    /// </summary>
    private int _shownItemId = -1;
    /// <summary>
    /// int.MinValue means that no count is on display, so the next real count, 0 included, differs
    /// from it and gets drawn.
    /// </summary>
    private int _shownCount = int.MinValue;
    private string? _shownRemainingKey;
    private long _shownRemainingValue = long.MinValue;

    public Action? OnClick { get; set; }

    public KSButton Button => _button;
    public RectTransform BaseTransform => RectTransform;

    /// <summary>What the count label shows now (empty on an empty shelf).</summary>
    public string CountText => _countText.Value;
    public string RemainingTimeText => _remainingTimeText.Value;
    public bool IsSoldOutShown => _itemSoldOutOverlayObjectArray.Length > 0 && _itemSoldOutOverlayObjectArray[0].ActiveSelf;
    public bool IsItemShown => _itemImage.GameObject.ActiveSelf;
    public bool IsRemainingTimeDisplayEnabled => _isRemainingTimeDisplayEnabled;

    /// <summary>A table under <paramref name="parent"/> at <paramref name="centre"/> (not yet initialised).</summary>
    public static HomeTable Create(GameObject parent, Vector2 centre)
    {
        var go = Ui.Rect(parent, "HomeTable", centre, Size);
        var table = go.AddComponent<HomeTable>();
        var body = Ui.Rect(go, "Table", new Vector2(Size.X / 2, 160), new Vector2(Size.X, 110));
        table._tableImage = Ui.Panel(body, new Color(0.62f, 0.43f, 0.26f));
        var outline = Ui.Rect(go, "Outline", new Vector2(Size.X / 2, 160), new Vector2(Size.X + 12, 122));
        table._tableOutline = Ui.Panel(outline, new Color(1f, 0.85f, 0.3f, 0.9f), raycastTarget: false);
        // As first sibling the outline lies behind the table body. It is 12 units wider and higher
        // around the same centre, so a 6-unit rim shows.
        outline.Transform.SetAsFirstSibling();
        table._tableNotSelectedOverlay = Ui.Stretched(go, "NotSelected");
        Ui.Image(table._tableNotSelectedOverlay, new Color(0, 0, 0, 0.35f), raycastTarget: false);

        var group = Ui.Rect(go, "IconAndCount", new Vector2(Size.X / 2, 95), new Vector2(Size.X, 190));
        table._itemIconAndCountGroup = group.Transform;
        table._shadowObject = Ui.Rect(group, "Shadow", new Vector2(Size.X / 2, 150), new Vector2(130, 24));
        Ui.Panel(table._shadowObject, new Color(0, 0, 0, 0.25f), raycastTarget: false);
        var item = Ui.Rect(group, "Item", new Vector2(Size.X / 2, 80), new Vector2(130, 130));
        table._itemRectTransform = item.Transform;
        table._itemCanvasGroup = item.AddComponent<CanvasGroup>();
        table._itemImage = Ui.Image(Ui.Stretched(item, "Icon"), Color.White, raycastTarget: false);
        table._itemImage.PreserveAspect = true;
        var count = Ui.Rect(group, "Count", new Vector2(Size.X - 45, 150), new Vector2(90, 60));
        Ui.Panel(count, new Color(1, 1, 1, 0.85f), raycastTarget: false);
        table._countText = Ui.Label(count, "Value", "", Theme.FontSize.Caption, Theme.Ink);
        table._countText.Bold = true;

        table._remainingTimeDisplayObjectGroup = Ui.Rect(go, "RemainingTime", new Vector2(Size.X / 2, 200), new Vector2(Size.X - 10, 50));
        table._remainingTimeDisplay = Ui.Stretched(table._remainingTimeDisplayObjectGroup, "Plate");
        Ui.Panel(table._remainingTimeDisplay, new Color(0.2f, 0.15f, 0.1f, 0.8f), raycastTarget: false);
        table._remainingTimeText = Ui.Label(table._remainingTimeDisplay, "Text", "", Theme.FontSize.Tiny, Color.White);

        var soldOut = Ui.Rect(go, "SoldOut", new Vector2(Size.X / 2, 80), new Vector2(Size.X - 20, 70));
        Ui.Panel(soldOut, new Color(0.78f, 0.3f, 0.28f, 0.92f), raycastTarget: false);
        Ui.TextLabel(soldOut, SoldOutKey, Theme.FontSize.Caption, Color.White).Bold = true;
        table._itemSoldOutOverlayObjectArray = [soldOut];

        table._buttonItemTapArea = Ui.Stretched(go, "TapArea");
        // Fully transparent: the image is there to catch taps over the whole table, not to be
        // seen.
        Ui.Image(table._buttonItemTapArea, new Color(0, 0, 0, 0f));
        table._button = go.AddComponent<KSButton>().WithDimmedLook(go);
        // The lambda reads OnClick at the moment of the tap, so the owner can set or replace the
        // handler after Create.
        table._button.OnClick.AddListener(() => table.OnClick?.Invoke());
        return table;
    }

    /// <summary>
    /// The order matters: SetSelected reads the overlay flag stored first, and ResetValues reads
    /// the time display flag cleared just before it. With the overlay flag true the table ends up
    /// darkened, since it starts unselected.
    /// </summary>
    public void Init(string assetName, bool isNotSelectedOverlayEnabled)
    {
        _isNotSelectedOverlayEnabled = isNotSelectedOverlayEnabled;
        _tableNotSelectedOverlay.SetActive(false);
        FadeInTableOutline();
        SetSelected(false);
        SetDesign(assetName);
        _isRemainingTimeDisplayEnabled = false;
        _remainingTimeDisplay.SetActive(false);
        ResetValues();
    }

    /// <summary>
    /// This animates only the colour's alpha; whether the outline is seen at all depends on
    /// SetSelected, which switches its object on and off.
    /// </summary>
    public void FadeInTableOutline()
    {
        _tableOutline.Color = _tableOutline.Color with { A = 0f };
        _tableOutline.FadeTo(0.9f, 0.125f).SetDelay(0.125f).SetLink(GameObject);
    }

    public void SetSelected(bool isSelected)
    {
        _tableOutline.GameObject.SetActive(isSelected);
        if (_isNotSelectedOverlayEnabled)
        {
            _tableNotSelectedOverlay.SetActive(!isSelected);
        }
    }

    /// <summary>The shelf decoration's design at its capacity level, "deco_{id}-{level}".</summary>
    public string DesignName { get; private set; } = "";

    /// <summary>The table takes the design of the placed shelf decoration: until its pictures exist, a wood tone of
    /// its own per design, so another shelf or capacity level shows at once.</summary>
    public void SetDesign(string assetName)
    {
        DesignName = assetName;
        _tableImage.Color = DesignColour(assetName);
    }

    /// <summary>The wood tone of a shelf design, the same wherever a shelf of it is drawn.</summary>
    public static Color DesignColour(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        // The hash is computed by hand because string.GetHashCode can differ between runs of the
        // program, which would change a table's colour from one start to the next. Overflow of the
        // uint simply wraps around.
        var hash = 0u;
        foreach (var c in assetName)
        {
            hash = hash * 31 + c;
        }
        // The remainder picks one of five shades from 0 to 0.20. A hash of 97, for example, leaves
        // 2, so the shade is 0.10 and the colour becomes (0.65, 0.45, 0.27).
        var shade = (hash % 5) * 0.05f;
        return new Color(0.55f + shade, 0.37f + shade * 0.8f, 0.22f + shade * 0.5f);
    }

    public void SetIsRemainingTimeDisplayEnabled(bool isEnabled)
    {
        _isRemainingTimeDisplayEnabled = isEnabled;
        SetRemainingTimeDisplayVisibility(isEnabled);
    }

    /// <summary>
    /// Puts the table into its empty state. The remembered item and count are cleared so that the
    /// next UpdateShelf with an item draws everything anew. The time text is left as it is, and so
    /// are its remembered key and value, which must go on matching it.
    /// </summary>
    public void ResetValues()
    {
        _shownItemId = 0;
        _shownCount = int.MinValue;
        // Each part is set once to what it ends as: an empty shelf's table is reset on every frame's recount, and a
        // part hidden and shown again there would wake, sleep and be drawn again every frame.
        _remainingTimeDisplay.SetActive(false);
        _countText.Transform.Parent!.GameObject.SetActive(false);
        _remainingTimeDisplayObjectGroup.SetActive(_isRemainingTimeDisplayEnabled);
        _itemImage.GameObject.SetActive(false);
        _buttonItemTapArea.SetActive(false);
        _shadowObject.SetActive(false);
        foreach (var overlay in _itemSoldOutOverlayObjectArray)
        {
            overlay.SetActive(false);
        }
        _countText.Value = "";
    }

    /// <summary>
    /// Stock comes before time: SetItemAndCount decides whether the time plate is visible, and
    /// DisplayRemainingTime asks for a later frame only if it is.
    /// </summary>
    public void UpdateShelf(HomeShelfInfo info)
    {
        if (info.ItemId != _shownItemId)
        {
            _shownItemId = info.ItemId;
            _itemImage.Sprite = ItemIconService.GetItemIcon(info.ItemId);
            // Forgetting the count forces a redraw even when the new item has the same stock as
            // the old one. Otherwise SetItemAndCount would return early and leave the parts hidden
            // after a reset.
            _shownCount = int.MinValue;
        }
        SetItemAndCount(info.Stock);
        DisplayRemainingTime(info.SoldOutAt);
    }

    private void SetItemAndCount(int count)
    {
        if (count == _shownCount)
        {
            return;
        }
        // Stored before the calls below, because SetRemainingTimeDisplayVisibility works out from
        // this field whether the shelf is sold out.
        _shownCount = count;
        SetIsAnyItemPlaced(true);
        _countText.Value = count.ToString(CultureInfo.InvariantCulture);
        SetImageSoldOutOverlayActive(count <= 0);
    }

    public void DisplayRemainingTime(long soldOutAt)
    {
        // Every shelf every frame: the clock is read once here, and the plate's own flag is asked before the walk up
        // the text's parents (the plate is off while the time is not shown).
        var clock = ServerTime.CurrentTimeUtcSecs;
        var now = (long)Math.Truncate(clock ?? 0);
        SetRemainingTimeString(soldOutAt - now);
        if (clock is { } read && _remainingTimeDisplay.ActiveSelf && _remainingTimeText.GameObject.ActiveInHierarchy
            && NextRemainingTimeChange(soldOutAt - now) is { } seconds)
        {
            ServerTime.RequestFrameAt(now + seconds, read);
        }
    }

    /// <summary>Whole server seconds after the current one at which the shown time left next changes (its unit's
    /// count drops), or none once it shows none.</summary>
    public static long? NextRemainingTimeChange(long remainingSeconds)
    {
        // These limits have to match those in RemainingTimeFormat, or the requested frame would
        // miss the moment the text changes.
        var unit = remainingSeconds switch
        {
            < 1 => 0L,
            < 60 => 1L,
            < 3600 => 60L,
            < 86400 => 3600L,
            _ => 86400L,
        };
        // The remainder is the time until the value is exact, and one second more makes it drop:
        // 3600 gives 1, because 3599 seconds already read as 59 minutes.
        return unit == 0 ? null : remainingSeconds % unit + 1;
    }

    public void HideItemInstantly()
    {
        // A running appear animation would raise the alpha again, so it is stopped before the item
        // is hidden.
        _itemAppearAnimation?.Kill();
        _itemCanvasGroup.Alpha = 0f;
    }

    /// <summary>
    /// Replaces any earlier appearance and hides the item at once, so it stays invisible during the
    /// delay. It then fades in while growing from three quarters to full size, with OutBack
    /// overshooting a little before it settles.
    /// </summary>
    public void AnimateAppearItem(float delay)
    {
        _itemAppearAnimation?.Kill();
        _itemCanvasGroup.Alpha = 0f;
        _itemRectTransform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        _itemAppearAnimation = Tweens.Sequence()
            .AppendInterval(delay)
            .Append(_itemCanvasGroup.FadeTo(1f, AppearSecs))
            .Join(_itemRectTransform.ScaleTo(new Vector3(1f, 1f, 1f), AppearSecs).SetEase(Ease.OutBack))
            .SetLink(GameObject);
    }

    private void SetIsAnyItemPlaced(bool isPlaced)
    {
        SetRemainingTimeDisplayVisibility(isPlaced && _isRemainingTimeDisplayEnabled);
        _itemImage.GameObject.SetActive(isPlaced);
        _buttonItemTapArea.SetActive(isPlaced);
        _shadowObject.SetActive(isPlaced);
    }

    /// <summary>
    /// Shows the overlay or, if units are left, one of the two plates: the time plate when that
    /// display is enabled, otherwise the count plate, which also needs an item on the shelf.
    /// </summary>
    private void SetImageSoldOutOverlayActive(bool isSoldOut)
    {
        foreach (var overlay in _itemSoldOutOverlayObjectArray)
        {
            overlay.SetActive(isSoldOut);
        }
        _countText.Transform.Parent!.GameObject.SetActive(!_isRemainingTimeDisplayEnabled && !isSoldOut && _shownItemId != 0);
        _remainingTimeDisplayObjectGroup.SetActive(_isRemainingTimeDisplayEnabled && !isSoldOut);
    }

    private void SetRemainingTimeDisplayVisibility(bool isVisible)
    {
        _remainingTimeDisplay.SetActive(isVisible);
        // The unset marker is itself below zero, so without the second test a table that was just
        // reset would pass for sold out.
        var soldOut = _shownCount <= 0 && _shownCount != int.MinValue;
        _countText.Transform.Parent!.GameObject.SetActive(!isVisible && !soldOut && _shownItemId != 0);
        _remainingTimeDisplayObjectGroup.SetActive(isVisible && !soldOut);
    }

    /// <summary>The time left in the largest whole unit that fits: seconds, minutes, hours or days.</summary>
    public void SetRemainingTimeString(long remainingSeconds)
    {
        var (key, value) = RemainingTimeFormat(remainingSeconds);
        // The key is compared as well as the value, since 1 minute and 1 hour share the value 1
        // but need different texts.
        if (key == _shownRemainingKey && value == _shownRemainingValue)
        {
            return;
        }
        _shownRemainingKey = key;
        _shownRemainingValue = value;
        _remainingTimeText.Value = key == RemainingTimeNoneKey ? Texts.Get(key) : Texts.Format(key, value);
    }

    /// <summary>
    /// Integer division rounds down, so 3599 seconds give 59 minutes, 3600 give 1 hour and 172800
    /// give 2 days. Zero and negative times, meaning a moment already past, give the text for no
    /// time left.
    /// </summary>
    public static (string Key, long Value) RemainingTimeFormat(long r) => r switch
    {
        < 1 => (RemainingTimeNoneKey, 0),
        < 60 => (RemainingSecondsKey, r),
        < 3600 => (RemainingMinutesKey, r / 60),
        < 86400 => (RemainingHoursKey, r / 3600),
        _ => (RemainingDaysKey, r / 86400),
    };

    /// <summary>One jump of the icon and count when a unit sells.</summary>
    public void PlayBuyEffect()
    {
        var t = _itemIconAndCountGroup;
        // The group's resting height, equal to the centre Create gives it; a change there has to
        // be repeated here, or the group would settle in a different place after its first jump.
        var baseY = 95f;
        // One jump kept and played again: a selling table jumps at every unit.
        if (_jump is not null && ReferenceEquals(_jump.Target, t))
        {
            // Restarting mid-jump begins again from the start of the sequence, so quick sales do
            // not add up to a higher jump.
            _jump.Restart();
            return;
        }
        // Other tweens on the group are stopped and it is put back at rest first, because the new
        // sequence takes its starting height from where the group stands.
        Tweens.Kill(t);
        t.AnchoredPosition = t.AnchoredPosition with { Y = baseY };
        _jump = Tweens.Sequence()
            .Append(t.AnchorPosYTo(baseY - JumpHeight, JumpSecs / 2).SetEase(Ease.OutQuad))
            .Append(t.AnchorPosYTo(baseY, JumpSecs / 2).SetEase(Ease.InQuad))
            .SetTarget(t)
            .SetLink(GameObject);
    }

    /// <summary>
    /// Null until the first sale. PlayBuyEffect reuses it only while its target is still this
    /// table's group, and otherwise builds a new one.
    /// </summary>
    private Sequence? _jump;

    public void DeactivateButtonSoundEffect() => _button.SetPlaySoundOnClick(KSButton.KSButtonSoundType.None);
}
