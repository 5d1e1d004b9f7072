/*
 * Builds, fills and closes the panel that shows one sale's details over the package window. Build
 * assembles the objects and hands them to the view, and Init hides the panel. Show writes the
 * title, text, banner and reward rows of one sale and fades the panel in; Close fades it out, then
 * empties the list and hides it. The same panel serves sale after sale, so DisplayItems removes
 * the old rows before it adds new ones.
 */
using System.Numerics;

namespace Kestrune.PackageSaleWindow;

/// <summary>The details panel inside the package window: the sale's details banner, title, description and its
/// rewards one a row with a line between rows.</summary>
public sealed class PackageSaleOfferDetailsView : ScriptBehaviour
{
    /// <summary>
    /// Also places the icon: its centre lies at half the height, 42, so an icon of 70 leaves 7
    /// above and below.
    /// </summary>
    public const float RowHeight = 84f;
    public const float IconSize = 70f;

    public DialogAnimation? DialogAnimation { get; set; }
    public Image? BannerImage { get; set; }
    public KSButton? CloseButton { get; set; }
    public Text? DetailsText { get; set; }
    public Text? Title { get; set; }
    public GameObject? ScrollViewParent { get; set; }

    /// <summary>
    /// The reward rows in item order, without the separators; emptied together with the list's
    /// children.
    /// </summary>
    public List<PackageSaleScrollViewRow> Rows { get; } = new();

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>
    /// Set by Show and null again once Close has finished, after the fade.
    /// </summary>
    public int? ShownOfferId { get; private set; }

    public void Init() => GameObject.SetActive(false);

    public void Show(DisplayOfferDetailsEvent e)
    {
        if (CloseButton is not null)
        {
            // Show runs once for each opening, so the old listeners go first; otherwise one tap
            // would call Close several times. This also replaces the listener added in Build.
            CloseButton.OnClick.RemoveAllListeners();
            CloseButton.OnClick.AddListener(Close);
        }
        ShownOfferId = e.OfferId;
        if (Title is not null) Title.Value = Localization.Instance?.GetPackageSaleTitle(e.OfferId) ?? "";
        if (DetailsText is not null) DetailsText.Value = Texts.Get("package_sale_details_" + e.OfferId);
        // Init or the last Close left the panel inactive; it must be active before the fade-in can
        // be seen.
        GameObject.SetActive(true);
        if (BannerImage is not null) BannerImage.Sprite = Sprite.Create(e.Banner, name: "package_detail_banner_" + e.OfferId);
        DialogAnimation?.FadeIn(playFast: false);
        DisplayItems(e.ItemData);
    }

    public void DisplayItems(IReadOnlyList<AcquiredItemInfo> items)
    {
        ClearChildrenInScrollView();
        if (ScrollViewParent is null) return;
        for (var i = 0; i < items.Count; i++)
        {
            Rows.Add(BuildRow(ScrollViewParent, i, items[i]));
            // Lines go only between rows: three items get two, a single item none.
            if (i < items.Count - 1) BuildSeparator(ScrollViewParent, i);
        }
    }

    public void ClearChildrenInScrollView()
    {
        Rows.Clear();
        if (ScrollViewParent is null) return;
        // The loop runs over a copy, because destroying a child can change the parent's list of
        // children.
        foreach (var child in ScrollViewParent.Transform.Children.ToList())
        {
            // Hidden first, so that an old row is out of sight even if its destruction takes
            // effect later.
            child.GameObject.SetActive(false);
            EngineObject.Destroy(child.GameObject);
        }
    }

    public void Close()
    {
        // Holds off taps during the fade. Finish releases it, so Finish has to run on both paths,
        // with and without an animation.
        var block = TapBlocker.CreateScope();
        if (DialogAnimation is null)
        {
            Finish();
            return;
        }
        // The rows stay until the fade is over, as Finish is its callback. The alpha is reset
        // because the panel is shown again later.
        DialogAnimation.FadeOut(Finish, 0.1f, resetAlpha: true);

        // Taps are let through last, when the panel is already empty and hidden.
        void Finish()
        {
            ClearChildrenInScrollView();
            ShownOfferId = null;
            GameObject.SetActive(false);
            block.Dispose();
        }
    }

