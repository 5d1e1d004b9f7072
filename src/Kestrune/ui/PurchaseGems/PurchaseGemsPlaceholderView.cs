/*
 * Writes the dialog's string body into the label the scene builder assigned, showing a null body
 * as empty text.
 */
using Kestrune.Engine;

namespace Kestrune;

public sealed class PurchaseGemsPlaceholderView : CommonDialogView<string>
{
    public Text? Message { get; set; }

    public override void DisplayBody(string? body)
    {
        if (Message is not null) Message.Value = body ?? "";
    }
}
