/*
 * Shows a modal overlay with the user's id and returns a task that completes when it is dismissed.
 * The close button and a tap outside both run the local Close, which completes the task, then
 * clears Current and destroys the overlay.
 */
using System.Numerics;

namespace Kestrune.Platform;

/// <summary>The offerwall modal for the player's user code.</summary>
public sealed class OfferwallPanel : IOfferwallView
{
    public const string TitleFormatKey = "offerwall_standin_title_format";
    public const string BodyKey = "offerwall_standin_body";

    private static readonly Vector2 PanelSize = new(960f, 1200f);

    public static GameObject? Current { get; private set; }

    [ResetOnRun]
    private static void ResetRunState() => Current = null;

    public Task ShowAsync(string userId)
    {
        // Without asynchronous continuations, the awaiting caller could resume inside Close,
        // before the root is destroyed.
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var overlay = Overlay.BuildOnCanvas("Offerwall", StandInLayer.SortingOrder, new Vector2(540f, 960f), PanelSize);
        var (root, panel) = (overlay.Root, overlay.Panel);
        EngineObject.DontDestroyOnLoad(root);
        Current = root;
        Ui.FormattedLabel(Ui.Rect(panel, "Title", new Vector2(480f, 100f), new Vector2(880f, 110f)), TitleFormatKey, Theme.FontSize.Header,
            Theme.Ink).SetArgs(userId);
        Ui.TextLabel(Ui.Rect(panel, "Body", new Vector2(480f, 500f), new Vector2(860f, 600f)), BodyKey, Theme.FontSize.Body, Theme.Ink,
            TextAnchor.UpperLeft);
        overlay.AddReturnButton(new Vector2(480f, 1080f), "close").OnClick.AddListener(Close);
        overlay.Outside.OnClick.AddListener(Close);
        return closed.Task;

        void Close()
        {
            // Only the first close passes; a second finds the task completed and returns.
            if (!closed.TrySetResult()) return;
            // A later ShowAsync may have replaced Current, which must then stay.
            if (Current == root) Current = null;
            EngineObject.Destroy(root);
        }
    }
}
