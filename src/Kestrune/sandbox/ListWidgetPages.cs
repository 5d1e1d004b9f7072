using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Sandbox.SandboxPages;

namespace Kestrune.Sandbox;

/// <summary>The app shell's list widgets on three sandbox pages: the swipe pager, the recycling list and the
/// paged grid.</summary>
public static class ListWidgetPages
{

    public const int PagerItemCount = 27;
    public const int ListItemCount = 5000;
    public const int GridItemCount = 45;

    /// <summary>The pager's area, in reference coordinates (centre and size).</summary>
    public static readonly Vector2 PagerCenter = new(540, 800);
    public static readonly Vector2 PagerSize = new(760, 900);
    public static readonly Vector2 NextButtonCenter = new(1000, 800);
    public static readonly Vector2 PreviousButtonCenter = new(80, 800);

    public static readonly Rect ListArea = new(90, 200, 900, 1300);

    public static void Register()
    {
        Add("Pager", SandboxSceneNames.Pager, BuildPager);
        Add("Recycling", SandboxSceneNames.RecyclingList, BuildRecyclingList);
        Add("Grid", SandboxSceneNames.Grid, BuildGrid);
        // The footer tabs' scenes, opened at Home with the footer (the way the login enters the game).
        // The Home tab as the shell registers it; the sandbox only lists it.
        Add("Main scenes", SceneName.Home, build: null);
    }

    private static readonly Color[] Tints =
    {
        Color.FromHex("#E8B7A0"), Color.FromHex("#B9D8B0"), Color.FromHex("#A9C3E6"), Color.FromHex("#E6D49A"), Color.FromHex("#D2B4E2"),
    };

    // ------------------------------------------------------------------ pager

    public sealed class PagerCell : PagingViewItem
    {
        public Image? Background;
        public RichText? Label;
        public int Index = -1;
    }

    public sealed class SandboxPager : KestrunePagingView<PagerCell>
    {
        public int Count { get; set; } = PagerItemCount;

        public override int NumberOfItems => Count;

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

        var area = Panel(root, "Pager", PagerCenter, PagerSize, Color.FromHex("#E4D5B7"));
        area.GameObject.AddComponent<RectMask>();
        var pager = area.GameObject.AddComponent<SandboxPager>();
        pager.NumberOfRows = 3;
        pager.NumberOfColumns = 2;
        pager.HorizontalSpacing = 30;
        pager.VerticalSpacing = 24;
        pager.Padding = new LayoutPadding(30, 30, 30, 30);
        pager.ItemPrefab = () =>
        {
            var cellImage = new GameObject("Cell").AddComponent<Image>();
            cellImage.Sprite = RoundedPanel;
            cellImage.Type = ImageType.Sliced;
            cellImage.RectTransform.SizeDelta = new Vector2(335, 264);
            var cell = cellImage.GameObject.AddComponent<PagerCell>();
            cell.Background = cellImage;
            cell.Label = Label(cellImage.RectTransform, "", Vector2.Zero, Vector2.Zero, 40);
            cell.Label.RectTransform.Stretch();
            // Taps on a cell still let a swipe move the pager.
            cellImage.GameObject.AddComponent<KSButton>();
            return cell;
        };

        pager.NextButton = ShellButton(root, "›", NextButtonCenter);
        pager.PreviousButton = ShellButton(root, "‹", PreviousButtonCenter);
        var indicator = DotsRow(root, "Indicator", new Vector2(540, 1290)).AddComponent<PageIndicator>();
        var dot = Circle("pager_dot", SkiaSharp.SKColors.White, 32);
        indicator.ActiveSprite = dot;
        indicator.InactiveSprite = dot;
        indicator.ActiveColor = Accent;
        indicator.InactiveColor = Color.FromHex("#C9B48F");
        indicator.IndicatorPrefab = PageDot;
        pager.PageIndicator = indicator;
        pager.OnPageChanged.Subscribe(pager.GameObject, page =>
            status.Value = string.Create(CultureInfo.InvariantCulture, $"Page {page + 1} of {pager.NumberOfPages}: swipe, or the arrows"));
        var loop = MakeButton(root, "Loop on", new Vector2(540, 1490), new Vector2(260, 90), 36);
        var loopLabel = loop.GameObject.GetComponentInChildren<RichText>()!;
        loop.OnClick.AddListener(() =>
        {
            // The loop flag is read at every turn; the buttons' rule is set up once, so this only changes wrapping.
            pager.CanLoop = !pager.CanLoop;
            loopLabel.Value = pager.CanLoop ? "Loop on" : "Loop off";
        });
        pager.Load(0, true);
    }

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
        public int Count { get; set; } = ListItemCount;
        public RichText? Status { get; set; }

        public override int NumberOfItems => Count;

        protected override void OnPopulate(int index, ListCell item)
        {
            if (item.Background is not null) item.Background.Color = index % 2 == 0 ? Color.White : Color.FromHex("#FFF4DD");
            if (item.Label is not null) item.Label.Value = "Row " + index.ToString("N0", CultureInfo.InvariantCulture);
        }

        protected override void OnViewDidEnter(int index, ListCell? item)
        {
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
        list.Status = status;
    }

