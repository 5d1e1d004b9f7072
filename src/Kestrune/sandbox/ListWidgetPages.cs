/*
 * Builds three list pages and the reusable pieces behind them. Register adds the pages to the
 * sandbox's list, and each Build method then creates its widget when given a scene. Pager and
 * recycling list follow one pattern: a generic Add method makes the masked frame and takes a
 * factory for cells, while a small subclass reports the item count and fills a cell for an index.
 * The grid splits the work between a model, which filters and pages the numbers, and a view, which
 * shows them; BuildGrid joins the two through callbacks.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Sandbox.SandboxPages;

namespace Kestrune.Sandbox;

/// <summary>The app shell's list widgets on three sandbox pages: the swipe pager, the recycling list and the
/// paged grid.</summary>
public static class ListWidgetPages
{

    /// <summary>
    /// At six cells to a page this needs five pages, the last holding only three items.
    /// </summary>
    public const int PagerItemCount = 27;
    public const int ListItemCount = 5000;
    /// <summary>
    /// The grid holds the numbers 1 to 45, so Even leaves 22 of them and Odd 23.
    /// </summary>
    public const int GridItemCount = 45;

    /// <summary>The pager's area, in reference coordinates (centre and size).</summary>
    public static readonly Vector2 PagerCenter = new(540, 800);
    public static readonly Vector2 PagerSize = new(760, 900);
    public static readonly Vector2 NextButtonCenter = new(1000, 800);
    public static readonly Vector2 PreviousButtonCenter = new(80, 800);

    /// <summary>
    /// Given as left, top, width and height, unlike the centre points above; SetRect converts it.
    /// </summary>
    public static readonly Rect ListArea = new(90, 200, 900, 1300);

    /// <summary>
    /// Pairs each page's title and scene name with its builder. Home gets a null builder because
    /// this class does not build it.
    /// </summary>
    public static void Register()
    {
        Add("Pager", SandboxSceneNames.Pager, BuildPager);
        Add("Recycling", SandboxSceneNames.RecyclingList, BuildRecyclingList);
        Add("Grid", SandboxSceneNames.Grid, BuildGrid);
        // The footer tabs' scenes, opened at Home with the footer (the way the login enters the game).
        // The Home tab as the shell registers it; the sandbox only lists it.
        Add("Main scenes", SceneName.Home, build: null);
    }

    /// <summary>
    /// Picked by index modulo the length, so colours repeat every five items; the index must not be
    /// negative.
    /// </summary>
    private static readonly Color[] Tints =
    {
        Color.FromHex("#E8B7A0"), Color.FromHex("#B9D8B0"), Color.FromHex("#A9C3E6"), Color.FromHex("#E6D49A"), Color.FromHex("#D2B4E2"),
    };

    // ------------------------------------------------------------------ pager

    public sealed class PagerCell : PagingViewItem
    {
        public Image? Background;
        public RichText? Label;
        /// <summary>
        /// Stays -1 until Populate has filled the cell for the first time.
        /// </summary>
        public int Index = -1;
    }

    public sealed class SandboxPager : KestrunePagingView<PagerCell>
    {
        public int Count { get; set; } = PagerItemCount;

        /// <summary>
        /// Passes Count on at each read, so a changed Count is seen the next time the base class
        /// asks.
        /// </summary>
        public override int NumberOfItems => Count;

        /// <summary>
        /// Sets everything that depends on the index, so a cell filled again keeps nothing of its
        /// former item. Index 7 gets the third tint and the text "Item 7".
        /// </summary>
        protected override void Populate(int index, PagerCell entry)
        {
            entry.Index = index;
            if (entry.Background is not null) entry.Background.Color = Tints[index % Tints.Length];
            if (entry.Label is not null) entry.Label.Value = "Item " + index.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static void BuildPager(Scene scene)
    {
        var root = Frame("Pager");
        var status = Label(root, "", new Vector2(540, 1380), new Vector2(900, 70), 36);

        // The factory makes a bare cell and stores its parts on it; Populate later writes the
        // content through those fields.
        var pager = AddPager<SandboxPager, PagerCell>(root, PagerCenter, PagerSize, () =>
        {
            var (face, label) = PagerCellFace();
            var cell = face.GameObject.AddComponent<PagerCell>();
            cell.Background = face;
            cell.Label = label;
            return cell;
        });
        pager.NextButton = ShellButton(root, "›", NextButtonCenter);
        pager.PreviousButton = ShellButton(root, "‹", PreviousButtonCenter);
        pager.PageIndicator = AddPageIndicator(root, new Vector2(540, 1290));
        // Pages count from zero, so page 0 shows as "Page 1". The subscription is made with the
        // pager's own object as its owner.
        pager.OnPageChanged.Subscribe(pager.GameObject, page =>
            status.Value = string.Create(CultureInfo.InvariantCulture, $"Page {page + 1} of {pager.NumberOfPages}: swipe, or the arrows"));
        var loop = MakeButton(root, "Loop on", new Vector2(540, 1490), new Vector2(260, 90), 36);
        // Relies on MakeButton placing a RichText under the button.
        var loopLabel = loop.GameObject.GetComponentInChildren<RichText>()!;
        loop.OnClick.AddListener(() =>
        {
            // The loop flag is read at every turn; the buttons' rule is set up once, so this only changes wrapping.
            pager.CanLoop = !pager.CanLoop;
            loopLabel.Value = pager.CanLoop ? "Loop on" : "Loop off";
        });
        // Comes last, so the buttons, the dots and the status listener are in place when page 0
        // opens.
        pager.Load(0, true);
    }

    /// <summary>
    /// Fills PagerSize exactly with AddPager's padding and spacing: (760 - 60 - 30) / 2 = 335 wide
    /// and (900 - 60 - 48) / 3 = 264 high. Changing any of those numbers means working this out
    /// again.
    /// </summary>
    public static readonly Vector2 PagerCellSize = new(335, 264);

    /// <summary>A pager of three rows by two columns of <paramref name="item"/> in a masked area (this page's pager and
    /// the developer tools' paging sandbox).</summary>
    public static TPager AddPager<TPager, TItem>(RectTransform root, Vector2 center, Vector2 size, Func<TItem> item)
        where TPager : PagingView<TItem>, new()
        where TItem : PagingViewItem
    {
        var area = Panel(root, "Pager", center, size, Color.FromHex("#E4D5B7"));
        // Clips cells to the area, so neighbouring pages stay hidden until they are swiped in.
        area.GameObject.AddComponent<RectMask>();
        var pager = area.GameObject.AddComponent<TPager>();
        pager.NumberOfRows = 3;
        pager.NumberOfColumns = 2;
        pager.HorizontalSpacing = 30;
        pager.VerticalSpacing = 24;
        pager.Padding = new LayoutPadding(30, 30, 30, 30);
        pager.ItemPrefab = item;
        return pager;
    }

    /// <summary>A pager cell's face: a rounded panel with a centred label. It is a button, and taps on it still let a
    /// swipe move the pager.</summary>
    public static (Image Face, RichText Label) PagerCellFace()
    {
        // Created without a parent; whoever receives the cell has to put it in place.
        var face = new GameObject("Cell").AddComponent<Image>();
        face.Sprite = RoundedPanel;
        face.Type = ImageType.Sliced;
        face.RectTransform.SizeDelta = PagerCellSize;
        var label = Label(face.RectTransform, "", Vector2.Zero, Vector2.Zero, 40);
        label.RectTransform.Stretch();
        face.GameObject.AddComponent<KSButton>();
        return (face, label);
    }

    /// <summary>A row of page dots centred at <paramref name="center"/>, lit at the current page.</summary>
    public static PageIndicator AddPageIndicator(RectTransform root, Vector2 center)
    {
        var indicator = DotsRow(root, "Indicator", center).AddComponent<PageIndicator>();
        // White, so the colour given to the indicator shows unchanged. Both states share the
        // sprite and differ only in colour.
        var dot = Circle("pager_dot", SkiaSharp.SKColors.White, 32);
        indicator.ActiveSprite = dot;
        indicator.InactiveSprite = dot;
        indicator.ActiveColor = Accent;
        indicator.InactiveColor = Color.FromHex("#C9B48F");
        indicator.IndicatorPrefab = PageDot;
        return indicator;
    }

    /// <summary>
    /// Makes only the look and the button; the caller connects it by assigning it to a pager or
    /// grid view.
    /// </summary>
    private static KSButton ShellButton(RectTransform parent, string title, Vector2 center)
    {
        var image = Panel(parent, title + " Button", center, new Vector2(110, 160), Accent);
        var label = Label(image.RectTransform, title, Vector2.Zero, Vector2.Zero, 80);
        label.RectTransform.Stretch();
        label.Color = Color.White;
        return image.GameObject.AddComponent<KSButton>();
    }

    // ------------------------------------------------------------------ recycling list

    public sealed class ListCell : ScriptBehaviour
    {
        public Image? Background;
        public RichText? Label;
    }

    public sealed class SandboxList : ScrollView<ListCell>
    {
        /// <summary>
        /// Has to be set before Start, which loads the list with whatever count it finds.
        /// </summary>
        public int Count { get; set; } = ListItemCount;
        /// <summary>
        /// Optional: BuildList leaves it null, and the list then runs without a status line.
        /// </summary>
        public RichText? Status { get; set; }

        public override int NumberOfItems => Count;

        protected override void OnPopulate(int index, ListCell item)
        {
            // Striped by row index and not by cell, so a row keeps its colour whichever recycled
            // cell shows it.
            if (item.Background is not null) item.Background.Color = index % 2 == 0 ? Color.White : Color.FromHex("#FFF4DD");
            if (item.Label is not null) item.Label.Value = "Row " + index.ToString("N0", CultureInfo.InvariantCulture);
        }

        protected override void OnViewDidEnter(int index, ListCell? item)
        {
            // Skips the message when there is no status label or the index lies at or beyond the
            // current count.
            if (Status is not null && index < Count)
            {
                Status.Value = string.Create(CultureInfo.InvariantCulture,
                    $"{Count:N0} rows; {VisibleRows.Count} in use; row {index:N0} came into view");
            }
        }

        /// <summary>Fills the list once its rectangles are laid out.</summary>
        protected override void Start() => Reload();
    }

    public static void BuildRecyclingList(Scene scene)
    {
        var root = Frame("Recycling list");
        var status = Label(root, "", new Vector2(540, 1570), new Vector2(1000, 70), 32);
        var list = BuildList(root, ListArea, ListItemCount);
        // Set after the list is built, but needed before Start fills it if the first rows are to
        // be reported.
        list.Status = status;
    }

    /// <summary>A recycling list of <paramref name="count"/> rows in <paramref name="area"/> (also used by the benchmark).</summary>
    public static SandboxList BuildList(RectTransform parent, Rect area, int count)
    {
        var list = AddList<SandboxList, ListCell>(parent, area, width =>
        {
            var (face, label) = ListCellFace(width);
            var cell = face.GameObject.AddComponent<ListCell>();
            cell.Background = face;
            cell.Label = label;
            return face.GameObject;
        });
        list.Count = count;
        return list;
    }

    /// <summary>
    /// With the layout's spacing of 10, one row follows the next every 106 units.
    /// </summary>
    public const float ListCellHeight = 96;

    /// <summary>A one-column recycling list in <paramref name="area"/> with its scroll bar; <paramref name="cell"/> makes
    /// a cell of the width it is given (this page's list and the developer tools' scroll sandbox).</summary>
    public static TList AddList<TList, TCell>(RectTransform parent, Rect area, Func<float, GameObject> cell)
        where TList : ScrollView<TCell>, new()
        where TCell : class
    {
        var view = new GameObject("List", parent).AddComponent<Image>();
        SetRect(view.RectTransform, area);
        view.Color = Color.FromHex("#E4D5B7");
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view.RectTransform).Transform;
        // Anchored to the top edge and stretched across the width, with the pivot at its left end.
        // The height starts at 0, as it depends on the rows.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        // Makes the content 30 narrower than the view, leaving room on the right for the 24 wide
        // scroll bar and a gap of 6.
        content.SizeDelta = new Vector2(-30, 0);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new LayoutPadding(12, 12, 12, 12);
        layout.Spacing = 10;
        // With control and expansion off, the layout only positions its children and they keep the
        // size they were made with.
        layout.ChildControlHeight = layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = layout.ChildForceExpandWidth = false;
        scroll.Content = content;

        var track = new GameObject("Scrollbar", view.RectTransform).AddComponent<Image>();
        // Pinned to the right edge over the full height; with the pivot on that edge, the width of
        // 24 extends inwards.
        track.RectTransform.AnchorMin = new Vector2(1, 0);
        track.RectTransform.AnchorMax = new Vector2(1, 1);
        track.RectTransform.Pivot = new Vector2(1, 0);
        track.RectTransform.SizeDelta = new Vector2(24, 0);
        track.Color = Color.FromHex("#C9B48F");
        var handle = Panel(track.RectTransform, "Handle", Vector2.Zero, Vector2.Zero, Accent);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        scroll.VerticalScrollbar = bar;

        var list = view.GameObject.AddComponent<TList>();
        // Takes off the 30 left free beside the content, 24 for the layout's padding on both
        // sides, and another 24. An area 900 wide gives cells of 822.
        float cellWidth = area.Width - 30 - 24 - 24;
        list.ItemsPerRow = 1;
        // The list supplies the row, the caller's factory the cell. Parenting without keeping the
        // world position lets the cell take its place relative to the row.
        list.Prefab = row =>
        {
            var made = cell(cellWidth);
            made.Transform.SetParent(row, worldPositionStays: false);
            return made;
        };
        return list;
    }

    /// <summary>A list cell's face: a rounded panel with a label on its left.</summary>
    public static (Image Face, RichText Label) ListCellFace(float width)
    {
        var face = new GameObject("Cell").AddComponent<Image>();
        face.Sprite = RoundedPanel;
        face.Type = ImageType.Sliced;
        // The size is fixed here because the list's layout does not control its children's size.
        face.RectTransform.SizeDelta = new Vector2(width, ListCellHeight);
        var label = Label(face.RectTransform, "", Vector2.Zero, Vector2.Zero, 36, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(28, 0);
        return (face, label);
    }

    /// <summary>
    /// Turns a corner-based rectangle into the centre and size that Place takes: (90, 200, 900,
    /// 1300) becomes centre (540, 850).
    /// </summary>
    private static void SetRect(RectTransform rt, Rect area) =>
        Place(rt, new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2), new Vector2(area.Width, area.Height));

    // ------------------------------------------------------------------ grid

    public enum Parity
    {
        /// <summary>
        /// The order of these values is also the order of the filter buttons, which are made from
        /// Enum.GetValues.
        /// </summary>
        All,
        Even,
        Odd,
    }

    public sealed class NumberGridModel : KSGridPageModel<Parity, int>
    {
        /// <summary>
        /// Decides for one number whether the selected filter keeps it. The items run from 1 to 45,
        /// where the remainder is 0 or 1; All falls through to true.
        /// </summary>
        protected override bool Filter(int element) => SelectedFilter switch
        {
            Parity.Even => element % 2 == 0,
            Parity.Odd => element % 2 == 1,
            _ => true,
        };

        /// <summary>
        /// The filter passed in plays no part; the page remembered by the base class is the one
        /// opened.
        /// </summary>
        protected override int GetPageToOpen(Parity filter) => LastOpenedPageInCategory;
    }

    public sealed class GridTile : ScriptBehaviour, IAnimatedListItem
    {
        public RichText? Label;
        public Image? Background;

        /// <summary>
        /// Animates the face and not the tile itself, whose position belongs to the grid layout.
        /// Background must be set before this is read.
        /// </summary>
        public RectTransform AnimationTransform => Background!.RectTransform;

        /// <summary>
        /// Looked up at each call, and depends on the tile factory having added a CanvasGroup to
        /// the same object.
        /// </summary>
        public CanvasGroup CanvasGroup => GetComponent<CanvasGroup>()!;
    }

    public sealed class NumberGridView : KSGridView<int, GridTile>
    {
        /// <summary>
        /// Text and tint come from the number itself and not from its place on the page, so a
        /// number looks the same under every filter.
        /// </summary>
        protected override void AfterInstantiateItemView(int itemData, GridTile itemView)
        {
            if (itemView.Label is not null) itemView.Label.Value = itemData.ToString(CultureInfo.InvariantCulture);
            if (itemView.Background is not null) itemView.Background.Color = Tints[itemData % Tints.Length];
        }
    }

    public static readonly Vector2 GridCenter = new(540, 820);

    public static void BuildGrid(Scene scene)
    {
        var root = Frame("Grid");
        var status = Label(root, "", new Vector2(540, 1330), new Vector2(900, 70), 36);
        var holder = new GameObject("Grid", root).Transform;
        // Fits four columns exactly, 4 * 190 + 3 * 20 = 820, and two rows with 20 to spare, 2 *
        // 190 + 20 = 400.
        Place(holder, GridCenter, new Vector2(820, 420));
        var layout = holder.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(190, 190);
        layout.Spacing = new Vector2(20, 20);
        layout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        layout.ConstraintCount = 4;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var view = holder.GameObject.AddComponent<NumberGridView>();
        view.GridLayout = holder;
        // The outer object carries the CanvasGroup and GridTile, while the visible face is a
        // stretched child that can move on its own.
        view.GridPrefab = parent =>
        {
            var cell = new GameObject("Tile", parent);
            cell.AddComponent<CanvasGroup>();
            var tile = cell.AddComponent<GridTile>();
            tile.Background = Panel(cell.Transform, "Face", Vector2.Zero, Vector2.Zero, Color.White);
            tile.Background.RectTransform.Stretch();
            tile.Label = Label(tile.Background.RectTransform, "", Vector2.Zero, Vector2.Zero, 56);
            tile.Label.RectTransform.Stretch();
            return tile;
        };
        view.PreviousPageButton = ShellButton(root, "‹", new Vector2(80, 820));
        view.NextPageButton = ShellButton(root, "›", new Vector2(1000, 820));
        var control = DotsRow(root, "PageControl", new Vector2(540, 1110)).AddComponent<KSPageControlView>();
        var dot = Circle("grid_dot", SkiaSharp.SKColors.White, 32);
        control.SelectedPageImage = dot;
        control.NotSelectedPageImage = dot;
        control.SelectedColor = Accent;
        control.NotSelectedColor = Color.FromHex("#C9B48F");
        control.PageControlPrefab = PageDot;
        view.PageControl = control;

        var model = new NumberGridModel();
        model.SetCompleteItemList(Enumerable.Range(1, GridItemCount).ToList());
        // From here the model drives the view: it clears, adds items, and reports page count,
        // selected page, direction and completion. The next and previous handlers below carry
        // clicks the other way.
        model.OnResetDisplayList = view.ClearAllItems;
        model.OnAddItemToDisplayList = (_, item) => view.AddItem(item);
        model.OnUpdatePageCount = view.SetPageCount;
        // The page counts from zero, hence the + 1 in the text; the filter and page count are read
        // from the model at that moment.
        model.OnUpdateSelectedPage = page =>
        {
            view.SetSelectedPageNum(page);
            status.Value = string.Create(CultureInfo.InvariantCulture, $"{model.SelectedFilter}: page {page + 1} of {model.PageCount}");
        };
        model.OnUpdateGridScrollDirection = view.SetScrollDirection;
        model.OnCompleteSelectingItems = view.AnimateItemReplace;
        view.OnClickItemPageNext = model.SelectNextPage;
        view.OnClickItemPagePrevious = model.SelectPreviousPage;
        // Runs once the view has its buttons, page control and click handlers, and before the
        // first filter sends it any items.
        view.Init();

        var filters = Enum.GetValues<Parity>();
        for (int i = 0; i < filters.Length; i++)
        {
            // A copy per pass, so each button keeps its own filter.
            var filter = filters[i];
            var button = MakeButton(root, filter.ToString(), new Vector2(300 + i * 240, 400), new Vector2(220, 90), 36);
            button.OnClick.AddListener(() => model.SetFilter(filter));
        }
        // Gives the page its first content, so it must follow the wiring above; called earlier,
        // its results would have no view to reach.
        model.SetFilter(Parity.All);
    }

    /// <summary>A centred row for page dots, laid out left to right.</summary>
    private static GameObject DotsRow(RectTransform root, string name, Vector2 center)
    {
        var dots = new GameObject(name, root).Transform;
        // With dots 28 wide and gaps of 18, the row has room for 13 dots (580 of 600).
        Place(dots, center, new Vector2(600, 40));
        var layout = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 18;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return dots.GameObject;
    }

    /// <summary>
    /// Serves as the dot factory for both the pager's indicator and the grid's page control. Sprite
    /// and colour are left out because those components are given them separately.
    /// </summary>
    private static Image PageDot(RectTransform parent)
    {
        var image = new GameObject("Dot", parent).AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(28, 28);
        image.RaycastTarget = false;
        return image;
    }
}
