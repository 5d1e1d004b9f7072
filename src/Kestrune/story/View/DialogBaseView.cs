using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune.StoryScene;

/// <summary>
/// A speech box: sized once to the whole text it will show (so it does not grow while letters appear), kept
/// inside the screen's edges, scaled in when it opens and out when it closes, with the blinking next icon.
/// The component sits on the box's anchor object, which the speaker highlight moves across the screen; the
/// box itself (<see cref="DialogTransform"/>) is a child placed from that anchor, so the screen x of the box is
/// the anchor's x plus the box's own.
/// </summary>
public abstract class DialogBaseView : ScriptBehaviour
{
    public const float MinDialogWidth = 477f;
    public const float MinDialogHeight = 230f;
    public const float OpenStartScale = 0.8f;
    /// <summary>The nearest a balloon's side may come to the screen's left and right edges.</summary>
    public const float LeftScreenEdgeLimit = 16f;
    public const float RightScreenEdgeLimit = 1080f - 16f;

    private Vector2 _defaultPosition;
    private bool _hasDefaultPosition;
    private bool _isNextIconDisabledPermanently;

    public abstract float MaxDialogWidth { get; }
    public abstract Vector2 DialogPadding { get; }

    public RectTransform DialogTransform { get; set; } = null!;
    public RichText Text { get; set; } = null!;
    public NextIconAnimation? NextIcon { get; set; }
    public Image? DialogImage { get; set; }
    public bool ConstrainInsideLeftScreenEdge { get; set; }
    public bool ConstrainInsideRightScreenEdge { get; set; }

    public Vector2 DefaultPosition => _defaultPosition;
    public bool IsNextIconDisabledPermanently => _isNextIconDisabledPermanently;
    public bool IsOpen => DialogTransform.GameObject.ActiveSelf;

    /// <summary>Takes the laid-out position as the base of every edge rule; called once when the scene is built.</summary>
    public void CaptureDefaultPosition()
    {
        _defaultPosition = DialogTransform.AnchoredPosition;
        _hasDefaultPosition = true;
    }

    public void ResizeDialog(string? referenceText)
    {
        if (referenceText is null)
        {
            return;
        }
        if (!_hasDefaultPosition)
        {
            CaptureDefaultPosition();
        }
        var padding = DialogPadding;
        // The width the line takes unwrapped, capped; the height it then takes wrapped at that width.
        float unwrapped = Text.GetPreferredSize(referenceText).X;
        float width = Math.Max(MinDialogWidth, Math.Min(MaxDialogWidth, unwrapped + padding.X));
        float height = Math.Max(MinDialogHeight, Text.GetPreferredSize(referenceText, width - padding.X).Y + padding.Y);
        DialogTransform.SizeDelta = new Vector2(width, height);
        float pivotX = DialogTransform.Pivot.X;
        float anchorX = ReferenceEquals(RectTransform, DialogTransform) ? 0f : RectTransform.AnchoredPosition.X;
        if (ConstrainInsideLeftScreenEdge)
        {
            DialogTransform.AnchoredPosition = _defaultPosition;
            float left = anchorX + _defaultPosition.X - pivotX * width;
            if (left < LeftScreenEdgeLimit)
            {
                DialogTransform.AnchoredPosition = _defaultPosition with { X = _defaultPosition.X + (LeftScreenEdgeLimit - left) };
            }
        }
        if (ConstrainInsideRightScreenEdge)
        {
            DialogTransform.AnchoredPosition = _defaultPosition;
            float right = anchorX + _defaultPosition.X - pivotX * width + width;
            if (right > RightScreenEdgeLimit)
            {
                DialogTransform.AnchoredPosition = _defaultPosition with { X = _defaultPosition.X - (right - RightScreenEdgeLimit) };
            }
        }
    }

    public void AnimateDialogDisplay(float duration, CancellationToken token)
    {
        DialogTransform.LocalScale = new Vector3(OpenStartScale, OpenStartScale, 1f);
        Text.Value = "";
        DialogTransform.GameObject.SetActive(true);
        DialogTransform.ScaleTo(1f, duration).CompleteOn(token);
    }

