/*
 * Builds an overlay with a grid of item cells and animates its opening and closing. Build creates
 * the objects, and Init must follow once to fill the grid, attach the close button and start the
 * entry sequence. The close button and a press outside the panel both end in Hide, which plays the
 * exit, informs the owner and destroys the object.
 */
using System.Numerics;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>Every item the location can yield: owned ones plain (rare ones glowing, a long press opens the
/// detail), never-owned ones grey under a question mark. Rows of six enter one after another.</summary>
public sealed class ExplorationItemDetailsView : ScriptBehaviour
{
    public const int RowLength = 6;
    public const float RowDelaySecs = 0.05f;

    public GameObject? Content { get; set; }
    public KSButton? CloseButton { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public GameObject? Background { get; set; }
    public List<GameObject> Entries { get; } = [];

    private Action? _onClose;
    /// <summary>
    /// Kept so that Hide can end an entry that is still playing.
    /// </summary>
    private Sequence? _entrySequence;
    private bool _closing;

    public static ExplorationItemDetailsView Build(GameObject parent)
    {
        var overlay = Overlay.Build(parent, "FindableItems", new Vector2(540, 960), new Vector2(960, 980));
        var view = overlay.Root.AddComponent<ExplorationItemDetailsView>();
        view.CanvasGroup = overlay.Root.GetComponent<CanvasGroup>() ?? overlay.Root.AddComponent<CanvasGroup>();
        view.Background = overlay.Panel;
        Ui.Header(overlay.Panel, 960, "exploration_details_items_header");
        var grid = Ui.Rect(overlay.Panel, "Grid", new Vector2(480, 500), new Vector2(900, 620));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(130, 130);
        layout.Spacing = new Vector2(14, 14);
        layout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        layout.ConstraintCount = RowLength;
        view.Content = grid;
        view.CloseButton = overlay.AddReturnButton(new Vector2(480, 900), "close");
        // Attached here, whereas the close button gets its listener in Init; before Init has run,
        // a close through this path has no owner to inform.
        overlay.Outside.OnClick.AddListener(view.Hide);
        return view;
    }

    public void Init(IReadOnlyList<ExplorationItemDetailsViewEntry> items, Action onClose)
    {
        CloseButton?.OnClick.AddListener(Hide);
        _onClose = onClose;
        GameObject.SetActive(true);
        // Fade and scaling run side by side for 0.1 seconds, and the grid's own sequence is
        // appended after them.
        _entrySequence = Tweens.Sequence().SetLink(GameObject);
        if (CanvasGroup is not null)
        {
            CanvasGroup.Alpha = 0f;
            _entrySequence.Append(CanvasGroup.FadeTo(1f, 0.1f));
        }
        if (Background is not null)
        {
            Background.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            _entrySequence.Join(Background.Transform.ScaleTo(1f, 0.1f));
        }
        var entries = Tweens.Sequence();
        int index = 0;
        // Sorted by id, so the layout does not depend on the order in which the caller collected
        // the items.
        foreach (var entry in items.OrderBy(i => i.ItemId))
        {
            var (cell, group) = BuildEntry(entry);
            Entries.Add(cell);
            // The integer division comes first and gives the row number, so a whole row shares one
            // delay: index 5 gives 0, index 7 gives 0.05 and index 12 gives 0.1 seconds.
            float delay = index / RowLength * RowDelaySecs;
            group.Alpha = 0f;
            entries.Insert(delay, group.FadeTo(1f, 0.1f));
            index++;
        }
        _entrySequence.Append(entries);
    }

    /// <summary>
    /// Stacks the layers in creation order: glow, frame, icon, then the grey cover and question
    /// mark for an item not found. Content must be set.
    /// </summary>
    private (GameObject Cell, CanvasGroup Group) BuildEntry(ExplorationItemDetailsViewEntry entry)
    {
        var cell = Ui.Child(Content!, "Entry" + entry.ItemId);
        var group = cell.AddComponent<CanvasGroup>();
        // The glow needs a found item, so an unknown one does not reveal that it is rare.
        bool rare = entry.IsFound && MasterData.Instance?.GetItem(entry.ItemId).is_rare == true;
        if (rare) Ui.Panel(Ui.Rect(cell, "Rare", new Vector2(65, 65), new Vector2(138, 138)), Color.FromHex("#FFD54A"), raycastTarget: false);
        Ui.Panel(Ui.Rect(cell, "Frame", new Vector2(65, 65), new Vector2(130, 130)), Theme.RowFill, raycastTarget: false);
        var icon = Ui.Rect(cell, "Icon", new Vector2(65, 65), new Vector2(110, 110));
        Ui.Image(icon, Color.White).Sprite = ItemIconService.GetItemIcon(entry.ItemId);
        var button = icon.AddComponent<KSButton>();
        button.RemoveAllLongPressListeners();
        if (entry.IsFound)
        {
            button.AddLongPressListener(() => CommonDialogItemDetailModel.Display(entry.ItemId));
        }
        else
        {
            Ui.Image(Ui.Rect(cell, "Gray", new Vector2(65, 65), new Vector2(110, 110)), new Color(0.3f, 0.3f, 0.3f, 0.95f), raycastTarget: false);
            Ui.Label(Ui.Rect(cell, "Question", new Vector2(65, 65), new Vector2(110, 110)), "Mark", "?", Theme.FontSize.Title, Color.White);
        }
        // Last, so the veil lies over the grey and the question mark too.
        button.WithGreyOut(over: cell);
        return (cell, group);
    }

    /// <summary>
    /// The flag stops a second press during the exit from starting another sequence, which would
    /// inform the owner twice.
    /// </summary>
    public void Hide()
    {
        if (_closing) return;
        _closing = true;
        // Ended before the exit starts, since both sequences change the same alpha and scale and
        // would work against each other.
        _entrySequence?.Kill(true);
        var s = Tweens.Sequence().SetLink(GameObject);
        if (Background is not null) s.Append(Background.Transform.ScaleTo(0.9f, 0.1f));
        if (CanvasGroup is not null) s.Join(CanvasGroup.FadeTo(0f, 0.1f));
        // Runs after the 0.1 second exit. The owner is informed before the object is destroyed, so
        // it can drop its reference first.
        s.AppendCallback(() =>
        {
            _onClose?.Invoke();
            EngineObject.Destroy(GameObject);
        });
    }
}
