/*
 * Builds the screen's overlay in code: title, body text, Quit and Restore, then the model and the
 * presenter that drives them. The body starts empty, and both buttons start in their two-button
 * places; DamagedServerDataView.Show fills in the text and hides or moves buttons to suit the
 * notice.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Login;

/// <summary>Builds the damaged-database screen with the kit; it draws above the loading curtain.</summary>
public static class DamagedServerDataScene
{
    private static readonly Vector2 PanelSize = new(960f, 1100f);
    private static readonly Vector2 ButtonSize = new(400f, 130f);

    public static void Build()
    {
        var overlay = Overlay.BuildOnCanvas("DamagedServerData", ShellPrefabs.AboveCurtainOrder, new Vector2(540f, 960f), PanelSize, Theme.Backdrop);
        var panel = overlay.Panel;
        var view = overlay.Root.AddComponent<DamagedServerDataView>();
        // No texts can have been loaded yet: every label carries its built-in text.
        view.Title = Ui.Header(panel, PanelSize.X, DamagedServerDataTexts.TitleKey);
        view.Title.GetComponent<TextLabel>()!.Fallback = DamagedServerDataTexts.Title;
        view.Body = Ui.Label(Ui.Rect(panel, "Body", new Vector2(480f, 560f), new Vector2(860f, 700f)), "Text", "", Theme.FontSize.Body - 4f,
            Theme.Ink, TextAnchor.UpperLeft);
        view.Body.Wrap = true;
        view.QuitButton = Ui.Button(panel, "Quit", new Vector2(250f, 980f), ButtonSize, ButtonStyle.Neutral, DamagedServerDataTexts.QuitKey).AsBackTarget();
        view.QuitButton.GetComponentInChildren<TextLabel>()!.Fallback = DamagedServerDataTexts.Quit;
        // The button centres, 250 and 710, lie evenly about the panel's middle at 480. At 400 wide
        // they span 50 to 450 and 510 to 910, leaving a gap of 60.
        view.RestoreButton = Ui.Button(panel, "Restore", new Vector2(710f, 980f), ButtonSize, ButtonStyle.Primary, DamagedServerDataTexts.RestoreKey);
        view.RestoreButton.GetComponentInChildren<TextLabel>()!.Fallback = DamagedServerDataTexts.Restore;
        var model = overlay.Root.AddComponent<DamagedServerDataModel>();
        var presenter = overlay.Root.AddComponent<DamagedServerDataPresenter>();
        // Both must be set before Start runs, as it returns at once when either is null.
        presenter.Model = model;
        presenter.View = view;
    }
}