    public void Hide(float duration, CancellationToken token)
    {
        var go = DialogTransform.GameObject;
        DialogTransform.ScaleTo(OpenStartScale, duration).OnComplete(() => go.SetActive(false)).CompleteOn(token);
    }

    public void HideImmediate()
    {
        Tweens.Kill(DialogTransform);
        DialogTransform.LocalScale = new Vector3(OpenStartScale, OpenStartScale, 1f);
        DialogTransform.GameObject.SetActive(false);
    }

    public virtual void SetDisplayText(string text)
    {
        Text.Value = text;
        Text.ShownLength = int.MaxValue;
    }

    public void ShowNextIcon()
    {
        if (!_isNextIconDisabledPermanently)
        {
            NextIcon?.Show();
        }
    }

    public void HideNextIcon() => NextIcon?.Hide();

    /// <summary>Draws this box over its sibling boxes.</summary>
    public void MoveOnTop() => RectTransform.SetAsLastSibling();

    public void DisableNextArrowIconPermanently()
    {
        NextIcon?.Hide();
        _isNextIconDisabledPermanently = true;
    }

    /// <summary>Waits for an opening or closing still running on the box. The waited tween's completion is
    /// replaced, so a closing that is waited on does not deactivate the box; a killed tween ends the wait as
    /// cancelled.</summary>
    public Task WaitPreviousTweensAsync()
    {
        var running = Tweens.TweensOf(DialogTransform).FirstOrDefault(t => t.IsActive);
        if (running is null)
        {
            return Task.CompletedTask;
        }
        // A second opening that waits on the same tween shares the first one's wait, instead of taking its
        // completion away and leaving the first opening waiting for ever.
        if (ReferenceEquals(running, _waitedTween) && _wait is { } shared)
        {
            return shared.Task;
        }
        var wait = new TaskCompletionSource();
        _waitedTween = running;
        _wait = wait;
        running.OnComplete(() => wait.TrySetResult()).OnKill(() => wait.TrySetCanceled());
        return wait.Task;
    }

    private Tween? _waitedTween;
    private TaskCompletionSource? _wait;

    /// <summary>Shows a rich text up to the revealed part, the rest laid out but not drawn, so lines never move while
    /// letters appear; the whole text is laid out once, not again a letter. A part that does not begin the whole
    /// text is shown alone.</summary>
    public static void Reveal(RichText text, string complete, string shown)
    {
        if (shown.Length < complete.Length && complete.StartsWith(shown, StringComparison.Ordinal))
        {
            text.Value = complete;
            // Only blanks left to reveal: the whole text is shown.
            text.ShownLength = complete.AsSpan(shown.Length).IsWhiteSpace() ? int.MaxValue : shown.Length;
        }
        else
        {
            text.Value = shown;
            text.ShownLength = int.MaxValue;
        }
    }
}

/// <summary>The balloon of one side, with a name plate, three styles and darkening.</summary>
public sealed class DialogView : DialogBaseView
{
    public const float NamePlateExtraWidth = 200f;
    public const float NamePlateHeight = 100f;

    private string? _referenceText;

    public override float MaxDialogWidth => 930f;
    public override Vector2 DialogPadding => new(213f, 219f);

    public Text? CharacterNameText { get; set; }
    public RectTransform? CharacterNameContainer { get; set; }
    public Image? BlackoutImage { get; set; }
    public List<GameObject> BlackoutObjects { get; } = new();
    /// <summary>The balloon sprites of Default, Shout and Thinking.</summary>
    public Sprite?[] BalloonSprites { get; set; } = new Sprite?[3];

    public bool IsDark => BlackoutObjects.Count > 0 && BlackoutObjects.All(o => o.ActiveSelf);

