/*
 * Shows decorations in the room's slots and scrolls the room between its two parts. The scene
 * builder fills Slots, Content and ShelfDisplay, then InitDecorationItemDictionary pairs each slot
 * with the part of the room it belongs to. Designs arrive through SetDecoItemDesign, which sends
 * shelves to ShelfDisplay and the rest to their slot, passing on the highlight flag. Camera moves
 * and drags both write the content's y, so each first stops the running tween.
 */
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>
/// The shop room with its decorations: one slot per category, the shelves, and a camera that moves between the
/// upper part (walls, window, door, counter) and the lower part (floor, carpet, shelves). The home shop shows it
/// plain; the decoration screens let a decoration just set flash white.
/// </summary>
public sealed class HomeDecorationsView : ScriptBehaviour
{
    public const float CameraYPositionRoomTop = 0f;
    public const float CameraYPositionRoomBottom = 550f;
    /// <summary>
    /// Time for the full way between top and bottom; shorter moves take a proportional share.
    /// </summary>
    public const float ScreenMoveDurationSecs = 0.4f;

    public enum CameraPosition
    {
        RoomTop = 0,
        RoomBottom = 1,
    }

    /// <summary>
    /// A working copy of Slots with the camera part added; a slot put into Slots later is unknown
    /// here until InitDecorationItemDictionary runs again.
    /// </summary>
    private readonly Dictionary<DecorationItemCategory, (DecorationObject Slot, CameraPosition Part)> _decorations = new();
    private bool _isHighlightEnabled;
    private Tween? _focusTween;

    /// <summary>The slot of each category but the shelf (set by the scene builder).</summary>
    public Dictionary<DecorationItemCategory, DecorationObject> Slots { get; } = new();
    public DecorationShelfDisplayView? ShelfDisplay { get; set; }
    /// <summary>What the camera moves: the room's content, its y counted downward from the room's top.</summary>
    public RectTransform? Content { get; set; }
    public int WallDecoSiblingIndexDefault { get; set; }
    public int WallDecoSiblingIndexForward { get; set; }

    public IReadOnlyDictionary<DecorationItemCategory, (DecorationObject Slot, CameraPosition Part)> DecorationDictionary => _decorations;
    public bool IsHighlightEnabled => _isHighlightEnabled;
    /// <summary>
    /// The content moves up as the camera moves down, hence the changed sign: a content y of -550
    /// is camera y 550. Without content it reads 0.
    /// </summary>
    public float CameraY => -(Content?.AnchoredPosition.Y ?? 0f);

    /// <summary>
    /// Hides the slots as a side effect, so call it before setting designs.
    /// </summary>
    public void Init(bool isHighlightEnabled)
    {
        InitDecorationItemDictionary();
        _isHighlightEnabled = isHighlightEnabled;
    }

    public void InitDecorationItemDictionary()
    {
        _decorations.Clear();
        foreach (var (category, slot) in Slots)
        {
            var part = category is DecorationItemCategory.Floor or DecorationItemCategory.Carpet ? CameraPosition.RoomBottom : CameraPosition.RoomTop;
            _decorations[category] = (slot, part);
            slot.HideItem();
        }
    }

    public void SetIsHighlightEnabled(bool isEnabled) => _isHighlightEnabled = isEnabled;

    public void SetDecoItemDesignAll(IEnumerable<DecorationData> decorations)
    {
        ArgumentNullException.ThrowIfNull(decorations);
        // Hiding first leaves a category empty when the list has no entry for it. Shelves are no
        // slot and keep their state.
        foreach (var (slot, _) in _decorations.Values) slot.HideItem();
        foreach (var data in decorations)
        {
            Log.Debug($"Setting decoitem category {data.Category} to {data.Id} (animated: {data.AnimationType})");
            SetDecoItemDesign(data);
        }
    }

    public void SetDecoItemDesign(DecorationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Category == DecorationItemCategory.Shelf)
        {
            SetShelfDesign(data);
            return;
        }
        if (!_decorations.TryGetValue(data.Category, out var entry)) return;
        if (data.Category == DecorationItemCategory.WallDeco)
        {
            // The order is set on each design change, so an ordinary wall decoration also goes
            // back behind after one that was brought forward.
            entry.Slot.GameObject.Transform.SetSiblingIndex(data.IsWallDecoBringForward ? WallDecoSiblingIndexForward : WallDecoSiblingIndexDefault);
        }
        entry.Slot.SetDecorationDesign(data, _isHighlightEnabled);
    }

    public void SetShelfDesign(DecorationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // No capacity level is passed, so the shelves take the user's current one.
        ShelfDisplay?.SetShelfSprites(data.Id);
        HighlightAllShelves();
    }

    public void HideDecorationItem(DecorationItemCategory category)
    {
        if (_decorations.TryGetValue(category, out var entry)) entry.Slot.HideItem();
    }

    public void DisplayShelves(ShelfDisplayData data)
    {
        if (ShelfDisplay is null) return;
        ShelfDisplay.SetVisibleShelfNumber(data.ShelfCountAfterPurchase);
        // The design is that of the placed shelf, or id 0 when none is placed, while count and
        // level come from the caller. Unlike SetShelfDesign this does not blink.
        var shelf = UserData.Instance?.placed_decoitems?.FirstOrDefault(d => d.decoitem_category == DecorationItemCategory.Shelf)?.decoitem_id ?? 0;
        ShelfDisplay.SetShelfSprites(shelf, data.ShelfCapacityLevel);
    }

    public void HighlightAllShelves()
    {
        if (_isHighlightEnabled) ShelfDisplay?.BlinkAllShelves(GameObject);
    }

    public void SelectCategory(DecorationItemCategory category)
    {
        // Shelves have no dictionary entry and lie in the lower part; an unknown category goes
        // there too.
        var part = category == DecorationItemCategory.Shelf || !_decorations.TryGetValue(category, out var entry) ? CameraPosition.RoomBottom : entry.Part;
        FocusOnRoomPart(part);
    }

    public void FocusOnShelves() => FocusOnRoomPart(CameraPosition.RoomBottom);

    public void FocusOnRoomPart(CameraPosition position)
    {
        if (Content is null) return;
        _focusTween?.Kill();
        var target = position == CameraPosition.RoomBottom ? CameraYPositionRoomBottom : CameraYPositionRoomTop;
        // Keeps the speed constant: from camera y 275 to the bottom is 275 / 550 * 0.4 = 0.2
        // seconds, and no distance takes no time.
        var seconds = Math.Abs(target - CameraY) / CameraYPositionRoomBottom * ScreenMoveDurationSecs;
        _focusTween = Content.AnchorPosYTo(-target, seconds).SetLink(GameObject);
    }

    /// <summary>The camera follows a vertical drag (a drag up shows more of the lower room), kept inside the room.</summary>
    public void DragVertical(float deltaY)
    {
        if (Content is null) return;
        // A tween left running would pull the content away from the finger.
        _focusTween?.Kill();
        // At camera y 500 a delta of -100 gives 600, which is held at 550.
        var y = Math.Clamp(CameraY - deltaY, CameraYPositionRoomTop, CameraYPositionRoomBottom);
        Content.AnchoredPosition = new System.Numerics.Vector2(0, -y);
    }

    public void SetAllDecorationsToDefaultShader()
    {
        foreach (var (slot, _) in _decorations.Values) slot.PrepareForLeavingScene();
        ShelfDisplay?.ResetShelves();
    }
}
