/*
 * Keeps a list of option strings and a chosen index, and builds the open list from scratch each
 * time it is shown. A click toggles between Show and Hide; Show creates a full-screen blocker with
 * the list as its child, so destroying the blocker removes both. Changes through Value and
 * SetValueWithoutNotify meet in Set, which clamps the index, updates the caption and raises the
 * event only if asked to. The blocker field also serves as the open state.
 */
using System.Numerics;
using Kestrune.Engine.EventSystems;

namespace Kestrune.Engine;

/// <summary>
/// A button that shows its chosen option and, when clicked, opens a list of all options above everything else.
/// Choosing one closes the list and raises <see cref="OnValueChanged"/>; a click outside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting order of the open list, above every screen and dialog.</summary>
    public const int ListSortingOrder = 30000;

    private readonly List<string> _options = new();
    /// <summary>
    /// Index into the options, kept within their range, and 0 when there are none.
    /// </summary>
    private int _value;
    private GameObject? _blocker;

    /// <summary>Shows the chosen option.</summary>
    public RichText? CaptionText { get; set; }

    public IReadOnlyList<string> Options => _options;

    public float ItemHeight { get; set; } = 72f;

    /// <summary>Taller lists scroll.</summary>
    public float MaxListHeight { get; set; } = 480f;

    public float ItemFontSize { get; set; } = 32f;

    public Color ListColor { get; set; } = new(0.98f, 0.97f, 0.94f);

    public Color SelectedColor { get; set; } = new(0.85f, 0.92f, 1f);

    public Color ItemTextColor { get; set; } = Text.DefaultColor;

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>
    /// A blocker destroyed from elsewhere also counts as closed, so the list can be opened again.
    /// </summary>
    public bool IsExpanded => _blocker is { IsDestroyed: false };

    /// <summary>The opened list's root, while open (for tests and styling).</summary>
    public GameObject? ListObject { get; private set; }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options ?? throw new ArgumentNullException(nameof(options)));
        // Keeps the choice if it still exists, else takes the last option: index 4 becomes 1 when
        // two options remain. No event is raised. The inner Max keeps the upper bound from falling
        // to -1, which Clamp would reject.
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        RefreshCaption();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options ?? throw new ArgumentNullException(nameof(options)));
        // The index stays valid as the list only grows, but the first options added give an empty
        // caption its text.
        RefreshCaption();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshCaption();
    }

    private void Set(int value, bool notify)
    {
        value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        bool changed = value != _value;
        _value = value;
        RefreshCaption();
        // Raised after the value and caption are updated, so listeners read the new state.
        // Choosing the current option again raises nothing.
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    public void RefreshCaption()
    {
        // With no options the index 0 is not below the count, which leaves the caption empty.
        if (CaptionText is { IsDestroyed: false } c) c.Value = _value < _options.Count ? _options[_value] : "";
    }

    protected override void OnEnable() => RefreshCaption();

    /// <summary>
    /// The blocker is created without a parent, so it has to be closed here when the control is
    /// switched off.
    /// </summary>
    protected override void OnDisable() => Hide();

    protected override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || _options.Count == 0 || !IsInteractable()) return;

        // A clear, full-screen blocker closes the list when anything outside it is pressed.
        _blocker = new GameObject("Dropdown Blocker");
        _blocker.AddComponent<Canvas>().SortingOrder = ListSortingOrder;
        _blocker.Transform.Stretch();
        var shade = _blocker.AddComponent<Image>();
        // The image is invisible but keeps its default RaycastTarget, so it still catches presses.
        shade.Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var own = RectTransform.WorldRect;
        // With the default sizes three options need 216 units, while ten would need 720 and are
        // held at 480.
        float height = Math.Min(MaxListHeight, ItemHeight * _options.Count);
        var list = new GameObject("Dropdown List", _blocker.Transform);
        ListObject = list;
        var lt = list.Transform;
        // With anchors and pivot at zero, the position set below is the list's top-left corner.
        lt.AnchorMin = lt.AnchorMax = Vector2.Zero;
        lt.Pivot = Vector2.Zero;
        lt.SizeDelta = new Vector2(own.Width, height);
        // Below the control, or above it when there is no room underneath.
        float y = own.YMax + height <= EngineInfo.ReferenceHeight ? own.YMax : Math.Max(0, own.YMin - height);
        // When the list opens upwards, y is held at 0 or more so that its top stays on the screen.
        lt.Position = new Vector3(own.XMin, y, 0);
        list.AddComponent<Image>().Color = ListColor;
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Movement = ScrollRect.MovementType.Clamped;

        var content = new GameObject("Content", lt);
        var ct = content.Transform;
        ct.AnchorMin = Vector2.Zero;
        ct.AnchorMax = new Vector2(1, 0);
        ct.Pivot = Vector2.Zero;
        // As tall as all the items together; what exceeds the list's own height is reached by
        // scrolling.
        ct.SizeDelta = new Vector2(0, ItemHeight * _options.Count);
        ct.AnchoredPosition = Vector2.Zero;
        scroll.Content = content.Transform;

        for (int i = 0; i < _options.Count; i++)
        {
            // The loop variable is shared by the click handlers, so each needs its own copy;
            // otherwise they would all choose the final count.
            int index = i;
            var item = new GameObject($"Item {i}: {_options[i]}", ct);
            var it = item.Transform;
            it.AnchorMin = new Vector2(0, 0);
            it.AnchorMax = new Vector2(1, 0);
            it.Pivot = Vector2.Zero;
            it.SizeDelta = new Vector2(0, ItemHeight);
            it.AnchoredPosition = new Vector2(0, ItemHeight * i);
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? SelectedColor : ListColor;
            item.AddComponent<Button>().OnClick.AddListener(() =>
            {
                // The list is closed first, so listeners of OnValueChanged already find the
                // dropdown collapsed.
                Hide();
                Value = index;
            });
            var label = new GameObject("Label", it).AddComponent<RichText>();
            var lrt = label.RectTransform;
            lrt.Stretch();
            lrt.OffsetMin = new Vector2(24, 0);
            lrt.OffsetMax = new Vector2(-24, 0);
            // Leaves the item's background, which fills the whole row, as the target for the
            // pointer.
            label.RaycastTarget = false;
            label.RichTextEnabled = false;
            label.Wrap = false;
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Value = _options[i];
        }
        // Open at the chosen option.
        if (ItemHeight * _options.Count > height)
            scroll.VerticalNormalizedPosition = 1f - (float)_value / Math.Max(1, _options.Count - 1);
    }

    public void Hide()
    {
        // The fields are cleared at once, so IsExpanded is false as soon as this returns. Calling
        // it while closed changes nothing.
        if (_blocker is { IsDestroyed: false } b) Destroy(b);
        _blocker = null;
        ListObject = null;
    }
}
