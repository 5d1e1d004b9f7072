/*
 * Shows the user id and transfer code from the dialog's body, and words the closing button
 * according to where the dialog was opened from.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

public sealed class CommonDialogMigrationDisplayCodeView : CommonDialogView<MigrationDisplayCodeData>
{
    public Text? UserIdText { get; set; }
    public Text? MigrationCodeText { get; set; }
    public KSButton? CancelMigrationButton { get; set; }
    public KSButton? ReturnToTitleButton { get; set; }
    public Text? ReturnToTitleButtonText { get; set; }

    public override void DisplayBody(MigrationDisplayCodeData? body)
    {
        // Without a body the widgets keep what the builder gave them.
        if (body is null)
        {
            return;
        }
        if (UserIdText is not null) UserIdText.Value = body.MigrationCredentials.UserId;
        if (MigrationCodeText is not null) MigrationCodeText.Value = body.MigrationCredentials.MigrationCode;
        if (ReturnToTitleButtonText is not null)
        {
            // The label belongs to the data, not to the key the builder gave it.
            string key = body.IsFromLogin ? "close" : "migration_title_button";
            // With a TextLabel the key is replaced, because text written directly could be
            // overwritten when the component applies its old key. A plain Text gets the looked-up
            // string.
            if (ReturnToTitleButtonText.GetComponent<TextLabel>() is { } label)
            {
                label.Key = key;
            }
            else
            {
                ReturnToTitleButtonText.Value = Texts.Get(key);
            }
        }
    }
}
