/*
 * Shows one currency amount per row and builds and arranges a set of such rows. BuildRows creates
 * the objects and wires them into the views, then ShowUse or ShowMissing fills a row and decides
 * its visibility. Stack comes last, because it reads that visibility to close the gaps.
 */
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
    /// The icon's active flag stands for the whole row, so a row without an icon counts as hidden
    /// and Stack skips it.
    /// </summary>
    public bool IsShown => CurrencyIcon?.ActiveSelf ?? false;

    public void ShowUse(UseAmountData use)
    {
        // A use of zero hides the row, and its old texts stay in place unseen.
        var shown = use.UseAmount != 0;
        SetShown(shown, arrow: true);
        if (!shown) return;
        if (BeforeText is not null) BeforeText.Value = CurrencyRows.Amount(use.CurrentOwnedAmount);
        if (AfterText is not null)
        {
            AfterText.Value = CurrencyRows.Amount(use.AfterUseAmount);
            // The colour is set on both branches, so a row shown again after a shortage loses its
            // red.
            AfterText.Color = use.IsMissing ? new Color(0.85f, 0.2f, 0.2f) : new Color(0.25f, 0.17f, 0.1f);
        }
    }

    /// <summary>
    /// Puts the missing amount in the "before" text and hides the arrow and "after" text;
    /// alwaysShown keeps a zero visible.
    /// </summary>
    public void ShowMissing(long missing, bool alwaysShown = false)
    {
        var shown = alwaysShown || missing != 0;
        SetShown(shown, arrow: false);
        if (shown && BeforeText is not null) BeforeText.Value = CurrencyRows.Amount(missing);
    }

    /// <summary>
    /// Toggles the parts rather than the row object itself; the arrow and "after" text need both
    /// flags.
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
        var top = rows[0].RectTransform.AnchoredPosition.Y;
        // Adding back the 8 that BuildRows takes off the height restores the row pitch: 70 + 8 =
        // 78. A single row needs no pitch.
        var step = rows.Count > 1 ? rows[1].RectTransform.SizeDelta.Y + 8 : 0;
        var shown = 0;
        foreach (var row in rows)
        {
            if (!row.IsShown) continue;
            // The counter advances only for shown rows: with top 100 and step 78, showing rows 0,
            // 2 and 3 puts them at 100, 178 and 256.
            row.RectTransform.AnchoredPosition = row.RectTransform.AnchoredPosition with { Y = top + shown++ * step };
        }
    }

    /// <summary>
    /// The order must match CurrencyRows.All, since the dialogs pair rows and currencies by index.
    /// </summary>
    private static readonly string[] Icons = ["receive_currency_1", "receive_currency_2", "ic_ticket_1", "ic_ticket_2", "ic_ticket_3"];

    /// <summary>The five rows (gold, gems, three ticket kinds) one under another.</summary>
    internal static CurrencyRowView[] BuildRows(GameObject body, float top, float rowHeight = 78f)
    {
        var rows = new CurrencyRowView[Icons.Length];
        var ink = new Color(0.25f, 0.17f, 0.1f);
        for (var i = 0; i < rows.Length; i++)
        {
            var row = Ui.Rect(body, "Row" + i, new Vector2(400, top + i * rowHeight), new Vector2(760, rowHeight - 8));
            var view = row.AddComponent<CurrencyRowView>();
            var icon = Ui.Rect(row, "Icon", new Vector2(60, rowHeight / 2f - 4), new Vector2(64, 64));
            var image = Ui.Image(icon, Color.White, raycastTarget: false);
            // A sprite that fails to load as null is replaced by the panel art.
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