    /// <summary>Opens the balloon for a line; started and not awaited.</summary>
    public async Task Open(float duration, string characterName, string referenceText, DialogType type, CancellationToken token)
    {
        try
        {
            await WaitPreviousTweensAsync();
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if ((int)type is < 0 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "A balloon has the styles 0 to 2.");
        }
        var sprite = BalloonSprites[(int)type];
        if (DialogImage is { } image)
        {
            image.Sprite = sprite;
        }
        if (BlackoutImage is { } blackout)
        {
            blackout.Sprite = sprite;
        }
        ArgumentNullException.ThrowIfNull(characterName);
        var nameText = CharacterNameText ?? throw new NullReferenceException("_characterNameText");
        var container = CharacterNameContainer ?? throw new NullReferenceException("_characterNameContainer");
        nameText.Value = characterName;
        container.SizeDelta = new Vector2(nameText.PreferredWidth + NamePlateExtraWidth, NamePlateHeight);
        container.GameObject.SetActive(characterName.Length > 0);
        _referenceText = referenceText;
        ResizeDialog(referenceText);
        AnimateDialogDisplay(duration, token);
        MoveOnTop();
    }

    public override void SetDisplayText(string text) => Reveal(Text, _referenceText ?? text, text);

    public void Brighten()
    {
        foreach (var o in BlackoutObjects)
        {
            o.SetActive(false);
        }
    }

    public void Darken()
    {
        foreach (var o in BlackoutObjects)
        {
            o.SetActive(true);
        }
    }
}

/// <summary>The one narration or system box of a story, with two styles and centred revealed text.</summary>
public sealed class SystemDialogView : DialogBaseView
{
    private string? _completeText;

    public override float MaxDialogWidth => 1009f;
    public override Vector2 DialogPadding => new(240f, 240f);

    /// <summary>The box sprites of Monologue and System.</summary>
    public Sprite?[] BoxSprites { get; set; } = new Sprite?[2];

    public async Task Open(float duration, string referenceText, SystemDialogType type, CancellationToken token)
    {
        // The plain alignment is taken at once: a centred text of the same step arrives while the opening may
        // still wait for the box's last tween, and must not be undone when it resumes.
        _completeText = null;
        Text.Alignment = TextAnchor.UpperLeft;
        try
        {
            await WaitPreviousTweensAsync();
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if ((int)type is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "The system box has the styles 0 and 1.");
        }
        if (DialogImage is { } image)
        {
            image.Sprite = BoxSprites[(int)type];
        }
        NextIcon?.SetIcon(type);
        Text.Color = type == SystemDialogType.Monologue ? Theme.Story.MonologueInk : Color.White;
        AnimateDialogDisplay(duration, token);
        MoveOnTop();
    }

    public void SetCompleteTextCentered(string text)
    {
        _completeText = text + "\n";
        Text.Alignment = TextAnchor.MiddleCenter;
    }

    public void DisplayTextCentered(string shown) => Reveal(Text, _completeText ?? shown, shown);
}

/// <summary>A text in the middle of the screen over a half-transparent blackout.</summary>
public sealed class CenteredTextDialogView : ScriptBehaviour
{
    public const float BlackoutMaxAlpha = 0.5f;

    public Image Blackout { get; set; } = null!;
    public RichText Text { get; set; } = null!;

    public bool IsOpen => Blackout.GameObject.ActiveSelf;

    public void Open(DisplayCenteredTextArgs args)
    {
        Blackout.GameObject.SetActive(true);
        Text.GameObject.SetActive(true);
        Blackout.Color = Blackout.Color with { A = 0f };
        Text.Color = Text.Color with { A = 0f };
        Tweens.Sequence()
            .Append(Blackout.FadeTo(BlackoutMaxAlpha, args.BlackoutFadeInDurationSecs))
            .Join(Text.FadeTo(1f, args.TextFadeInDurationSecs))
            .SetLink(GameObject)
            .CompleteOn(args.CancellationToken);
    }

    public void SetText(string text) => Text.Value = text;

    public void Hide(HideDialogArgs args) => HideImmediate();

    public void HideImmediate()
    {
        Blackout.GameObject.SetActive(false);
        Text.GameObject.SetActive(false);
    }
}