    private static PackageSaleScrollViewRow BuildRow(GameObject parent, int index, AcquiredItemInfo item)
    {
        var go = Ui.Child(parent, "Row" + index);
        var element = go.AddComponent<LayoutElement>();
        // Preferred and minimum height are the same, so a long list does not squeeze its rows.
        element.PreferredHeight = RowHeight;
        element.MinHeight = RowHeight;
        var row = go.AddComponent<PackageSaleScrollViewRow>();
        row.ItemView = ItemViewBuilder.Build<ItemWithNameAndNewView>(go, "Item", new Vector2(50f, RowHeight / 2f), IconSize, withName: false);
        // The row tells the count itself.
        row.ItemView.ItemCountText?.GameObject.SetActive(false);
        var name = Ui.RowPart(go, "Name", 110f, 220f);
        row.ItemName = Ui.Label(name, "Text", "", Theme.FontSize.Caption, Theme.Ink, TextAnchor.MiddleLeft);
        var count = Ui.RowPart(go, "Count", 600f, 20f);
        row.NumberOfItemsText = Ui.Label(count, "Text", "", Theme.FontSize.Caption, Theme.Ink, TextAnchor.MiddleRight);
        row.NumberOfItemsText.Bold = true;
        // Comes last, because Init writes into the icon and labels assigned above and skips those
        // that are null.
        row.Init(item);
        return row;
    }

    /// <summary>
    /// A separator is a child of the list like a row, so ClearChildrenInScrollView removes it
    /// although Rows does not hold it.
    /// </summary>
    private static void BuildSeparator(GameObject parent, int index)
    {
        var go = Ui.Child(parent, "Separator" + index);
        var element = go.AddComponent<LayoutElement>();
        element.PreferredHeight = 3f;
        element.MinHeight = 3f;
        Ui.Image(go, Theme.Track, raycastTarget: false);
    }

    /// <summary>The panel over the window, hidden until a sale's details are asked for.</summary>
    public static PackageSaleOfferDetailsView Build(GameObject root)
    {
        var overlay = Overlay.Build(root, "Details", new Vector2(540f, 960f), new Vector2(960f, 1720f));
        var view = overlay.Root.AddComponent<PackageSaleOfferDetailsView>();
        var group = overlay.Root.AddComponent<CanvasGroup>();
        var panel = overlay.Panel;
        var banner = Ui.Rect(panel, "Banner", new Vector2(480f, 420f), new Vector2(540f, 720f));
        view.BannerImage = Ui.Image(banner, Color.White, raycastTarget: false);
        view.BannerImage.PreserveAspect = true;
        var title = Ui.Rect(panel, "Title", new Vector2(480f, 830f), new Vector2(880f, 80f));
        view.Title = Ui.Label(title, "Text", "", Theme.FontSize.Header, Theme.Ink);
        view.Title.Bold = true;
        var details = Ui.Rect(panel, "DetailsText", new Vector2(480f, 950f), new Vector2(880f, 150f));
        view.DetailsText = Ui.Label(details, "Text", "", Theme.FontSize.Small, Theme.SoftInk);
        var caption = Ui.Rect(panel, "ContentsCaption", new Vector2(480f, 1060f), new Vector2(880f, 60f));
        Ui.TextLabel(caption, "ui_package_sale_contents", Theme.FontSize.Caption, Theme.Accent).Bold = true;
        var list = Ui.Column(panel, "Rewards", new Vector2(480f, 1290f), new Vector2(880f, 380f), 6f);
        // Starts out empty; DisplayItems fills this column with rows and separators each time the
        // panel is shown.
        view.ScrollViewParent = list.GameObject;
        view.CloseButton = overlay.AddReturnButton(new Vector2(480f, 1620f), "close");
        view.CloseButton.OnClick.AddListener(view.Close);
        var animation = overlay.Root.AddComponent<DialogAnimation>();
        // The group sits on the overlay's root, so the fade covers the whole overlay, while the
        // panel alone is the animation's body.
        animation.CanvasGroup = group;
        animation.DialogBody = panel.Transform;
        view.DialogAnimation = animation;
        return view;
    }
}
