/*
 * Lays out the unlocked contents and their summary. DisplayBody chooses a layout, a size provider
 * and a container from the content type and count, then creates and initialises one icon view per
 * content in that container. It ends by setting the summary text and passing the size data to the
 * dialog.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

public sealed class CommonDialogUnlockContentView : CommonDialogView<UnlockedContentData>
{
    public const float CellWidth = 250f;

    /// <summary>The label above the contents (the least form's only text).</summary>
    public Text? Summary { get; set; }
    public GameObject? HorizontalGrid { get; set; }
    public GameObject? ScrollViewGrid { get; set; }
    public GameObject? BannerParent { get; set; }

    public UnlockDialogLayout Layout { get; private set; }
    public DialogSizeDataBaseProvider? SizeData { get; private set; }
    public IReadOnlyList<CommonDialogUnlockContentIconBaseView> Icons => _icons;

    private readonly List<CommonDialogUnlockContentIconBaseView> _icons = [];

    public override void DisplayBody(UnlockedContentData? body)
    {
        // A null body leaves the containers, layout and size as they were.
        if (body is null) return;
        // All three are switched off first because they overlap; only the chosen one comes back
        // on.
        HorizontalGrid?.SetActive(false);
        ScrollViewGrid?.SetActive(false);
        BannerParent?.SetActive(false);
        var contents = body.UnlockableContentList;
        GameObject? container;
        // Package sales are tested before the count, so even a single one gets the banner layout.
        if (body.Type == UnlockContentType.PackageSale)
        {
            Layout = UnlockDialogLayout.Banner;
            SizeData = new DialogSizeMoreThanThreeItemsDataProvider();
            container = BannerParent;
        }
        else if (contents.Count < 3)
        {
            Layout = UnlockDialogLayout.Grid;
            SizeData = new DialogSizeUpToThreeItemsDataProvider();
            container = HorizontalGrid;
        }
        else
        {
            Layout = UnlockDialogLayout.Scroll;
            SizeData = new DialogSizeMoreThanThreeItemsDataProvider();
            container = ScrollViewGrid;
        }
        container?.SetActive(true);
        if (container is not null)
        {
            var perRow = Layout == UnlockDialogLayout.Banner ? 1 : 3;
            var rowHeight = Layout == UnlockDialogLayout.Banner ? 240f : 280f;
            for (var i = 0; i < contents.Count; i++)
            {
                // Number of contents in this row: with five contents, i = 4 is in the second row,
                // which holds min(3, 5 - 3) = 2.
                var inRow = Math.Min(perRow, contents.Count - i / perRow * perRow);
                // Centres each row on x = 400, short ones too. A full row sits at 150, 400 and
                // 650; the two left over from five sit at 275 and 525. Banners stay at 400.
                var x = 400f + (i % perRow - (inRow - 1) / 2f) * (Layout == UnlockDialogLayout.Banner ? 0 : CellWidth);
                var view = CommonDialogUnlockContentIconBaseView.Create(body.Type, container, new Vector2(x, rowHeight / 2f + i / perRow * rowHeight));
                view.Init(contents[i]);
                _icons.Add(view);
            }
        }
        if (Summary is not null)
        {
            // Without localization the label falls back to the type and count, such as Recipe ×2.
            Summary.Value = Localization.Instance?.GetUnlockContentLabel(body) ?? $"{body.Type} ×{contents.Count}";
        }
        // The size is set even when no container was there to fill.
        SetDialogPositionAndSizeData(SizeData);
    }
}
