using System.Numerics;

namespace Kestrune.Platform;

/// <summary>The privacy consent panel of the desktop stand-in: a text and Accept and Decline.</summary>
public static class ConsentPanel
{
    public const string TitleKey = "consent_panel_title";
    public const string BodyKey = "consent_panel_body";
    public const string AcceptKey = "consent_panel_accept";
    public const string DeclineKey = "consent_panel_decline";
    /// <summary>Above the dialogs and the loading curtain: it asks at start-up, while the curtain is still up.</summary>
    public const int SortingOrder = ShellPrefabs.AboveCurtainOrder + 50;

    public static Task<bool> AskAsync()
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var overlay = Overlay.BuildOnCanvas("ConsentPanel", SortingOrder, new Vector2(540f, 960f), new Vector2(940f, 760f),
            new Color(0f, 0f, 0f, 0.6f));
        var (root, panel) = (overlay.Root, overlay.Panel);
        EngineObject.DontDestroyOnLoad(root);
        Ui.Header(panel, 940f, TitleKey);
        var body = Ui.Rect(panel, "Body", new Vector2(470f, 340f), new Vector2(840f, 420f));
        Ui.TextLabel(body, BodyKey, Theme.FontSize.Body - 2f, Theme.Ink, TextAnchor.UpperLeft);
        // Declining is the way back: the back key answers it, as a phone's back key would.
        Ui.Button(panel, "Decline", new Vector2(250f, 660f), new Vector2(380f, 130f), ButtonStyle.Neutral, DeclineKey)
            .AsBackTarget().OnClick.AddListener(() => Finish(false));
        Ui.Button(panel, "Accept", new Vector2(690f, 660f), new Vector2(380f, 130f), ButtonStyle.Primary, AcceptKey)
            .OnClick.AddListener(() => Finish(true));
        return answer.Task;

        void Finish(bool accepted)
        {
            EngineObject.Destroy(root);
            answer.TrySetResult(accepted);
        }
    }
}
