using System.Numerics;

namespace Kestrune.Platform;

/// <summary>The privacy consent panel of the desktop stand-in: a text and Accept and Decline.</summary>
public static class ConsentPanel
{
    public const string TitleKey = "consent_panel_title";
    public const string BodyKey = "consent_panel_body";
    public const string AcceptKey = "consent_panel_accept";
    public const string DeclineKey = "consent_panel_decline";
    /// <summary>Above the dialogs, below the curtain.</summary>
    public const int SortingOrder = 850;

    public static Task<bool> AskAsync()
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var root = Ui.Canvas("ConsentPanel", SortingOrder);
        EngineObject.DontDestroyOnLoad(root);
        Ui.Image(Ui.Stretched(root, "Dim"), new Color(0f, 0f, 0f, 0.6f));
        var panel = Ui.Rect(root, "Panel", new Vector2(540f, 960f), new Vector2(940f, 760f));
        Ui.Panel(panel, new Color(0.99f, 0.97f, 0.93f));
        var title = Ui.Rect(panel, "Title", new Vector2(470f, 80f), new Vector2(860f, 90f));
        Ui.Label(title, "Text", CommonDialogTexts.Lookup(TitleKey), 50, new Color(0.3f, 0.2f, 0.1f)).Bold = true;
        var body = Ui.Rect(panel, "Body", new Vector2(470f, 340f), new Vector2(840f, 420f));
        Ui.Label(body, "Text", CommonDialogTexts.Lookup(BodyKey), 38, new Color(0.2f, 0.15f, 0.1f), TextAnchor.UpperLeft);
        Button(panel, "Decline", new Vector2(250f, 660f), new Color(0.55f, 0.55f, 0.58f), DeclineKey, () => Finish(false));
        Button(panel, "Accept", new Vector2(690f, 660f), new Color(0.36f, 0.68f, 0.38f), AcceptKey, () => Finish(true));
        return answer.Task;

        void Finish(bool accepted)
        {
            EngineObject.Destroy(root);
            answer.TrySetResult(accepted);
        }
    }

    private static void Button(GameObject parent, string name, Vector2 centre, Color color, string textKey, Action onClick)
    {
        var go = Ui.Rect(parent, name, centre, new Vector2(380f, 130f));
        Ui.Panel(go, color);
        Ui.Label(go, "Text", CommonDialogTexts.Lookup(textKey), 44, Color.White);
        go.AddComponent<KSButton>().onClick.AddListener(onClick);
    }
}
