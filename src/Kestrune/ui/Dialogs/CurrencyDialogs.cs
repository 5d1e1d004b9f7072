/*
 * Drives the currency dialogs: reviewing or confirming a use, converting a shortage into gems, and
 * going to the gem shop. For the use and missing dialogs, a static method on the model loads the
 * scene additively and its callback sets the body and buttons; the view then fills its rows in
 * CurrencyRows.All order and stacks the visible ones. The orbs dialog instead prepares its buttons
 * in Init and shows a single row. CurrencyRowView supplies the rows for all three.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>One currency row: its icon, and the amount before and after a use (or what is missing).</summary>
public sealed class CurrencyRowView : ScriptBehaviour
{
    public GameObject? CurrencyIcon { get; set; }
    public Text? BeforeText { get; set; }
    public GameObject? ArrowIcon { get; set; }
    public Text? AfterText { get; set; }

    /// <summary>
    /// Visibility is read from the icon, because SetShown switches it together with the "before"
    /// text.
    /// </summary>
    public bool IsShown => CurrencyIcon?.ActiveSelf ?? false;

    /// <summary>
    /// Fills both sides of the arrow for a nonzero use; otherwise hides the row and leaves its
    /// texts unchanged.
    /// </summary>
    public void ShowUse(UseAmountData use)
    {
        var shown = use.UseAmount != 0;
        SetShown(shown, arrow: true);
        if (!shown) return;
        if (BeforeText is not null) BeforeText.Value = CurrencyRows.Amount(use.CurrentOwnedAmount);
        if (AfterText is not null)
        {
            AfterText.Value = CurrencyRows.Amount(use.AfterUseAmount);
            // Red marks a use the owned amount can't cover; the normal ink is restored explicitly
            // because a row may be filled again.
            AfterText.Color = use.IsMissing ? new Color(0.85f, 0.2f, 0.2f) : new Color(0.25f, 0.17f, 0.1f);
        }
    }

    /// <summary>
    /// Reuses the "before" text for the shortage, so the row has no arrow or second amount. By
    /// default a shortage of zero hides it.
    /// </summary>
    public void ShowMissing(long missing, bool alwaysShown = false)
    {
        var shown = alwaysShown || missing != 0;
        SetShown(shown, arrow: false);
        if (shown && BeforeText is not null) BeforeText.Value = CurrencyRows.Amount(missing);
    }

    /// <summary>
    /// The row object stays active and only its parts are switched, so its position can still be
    /// read and changed.
    /// </summary>
    private void SetShown(bool shown, bool arrow)
    {
        CurrencyIcon?.SetActive(shown);
        BeforeText?.GameObject.SetActive(shown);
        ArrowIcon?.SetActive(shown && arrow);
        AfterText?.GameObject.SetActive(shown && arrow);
    }

    /// <summary>Moves the shown rows together, from the first row's place down.</summary>
    public static void Stack(IReadOnlyList<CurrencyRowView> rows)
    {
        if (rows.Count == 0) return;
        // The first row's position is the anchor even when that row is hidden. Stack never moves
        // it elsewhere, since a shown first row lands at top + 0, so repeated calls give the same
        // layout.
        var top = rows[0].RectTransform.AnchoredPosition.Y;
        // The row height is rowHeight - 8, so adding 8 gives the spacing BuildRows used, 78 by
        // default.
        var step = rows.Count > 1 ? rows[1].RectTransform.SizeDelta.Y + 8 : 0;
        var shown = 0;
        foreach (var row in rows)
        {
            if (!row.IsShown) continue;
            // Post-increment gives the first shown row offset zero. If only rows 1 and 4 are
            // shown, they take the places of rows 0 and 1.
            row.RectTransform.AnchoredPosition = row.RectTransform.AnchoredPosition with { Y = top + shown++ * step };
        }
    }

    /// <summary>
    /// One icon per entry of CurrencyRows.All, in the same order; the length also sets how many
    /// rows BuildRows makes.
    /// </summary>
    private static readonly string[] Icons = ["receive_currency_1", "receive_currency_2", "ic_ticket_1", "ic_ticket_2", "ic_ticket_3"];

    /// <summary>The five rows (gold, gems, three ticket kinds) one under another.</summary>
    internal static CurrencyRowView[] BuildRows(GameObject body, float top, float rowHeight = 78f)
    {
        var rows = new CurrencyRowView[Icons.Length];
        var ink = new Color(0.25f, 0.17f, 0.1f);
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows are spaced by rowHeight but are 8 shorter, which leaves the gap between them.
            var row = Ui.Rect(body, "Row" + i, new Vector2(400, top + i * rowHeight), new Vector2(760, rowHeight - 8));
            var view = row.AddComponent<CurrencyRowView>();
            // The vertical centre of the row: 78 / 2 - 4 = 35, half of its height of 70. The other
            // parts use the same value.
            var icon = Ui.Rect(row, "Icon", new Vector2(60, rowHeight / 2f - 4), new Vector2(64, 64));
            var image = Ui.Image(icon, Color.White, raycastTarget: false);
            image.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(Icons[i]) ?? KitArt.Panel;
            image.PreserveAspect = true;
            view.CurrencyIcon = icon;
            var before = Ui.Rect(row, "Before", new Vector2(270, rowHeight / 2f - 4), new Vector2(260, 64));
            view.BeforeText = Ui.Label(before, "Text", "", 44, ink, TextAnchor.MiddleRight);
            var arrow = Ui.Rect(row, "Arrow", new Vector2(450, rowHeight / 2f - 4), new Vector2(70, 64));
            Ui.Label(arrow, "Text", "→", 44, ink);
            view.ArrowIcon = arrow;
            var after = Ui.Rect(row, "After", new Vector2(620, rowHeight / 2f - 4), new Vector2(260, 64));
            view.AfterText = Ui.Label(after, "Text", "", 44, ink, TextAnchor.MiddleRight);
            view.AfterText.Bold = true;
            rows[i] = view;
        }
        return rows;
    }
}

/// <summary>"CommonDialogCurrencyUse": per currency and ticket kind, the amount before and after a use.</summary>
public sealed class CommonDialogCurrencyUseModel : CommonDialogModel<CommonDialogCurrencyUseArgs>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogCurrencyUse;

    /// <summary>The review of a completed decoration purchase.</summary>
    public static void DisplayCurrencyUseReviewDialog(IReadOnlyDictionary<Currency, UseAmountData>? currencyUseDictionary,
        IReadOnlyDictionary<Masterdata.DecorationTicketType, UseAmountData>? ticketUseDictionary, Action? onConfirm) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogCurrencyUse, LoadSceneMode.Additive, model =>
        {
            // The callback receives the loaded scene's model, so the scene name and this cast must
            // agree.
            var dialog = (CommonDialogCurrencyUseModel)model;
            dialog.Body = new CommonDialogCurrencyUseArgs(Text("deco_purchase_complete_header"), currencyUseDictionary, ticketUseDictionary);
            // The purchase is already complete, so there is only an OK button and nothing to
            // cancel.
            dialog.ButtonArray = [CommonDialogButtonData.Ok(null, onConfirm)];
        });

    /// <summary>Confirms a gem payment: owned gems before and after.</summary>
    public static void DisplayConfirmGemUseDialog(int useGemCount, Action? onConfirm) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogCurrencyUse, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogCurrencyUseModel)model;
            // Without loaded user data the owned amount counts as zero.
            var owned = UserDatas.UserData.Instance?.user?.TotalGems ?? 0;
            // Only gems get an entry, so the other four rows find a default value and hide, and
            // Stack moves the gem row up to the first place.
            dialog.Body = new CommonDialogCurrencyUseArgs(Text("confirm_use_gems"),
                new Dictionary<Currency, UseAmountData> { [Currency.Gems] = new(owned, useGemCount) }, null);
            dialog.ButtonArray = [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(null, onConfirm)];
        });

    internal static string Text(string key) => Texts.Get(key);
}

/// <summary>
/// Fills the use rows from the body's two dictionaries, then closes the gaps left by unused
/// currencies.
/// </summary>
public sealed class CommonDialogCurrencyUseView : CommonDialogView<CommonDialogCurrencyUseArgs>
{
    public Text? DialogText { get; set; }
    /// <summary>
    /// Expected in CurrencyRows.All order, because DisplayBody matches them by index.
    /// </summary>
    public CurrencyRowView[] Rows { get; set; } = [];

    public override void DisplayBody(CommonDialogCurrencyUseArgs? body)
    {
        if (body is null) return;
        if (DialogText is not null) DialogText.Value = body.DialogText;
        // Bounded by both lists, so a scene with fewer rows, or none, is filled as far as it goes.
        for (var i = 0; i < Rows.Length && i < CurrencyRows.All.Count; i++)
        {
            Rows[i].ShowUse(CurrencyRows.All[i].Find(body.CurrencyUseDictionary, body.TicketUseDictionary));
        }
        // Must follow the loop, since ShowUse decides which rows are visible.
        CurrencyRowView.Stack(Rows);
    }
}

public sealed class CommonDialogCurrencyUsePresenter
    : CommonDialogPresenter<CommonDialogCurrencyUseModel, CommonDialogCurrencyUseView, CommonDialogCurrencyUseArgs>
{
}

/// <summary>"CommonDialogCurrencyMissing": what a decoration purchase lacks and the gems that cover all of it.</summary>
public sealed class CommonDialogCurrencyMissingModel : CommonDialogModel<CommonDialogCurrencyMissingData>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogCurrencyMissing;

    /// <summary>Cancel, and OK labelled with the gems the conversion costs, continuing with the converted use.</summary>
    public static void Display(CommonDialogCurrencyMissingData data, Action<CurrencyUseData> onConvert) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogCurrencyMissing, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogCurrencyMissingModel)model;
            dialog.Body = data;
            // The gem cost is formatted into the label when the dialog opens, so the player sees
            // the price on the button itself.
            var okText = Localization.SafeFormat(CommonDialogCurrencyUseModel.Text("complete_use_gems"), data.AmountOfGemsNeededToConvert);
            // OK passes on the use already converted to gems, not the original one; Cancel never
            // calls onConvert.
            dialog.ButtonArray = [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(okText, () => onConvert(data.CurrencyUseWithGems))];
        });
}

/// <summary>
/// Shows only the shortages, so currencies the player has enough of drop out of the list, and puts
/// the total gem price beneath them in its own text.
/// </summary>
public sealed class CommonDialogCurrencyMissingView : CommonDialogView<CommonDialogCurrencyMissingData>
{
    public CurrencyRowView[] Rows { get; set; } = [];
    public RichText? GemUseText { get; set; }

    public override void DisplayBody(CommonDialogCurrencyMissingData? body)
    {
        if (body is null) return;
        for (var i = 0; i < Rows.Length && i < CurrencyRows.All.Count; i++)
        {
            var row = CurrencyRows.All[i];
            // The purchase always names gold, gems and the three ticket kinds; a missing one reads as nothing missing.
            var use = row.Find(body.CurrencyUseDictionary, body.TicketUseDictionary);
            Rows[i].ShowMissing(use.MissingAmount);
        }
        CurrencyRowView.Stack(Rows);
        if (GemUseText is not null)
        {
            // The sprite tag puts an icon before the number, which is written without the digit
            // grouping that CurrencyRows.Amount applies in the rows.
            GemUseText.Value = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"currency_2\"> {0}", body.AmountOfGemsNeededToConvert);
        }
    }
}

public sealed class CommonDialogCurrencyMissingPresenter
    : CommonDialogPresenter<CommonDialogCurrencyMissingModel, CommonDialogCurrencyMissingView, CommonDialogCurrencyMissingData>
{
}

/// <summary>"CommonDialogOrbsMissing": how many gems are missing, and the way to the gem shop.</summary>
public sealed class CommonDialogOrbsMissingModel : CommonDialogModel<Common.Header.CommonDialogOrbsMissingData>, IDialogOrbsMissingModel
{
    /// <summary>
    /// Must be set before Init runs, because Init copies it; a later change doesn't reach the
    /// button.
    /// </summary>
    public Action? OnCompletePurchase { get; set; }

    public override string UnloadSceneName => SceneName.CommonDialogOrbsMissingSceneName;

    protected override void Init()
    {
        // With the return button off, the dialog offers just Cancel and the way to the shop.
        IsReturnButtonActive = false;
        var onComplete = OnCompletePurchase;
        ButtonArray =
        [
            CommonDialogButtonData.Cancel(),
            CommonDialogButtonData.Ok(CommonDialogCurrencyUseModel.Text("continue_to_purchase"), () =>
                SceneLoader.TransitionToScene(SceneName.PurchaseGems, LoadSceneMode.Additive, shop =>
                {
                    // The shop is reached through its interface; a model that doesn't implement it
                    // still opens, but without the callback.
                    if (shop is IPurchaseGemsModel gems)
                    {
                        // The callback is handed on to the shop and runs on its close, not when OK
                        // is pressed here.
                        gems.OnClose = onComplete;
                    }
                })),
        ];
    }
}

public sealed class CommonDialogOrbsMissingView : CommonDialogView<Common.Header.CommonDialogOrbsMissingData>
{
    public CurrencyRowView? MissingOrbsDisplay { get; set; }
    public Text? Message { get; set; }

    public override void DisplayBody(Common.Header.CommonDialogOrbsMissingData? body)
    {
        // A null body counts as zero, and alwaysShown keeps the row visible even then, as it is
        // the only row in this dialog.
        MissingOrbsDisplay?.ShowMissing(body?.MissingOrbCount ?? 0, alwaysShown: true);
    }
}

public sealed class CommonDialogOrbsMissingPresenter
    : CommonDialogPresenter<CommonDialogOrbsMissingModel, CommonDialogOrbsMissingView, Common.Header.CommonDialogOrbsMissingData>
{
}
