using System.Numerics;

namespace Kestrune.Platform;

/// <summary>The store's modal purchase sheet: product and price, Buy, Cancel, and Fail with a chosen reason.</summary>
public sealed class PurchaseSheetPanel : IPurchaseSheet
{
    public const string TitleKey = "store_sheet_title";
    public const string BuyKey = "store_sheet_buy";
    public const string CancelKey = "store_sheet_cancel";
    public const string FailKey = "store_sheet_fail";
    public const string ReasonFormatKey = "store_sheet_fail_reason_format";

    /// <summary>The reasons the sheet can fail with (a cancel has its own button).</summary>
    public static readonly PurchaseFailureReason[] FailReasons =
        Enum.GetValues<PurchaseFailureReason>().Where(r => r != PurchaseFailureReason.UserCancelled).ToArray();

    private static readonly Vector2 SheetCentre = new(540f, 1500f);
    private static readonly Vector2 SheetSize = new(1040f, 760f);

    /// <summary>The sheet on screen, if any (for tests and the sandbox).</summary>
    public static GameObject? Current { get; private set; }

    [ResetOnRun]
    private static void ResetRunState() => Current = null;

    /// <summary>The reason as the player reads it: the same text the game shows for that failure.</summary>
    public static Texts.Ref ReasonText(PurchaseFailureReason reason) =>
        Texts.Of("iap_purchase_error_" + ((int)reason).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public Task<PurchaseSheetAnswer> AskAsync(StoreProduct product)
    {
        var answer = new TaskCompletionSource<PurchaseSheetAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        var overlay = Overlay.BuildOnCanvas("PurchaseSheet", StandInLayer.SortingOrder, SheetCentre, SheetSize);
        var (root, sheet) = (overlay.Root, overlay.Panel);
        EngineObject.DontDestroyOnLoad(root);
        Current = root;
        Ui.Header(sheet, SheetSize.X, TitleKey);
        Ui.Label(Ui.Rect(sheet, "Product", new Vector2(520f, 170f), new Vector2(960f, 90f)), "Text", product.Metadata.LocalizedTitle,
            Theme.FontSize.Title, Theme.Ink).Bold = true;
        Ui.Label(Ui.Rect(sheet, "Price", new Vector2(520f, 260f), new Vector2(960f, 80f)), "Text",
            StandInLayer.PriceText(product.Metadata.LocalizedPrice, product.Metadata.IsoCurrencyCode), Theme.FontSize.Header, Theme.Ink);

        // The reason field: a tap picks the next reason.
        var reasonIndex = Array.IndexOf(FailReasons, PurchaseFailureReason.PaymentDeclined);
        var reasonRect = Ui.Rect(sheet, "Reason", new Vector2(330f, 400f), new Vector2(600f, 100f));
        Ui.Panel(reasonRect, Theme.RowFill);
        var reason = Ui.FormattedLabel(reasonRect, ReasonFormatKey, Theme.FontSize.Small, Theme.Ink);
        reason.SetArgs(ReasonText(FailReasons[reasonIndex]));
        reasonRect.AddComponent<KSButton>().OnClick.AddListener(() =>
        {
            reasonIndex = (reasonIndex + 1) % FailReasons.Length;
            reason.SetArgs(ReasonText(FailReasons[reasonIndex]));
        });
        Ui.Button(sheet, "Fail", new Vector2(840f, 400f), new Vector2(320f, 100f), ButtonStyle.Danger, FailKey, Theme.FontSize.Body)
            .OnClick.AddListener(() => Finish(PurchaseSheetAnswer.Fail(FailReasons[reasonIndex])));
        // Cancelling is the way back, also for a tap outside the sheet and the back key.
        Ui.Button(sheet, "Cancel", new Vector2(270f, 600f), new Vector2(440f, 130f), ButtonStyle.Neutral, CancelKey)
            .AsBackTarget().OnClick.AddListener(() => Finish(PurchaseSheetAnswer.Cancel));
        overlay.Outside.OnClick.AddListener(() => Finish(PurchaseSheetAnswer.Cancel));
        Ui.Button(sheet, "Buy", new Vector2(770f, 600f), new Vector2(440f, 130f), ButtonStyle.Primary, BuyKey)
            .OnClick.AddListener(() => Finish(PurchaseSheetAnswer.Buy));
        return answer.Task;

        void Finish(PurchaseSheetAnswer chosen)
        {
            if (!answer.TrySetResult(chosen)) return;
            if (Current == root) Current = null;
            EngineObject.Destroy(root);
        }
    }
}
