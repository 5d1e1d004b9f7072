/*
 * Draws the model's state onto the widgets that DamagedServerDataScene assigned. Show runs at the
 * start and on each model change, so it must give the same result when repeated.
 */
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
        // The title is touched only for a start problem; otherwise the damage title from the scene
        // stays.
        if (notice?.StartProblem is not null && Title?.GetComponent<TextLabel>() is { } title)
        {
            title.Key = DamagedServerDataTexts.StartFailedTitleKey;
            title.Fallback = DamagedServerDataTexts.TitleFor(notice);
            Title!.Value = title.Fallback;
        }
        var canOffer = notice?.RestoreBackupAndStart is not null;
        if (RestoreButton is not null)
        {
            RestoreButton.GameObject.SetActive(canOffer);
            // During a restore the button stays visible but cannot be pressed, which stops a
            // second run.
            RestoreButton.Interactable = model.CanRestore;
        }
        if (QuitButton is not null && !canOffer)
        {
            // Alone, the way out sits in the middle of the panel.
            var parent = QuitButton.RectTransform.Parent?.SizeDelta.X ?? QuitButton.RectTransform.AnchoredPosition.X * 2f;
            // A panel 960 wide gives X = 480. Without a parent, the doubled X is halved again and
            // the button stays put.
            QuitButton.RectTransform.AnchoredPosition = QuitButton.RectTransform.AnchoredPosition with { X = parent / 2f };
        }
    }
}
