/*
 * Shows an error text as a toast that fades out by itself. Build creates the objects, Initialize
 * makes the toast invisible, and each Display call sets the text, fits the height and restarts the
 * fade. The running fade is kept in a field so the next message can stop it.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Tweening;

namespace Kestrune.Common.Header;

/// <summary>The error toast of the persistent layer: shows a text, holds it 1 s, fades it over 1 s.</summary>
public sealed class OperationErrorView : ScriptBehaviour
{
    public const float HoldSecs = 1f;
    public const float FadeSecs = 1f;
    private const float VerticalPadding = 48f;

    public CanvasGroup? Group { get; set; }
    public Text? Message { get; set; }
    public AudioClip? AppearSound { get; set; }

    /// <summary>Expands the text's macros; the text-tag expander plugs in here.</summary>
    public static Func<string, string> ExpandMacros { get; set; } = text => text;

    /// <summary>
    /// The expander is static and would outlive a run, so it goes back to returning the text
    /// unchanged.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() => ExpandMacros = text => text;

    private Engine.Tweening.Tween? _fade;

    public void Initialize()
    {
        if (Group is not null)
        {
            Group.Alpha = 0f;
        }
    }

    /// <summary>
    /// An empty message or a missing part returns early and leaves a toast already on screen as it
    /// is.
    /// </summary>
    public void Display(string? errorMsg)
    {
        if (string.IsNullOrEmpty(errorMsg) || Group is null || Message is null)
        {
            return;
        }
        GameObject.SetActive(true);
        SoundManager.Instance.PlaySoundEffect(AppearSound);
        Message.Value = ExpandMacros(errorMsg);
        var size = RectTransform.SizeDelta;
        // Measured after the text is set, as the height depends on it. Width 920 leaves 824 for
        // the text; a text 100 high gives a toast of 148.
        RectTransform.SizeDelta = new Vector2(size.X, Message.GetPreferredHeight(size.X - 2 * VerticalPadding) + VerticalPadding);
        // An older fade would go on lowering the alpha of the new message.
        _fade?.Kill();
        Group.Alpha = 1f;
        var group = Group;
        _fade = Engine.Tweening.Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSecs)
            .SetDelay(HoldSecs).SetLink(GameObject);
    }

    internal static OperationErrorView Build(GameObject parent)
    {
        var toast = Ui.Rect(parent, "OperationError", new Vector2(540, 1500), new Vector2(920, 140));
        Ui.Panel(toast, new Color(0.1f, 0.1f, 0.12f, 0.9f), raycastTarget: false);
        var view = toast.AddComponent<OperationErrorView>();
        view.Group = toast.AddComponent<CanvasGroup>();
        view.Group.BlocksRaycasts = false;
        view.Message = Ui.Label(toast, "Message", "", 38, Color.White);
        return view;
    }
}
