using Kestrune.Engine;

namespace Kestrune.Login;

/// <summary>The damaged-database screen: what is wrong and where, the backup on offer, Restore and Close.</summary>
public sealed class DamagedServerDataView : ScriptBehaviour
{
    public Text? Title { get; set; }
    public Text? Body { get; set; }
    public KSButton? RestoreButton { get; set; }
    public KSButton? QuitButton { get; set; }

    public void Show(DamagedServerDataModel model)
    {
        var notice = model.Notice;
        if (Body is not null) Body.Value = DamagedServerDataTexts.Body(notice, model.RestoreFailed);
        if (RestoreButton is not null)
        {
            RestoreButton.GameObject.SetActive(notice?.RestoreBackupAndStart is not null);
            RestoreButton.Interactable = model.CanRestore;
        }
    }
}