    /// <summary>A recycling list of <paramref name="count"/> rows in <paramref name="area"/> (also used by the benchmark).</summary>
    public static SandboxList BuildList(RectTransform parent, Rect area, int count)
    {
        var view = new GameObject("List", parent).AddComponent<Image>();
        SetRect(view.RectTransform, area);
        view.Color = Color.FromHex("#E4D5B7");
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("Content", view.RectTransform).Transform;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = new Vector2(-30, 0);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new LayoutPadding(12, 12, 12, 12);
        layout.Spacing = 10;
        layout.ChildControlHeight = layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = layout.ChildForceExpandWidth = false;
        scroll.Content = content;

        var track = new GameObject("Scrollbar", view.RectTransform).AddComponent<Image>();
        track.RectTransform.AnchorMin = new Vector2(1, 0);
        track.RectTransform.AnchorMax = new Vector2(1, 1);
        track.RectTransform.Pivot = new Vector2(1, 0);
        track.RectTransform.SizeDelta = new Vector2(24, 0);
        track.Color = Color.FromHex("#C9B48F");
        var handle = Panel(track.RectTransform, "Handle", Vector2.Zero, Vector2.Zero, Accent);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        scroll.VerticalScrollbar = bar;

        var list = view.GameObject.AddComponent<SandboxList>();
        list.Count = count;
        list.ItemsPerRow = 1;
        float cellWidth = area.Width - 30 - 24 - 24;
        list.Prefab = row =>
        {
            var image = new GameObject("Cell", row).AddComponent<Image>();
            image.Sprite = RoundedPanel;
            image.Type = ImageType.Sliced;
            image.RectTransform.SizeDelta = new Vector2(cellWidth, 96);
            var cell = image.GameObject.AddComponent<ListCell>();
            cell.Background = image;
            cell.Label = Label(image.RectTransform, "", Vector2.Zero, Vector2.Zero, 36, TextAnchor.MiddleLeft);
            cell.Label.RectTransform.Stretch();
            cell.Label.RectTransform.OffsetMin = new Vector2(28, 0);
            return image.GameObject;
        };
        return list;
    }

    private static void SetRect(RectTransform rt, Rect area) =>
        Place(rt, new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2), new Vector2(area.Width, area.Height));

    // ------------------------------------------------------------------ grid

    public enum Parity
    {
        All,
        Even,
        Odd,
    }

    public sealed class NumberGridModel : KSGridPageModel<Parity, int>
    {
        protected override bool Filter(int element) => SelectedFilter switch
        {
            Parity.Even => element % 2 == 0,
            Parity.Odd => element % 2 == 1,
            _ => true,
        };

        protected override int GetPageToOpen(Parity filter) => LastOpenedPageInCategory;
    }

    public sealed class GridTile : ScriptBehaviour, IAnimatedListItem
    {
        public RichText? Label;
        public Image? Background;

        public RectTransform AnimationTransform => Background!.RectTransform;

        public CanvasGroup CanvasGroup => GetComponent<CanvasGroup>()!;
    }

    public sealed class NumberGridView : KSGridView<int, GridTile>
    {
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
        Place(holder, GridCenter, new Vector2(820, 420));
        var layout = holder.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(190, 190);
        layout.Spacing = new Vector2(20, 20);
        layout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        layout.ConstraintCount = 4;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var view = holder.GameObject.AddComponent<NumberGridView>();
        view.GridLayout = holder;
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
        model.OnResetDisplayList = view.ClearAllItems;
        model.OnAddItemToDisplayList = (_, item) => view.AddItem(item);
        model.OnUpdatePageCount = view.SetPageCount;
        model.OnUpdateSelectedPage = page =>
        {
            view.SetSelectedPageNum(page);
            status.Value = string.Create(CultureInfo.InvariantCulture, $"{model.SelectedFilter}: page {page + 1} of {model.PageCount}");
        };
        model.OnUpdateGridScrollDirection = view.SetScrollDirection;
        model.OnCompleteSelectingItems = view.AnimateItemReplace;
        view.OnClickItemPageNext = model.SelectNextPage;
        view.OnClickItemPagePrevious = model.SelectPreviousPage;
        view.Init();

        var filters = Enum.GetValues<Parity>();
        for (int i = 0; i < filters.Length; i++)
        {
            var filter = filters[i];
            var button = MakeButton(root, filter.ToString(), new Vector2(300 + i * 240, 400), new Vector2(220, 90), 36);
            button.OnClick.AddListener(() => model.SetFilter(filter));
        }
        model.SetFilter(Parity.All);
    }

    /// <summary>A centred row for page dots, laid out left to right.</summary>
    private static GameObject DotsRow(RectTransform root, string name, Vector2 center)
    {
        var dots = new GameObject(name, root).Transform;
        Place(dots, center, new Vector2(600, 40));
        var layout = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 18;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return dots.GameObject;
    }

    private static Image PageDot(RectTransform parent)
    {
        var image = new GameObject("Dot", parent).AddComponent<Image>();
        image.RectTransform.SizeDelta = new Vector2(28, 28);
        image.RaycastTarget = false;
        return image;
    }
}
