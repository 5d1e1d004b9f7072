/*
 * Holds the two buttons that the scene builder assigns and the presenter listens to; the body data
 * carries nothing to display.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

public sealed class CommonDialogMigrationStartView : CommonDialogView<CommonDialogMigrationStartData>
{
    public KSButton? DisplayWarningButton { get; set; }
    public KSButton? GenerateCodeButton { get; set; }

    public override void DisplayBody(CommonDialogMigrationStartData? body)
    {
    }
}
