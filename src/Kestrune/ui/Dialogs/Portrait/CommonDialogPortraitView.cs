/*
 * Copies the body's text into the top label, if the scene builder assigned one.
 */
using Kestrune.Engine;

namespace Kestrune;

public sealed class CommonDialogPortraitView : CommonDialogView<CommonDialogPortraitData>
{
    public Text? TextTop { get; set; }

    public override void DisplayBody(CommonDialogPortraitData body)
    {
        if (TextTop is not null) TextTop.Value = body.TextTop;
    }
}
