using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

/// <summary>Shared by the three transfer dialogs: closing from their own body buttons.</summary>
public abstract class MigrationDialogModel<TBody> : CommonDialogModel<TBody>
{
    /// <summary>Closes the dialog with <paramref name="afterClose"/> once, as a framework button would.</summary>
    public void CloseWith(Action? afterClose)
    {
        if (!IsButtonsActive)
        {
            return;
        }
        DeactivateButtons();
        CloseDialog(afterClose);
    }
}
