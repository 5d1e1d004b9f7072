/*
 * Builds and plays the report as one timed sequence. Create lays out the overlay with its three
 * figure sections, Init puts everything into the hidden state, and Show fills in the texts and
 * runs the tween chain that slides the panel in, counts each figure up, fades in the earlier
 * figures and lastly enables OK. Close fades the panel out, goes back through Init and then calls
 * OnClose. These methods share the same scene objects, so a change to an active flag or alpha in
 * one of them has to fit the others.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>
/// The report of the shop's closed hours on the first visit of a game day: the day's takings, units sold and best
/// seller, each counted up in turn with its new-record mark, beside the best figures before; OK closes it.
/// </summary>
public sealed class SalesRecordView : ScriptBehaviour
{
    public const string HeaderKey = "ui_home_sales_record";
    public const string PlayDaysKey = "ui_home_play_days";
    public const string NewRecordKey = "ui_home_sales_new_record";
    public const string PreviousKey = "ui_home_sales_previous";
    public const float SectionSecs = 0.3f;
    public const float SectionHoldSecs = 0.25f;

    /// <summary>
    /// The panel inside the overlay, which slides and fades; _canvas is the overlay's own root and
    /// holds the tap block too.
    /// </summary>
    private GameObject _root = null!;
    private CanvasGroup _rootGroup = null!;
    private RectTransform _rootTransform = null!;
    private Image _tapBlock = null!;
    private TextLabel _playDays = null!;
    private KSButton _okButton = null!;
    private CanvasGroup _okButtonImage = null!;
    /// <summary>
    /// Holds four boxes after Create: the earlier figure of each section, and the earlier best
    /// item's icon and name.
    /// </summary>
    private readonly List<CanvasGroup> _previousPriceContainerArray = [];
    private Section _sales = null!;
    private Section _saleNum = null!;
    private Section _mostExpensive = null!;
    private GameObject _mostExpensiveItemInfo = null!;
    private Image _maxPriceItemImage = null!;
    private TextLabel _maxPriceItemNameText = null!;
    private Image _prevMaxPriceItemImage = null!;
    private TextLabel _prevMaxPriceItemNameText = null!;
    private GameObject _canvas = null!;

    public Action? OnClose { get; set; }

    /// <summary>
    /// Stays true through the closing fade, since Init switches the canvas off after that fade has
    /// ended.
    /// </summary>
    public bool IsShown => _canvas.ActiveSelf;
    public KSButton OkButton => _okButton;
    /// <summary>
    /// Read back from the label, so during the count it gives the figure reached so far and not the
    /// day's total.
    /// </summary>
    public string SalesText => _sales.Value.Value;
    public string SaleNumText => _saleNum.Value.Value;
    public string MostExpensiveText => _mostExpensive.Value.Value;
    public bool IsSalesNewRecordShown => _sales.NewRecord.ActiveSelf;
    /// <summary>
    /// Looks at active flags and not at alpha, so it turns true when the boxes are switched on,
    /// while they are still fading in from 0.
    /// </summary>
    public bool IsPreviousShown => _previousPriceContainerArray.TrueForAll(c => c.GameObject.ActiveSelf);
    public bool IsMostExpensiveItemShown => _mostExpensiveItemInfo.ActiveSelf;

    /// <summary>
    /// Root and Group belong to the same object: Root switches the whole section on, Group fades
    /// it. Value and Previous are labels whose own Value holds the shown string.
    /// </summary>
    private sealed record Section(GameObject Root, CanvasGroup Group, Text Value, Text Previous, GameObject NewRecord);

    public static SalesRecordView Create(string name)
    {
        var overlay = Overlay.BuildOnCanvas(name, Theme.Order.StackedScreen, new Vector2(540, 915), new Vector2(940, 1180));
        var view = overlay.Root.AddComponent<SalesRecordView>();
        // The view component sits on this same root, so hiding the canvas deactivates the view's
        // own object as well.
        view._canvas = overlay.Root;
        view._tapBlock = overlay.Outside.GetComponent<Image>()!;
        overlay.Outside.SelectedAudioClipName = "None";
        view._root = overlay.Panel;
        view._rootGroup = overlay.Panel.AddComponent<CanvasGroup>();
        view._rootTransform = overlay.Panel.Transform;
        Ui.Header(overlay.Panel, 940, HeaderKey);
        var days = Ui.Rect(overlay.Panel, "PlayDays", new Vector2(470, 170), new Vector2(800, 60));
        view._playDays = Ui.FormattedLabel(days, PlayDaysKey, Theme.FontSize.Caption, Theme.SoftInk);
        view._sales = view.BuildSection(overlay.Panel, "Sales", 290, "ui_home_sales_total");
        view._saleNum = view.BuildSection(overlay.Panel, "SaleNum", 520, "ui_home_sales_count");
        view._mostExpensive = view.BuildSection(overlay.Panel, "MostExpensive", 750, "ui_home_sales_best");
        view._mostExpensiveItemInfo = Ui.Rect(view._mostExpensive.Root, "ItemInfo", new Vector2(280, 162), new Vector2(520, 64));
        view._maxPriceItemImage = Ui.Image(Ui.Rect(view._mostExpensiveItemInfo, "Icon", new Vector2(30, 32), new Vector2(56, 56)), Color.White, false);
        view._maxPriceItemImage.PreserveAspect = true;
        // The caption key only fills the label for now; SetItem puts the item's own name key in
        // its place before the box is shown for a best seller.
        view._maxPriceItemNameText = Ui.FormattedLabel(Ui.Rect(view._mostExpensiveItemInfo, "Name", new Vector2(290, 32), new Vector2(440, 56)),
            "ui_home_sales_best", Theme.FontSize.Small, Theme.Ink, TextAnchor.MiddleLeft);
        var prevInfo = Ui.Rect(view._mostExpensive.Root, "PreviousItemInfo", new Vector2(705, 162), new Vector2(250, 64));
        view._prevMaxPriceItemImage = Ui.Image(Ui.Rect(prevInfo, "Icon", new Vector2(35, 35), new Vector2(56, 56)), Color.White, false);
        view._prevMaxPriceItemImage.PreserveAspect = true;
        view._prevMaxPriceItemNameText = Ui.FormattedLabel(Ui.Rect(prevInfo, "Name", new Vector2(155, 35), new Vector2(180, 56)),
            "ui_home_sales_best", Theme.FontSize.Tiny, Theme.SoftInk, TextAnchor.MiddleLeft);
        // This box lies beside the section's Previous box and not inside it, so it needs a group
        // of its own to join the same fade.
        view._previousPriceContainerArray.Add(prevInfo.AddComponent<CanvasGroup>());
        // Its only way out: the back key presses it too.
        view._okButton = Ui.Button(overlay.Panel, "Ok", new Vector2(470, 1070), new Vector2(420, 120), ButtonStyle.Primary, "common_dialog_ok")
            .AsBackTarget();
        view._okButtonImage = view._okButton.GameObject.AddComponent<CanvasGroup>();
        return view;
    }

    /// <summary>
    /// Positions are centres, so top + 100 with a height of 200 makes the section begin at top: 290
    /// covers 290 to 490, and the next one at 520 leaves a gap of 30. It also registers the
    /// section's Previous box, which ties it to the instance.
    /// </summary>
    private Section BuildSection(GameObject panel, string name, float top, string captionKey)
    {
        var root = Ui.Rect(panel, name, new Vector2(470, top + 100), new Vector2(860, 200));
        Ui.Panel(root, Theme.RowFill, raycastTarget: false);
        // The caption ends where the new-record mark begins: a long caption shrinks rather than run under the mark.
        Ui.TextLabel(Ui.Rect(root, "Caption", new Vector2(190, 35), new Vector2(340, 56)), captionKey, Theme.FontSize.Small, Theme.SoftInk,
            TextAnchor.MiddleLeft);
        var value = Ui.Label(Ui.Rect(root, "Value", new Vector2(280, 92), new Vector2(520, 76)), "Value", "", Theme.FontSize.Title, Theme.Ink,
            TextAnchor.MiddleLeft);
        value.Bold = true;
        var newRecord = Ui.Rect(root, "NewRecord", new Vector2(470, 40), new Vector2(200, 56));
        Ui.Panel(newRecord, Theme.Danger, raycastTarget: false);
        Ui.TextLabel(newRecord, NewRecordKey, Theme.FontSize.Tiny, Color.White).Bold = true;
        var previous = Ui.Rect(root, "Previous", new Vector2(705, 100), new Vector2(290, 180));
        Ui.TextLabel(Ui.Rect(previous, "Caption", new Vector2(145, 30), new Vector2(290, 50)), PreviousKey, Theme.FontSize.Tiny, Theme.SoftInk);
        var prevValue = Ui.Label(Ui.Rect(previous, "Value", new Vector2(145, 85), new Vector2(290, 60)), "Value", "", Theme.FontSize.Body, Theme.SoftInk);
        _previousPriceContainerArray.Add(previous.AddComponent<CanvasGroup>());
        return new Section(root, root.AddComponent<CanvasGroup>(), value, prevValue, newRecord);
    }

    /// <summary>
    /// Returns the view to its hidden state, and Close runs it again after the fade. Create does
    /// not call it, so whoever builds the view has to do so before the first Show.
    /// </summary>
    public void Init()
    {
        _okButton.GameObject.SetActive(false);
        _okButton.OnClick.AddListener(Close);
        foreach (var section in new[] { _sales, _saleNum, _mostExpensive })
        {
            section.Root.SetActive(false);
        }
        _root.SetActive(false);
        _tapBlock.GameObject.SetActive(false);
        foreach (var container in _previousPriceContainerArray)
        {
            container.GameObject.SetActive(false);
        }
        _canvas.SetActive(false);
    }

    public void Show(SaleInfo saleInfo)
    {
        ArgumentNullException.ThrowIfNull(saleInfo);
        // The player's own day count comes first; the one in the report stands in when no user
        // data is loaded.
        _playDays.SetArgs(UserDatas.UserData.Instance?.user?.login_days ?? saleInfo.LoginDayNum);
        // DisplaySale resets its section's texts at once, but the section appears only when the
        // returned sequence gets its turn in the chain below.
        var sales = DisplaySale(_sales, saleInfo.TotalSales, saleInfo.IsTotalSalesNewRecord);
        var count = DisplaySale(_saleNum, saleInfo.TotalSaleNum, saleInfo.IsTotalSaleNumNewRecord);
        var best = DisplaySale(_mostExpensive, saleInfo.MostExpensiveItemPrice, saleInfo.IsMostExpensiveItemNewRecord);
        // A best price of 0 means there is no best item to name, so the icon and name stay hidden
        // while the section still shows 0.
        var hasBest = saleInfo.MostExpensiveItemPrice != 0;
        _mostExpensiveItemInfo.SetActive(hasBest);
        if (hasBest)
        {
            SetItem(_maxPriceItemImage, _maxPriceItemNameText, saleInfo.MostExpensiveItemId);
        }
        SetPreviousSalesInfo(saleInfo);

        _canvas.SetActive(true);
        // The OK stands from the start, idle and unseen until the figures have counted up: the back key meanwhile
        // has its target here and does nothing, rather than ask to quit the app over the report.
        _okButton.GameObject.SetActive(true);
        _okButton.SetIsInteractable(false);
        _okButton.SetPlaySoundOnClick(KSButton.KSButtonSoundType.None);
        // Hidden through alpha and not through the active flag, because the button must stay
        // active to remain the back key's target.
        _okButtonImage.Alpha = 0f;
        _tapBlock.GameObject.SetActive(true);
        _tapBlock.Color = _tapBlock.Color with { A = 0f };
        _root.SetActive(true);
        _rootGroup.Alpha = 1f;
        // Starts 40 units away from 915, the resting height given in Create, so the tween below
        // ends exactly where the panel was laid out.
        _rootTransform.AnchoredPosition = _rootTransform.AnchoredPosition with { Y = 875 };
        // The slide joins the fade, so the opening takes 0.333 seconds. Each section adds 0.3 of
        // counting and 0.25 of hold, 1.65 for the three, so the callback comes about 1.98 seconds
        // in and OK answers 0.2 seconds after that.
        var hold = Tweens.Sequence()
            .Append(_tapBlock.FadeTo(0.5f, 0.167f))
            .Join(_rootTransform.AnchorPosYTo(915, 0.333f).SetEase(Ease.OutQuad))
            .Append(sales)
            .Append(count)
            .Append(best)
            .AppendCallback(() =>
            {
                // With no earlier sales total there is nothing to compare with, so this fade-in is
                // skipped and only OK appears.
                if (saleInfo.TotalSalesBefore != 0)
                {
                    foreach (var container in _previousPriceContainerArray)
                    {
                        container.GameObject.SetActive(true);
                        container.Alpha = 0f;
                        container.FadeTo(1f, 0.2f).SetLink(container.GameObject);
                    }
                }
                _okButtonImage.FadeTo(1f, 0.2f).SetLink(_okButton.GameObject).OnComplete(() =>
                {
                    // Enabled when the fade has ended, so the report cannot be closed by a press
                    // on a button that is still half visible.
                    _okButton.SetIsInteractable(true);
                    _okButton.SetPlaySoundOnClick(KSButton.KSButtonSoundType.ClickSound);
                });
            })
            .AppendInterval(0.75f)
            .SetLink(GameObject);
        _ = hold;
    }

    /// <summary>
    /// Writes the earlier figures ahead of the animation, so the later callback only has to reveal
    /// boxes that are already filled.
    /// </summary>
    private void SetPreviousSalesInfo(SaleInfo saleInfo)
    {
        _sales.Previous.Value = Texts.Grouped(saleInfo.TotalSalesBefore);
        _saleNum.Previous.Value = Texts.Grouped(saleInfo.TotalSaleNumBefore);
        _mostExpensive.Previous.Value = Texts.Grouped(saleInfo.MostExpensiveItemPriceBefore);
        // SaleInfo gives item id 0 when no earlier best is known, and there is no icon or name to
        // look up for it.
        var hasPrevious = saleInfo.MostExpensiveItemIdBefore != 0;
        _prevMaxPriceItemImage.GameObject.Transform.Parent!.GameObject.SetActive(hasPrevious);
        if (hasPrevious)
        {
            SetItem(_prevMaxPriceItemImage, _prevMaxPriceItemNameText, saleInfo.MostExpensiveItemIdBefore);
        }
    }

    private static void SetItem(Image icon, TextLabel name, int itemId)
    {
        icon.Sprite = ItemIconService.GetItemIcon(itemId);
        // The invariant culture keeps the key the same under every device language: item 1203
        // gives item_name_1203.
        name.Key = "item_name_" + itemId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Clears the section now and returns the rest as a sequence: switch on at alpha 0, fade and
    /// count together, settle, hold. Show must append the result, since the order of the sections
    /// comes from that chain.
    /// </summary>
    private Sequence DisplaySale(Section section, long endValue, bool isNewRecord)
    {
        section.NewRecord.SetActive(false);
        section.Value.Value = Texts.Grouped(0L);
        return Tweens.Sequence()
            .AppendCallback(() =>
            {
                section.Root.SetActive(true);
                section.Group.Alpha = 0f;
            })
            .Append(section.Group.FadeTo(1f, SectionSecs))
            .Join(Tweens.To(() => 0L, v => section.Value.Value = Texts.Grouped(v), endValue, SectionSecs))
            .AppendCallback(() =>
            {
                // Writes the exact total again, so the final figure does not depend on where the
                // last tween step landed. The new-record mark waits for this moment so as not to
                // give the result away during the count.
                section.Value.Value = Texts.Grouped(endValue);
                section.NewRecord.SetActive(isNewRecord);
            })
            .AppendInterval(SectionHoldSecs)
            .SetLink(section.Root);
    }

    public void Close()
    {
        // Disabled before the fade starts, so a second press during the 0.1 seconds does not begin
        // another close.
        _okButton.SetIsInteractable(false);
        _rootGroup.FadeTo(0f, 0.1f).SetLink(GameObject).OnComplete(() =>
        {
            _rootGroup.Alpha = 1f;
            // Hides everything before OnClose runs, so a handler that checks IsShown or opens
            // another screen finds this one already gone.
            Init();
            OnClose?.Invoke();
        });
    }
}
