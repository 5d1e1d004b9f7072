/*
 * Shows a still in one of two ways and remembers which, because hiding depends on it. A crossfade
 * goes straight to Background, while a diagonal wipe plays on Cover and Background only holds the
 * sprite. HideStill then either wipes the cover out at the story's end or fades Background. Init
 * must run first to put both layers in their hidden state.
 */
using Kestrune.Engine.Tweening;

namespace Kestrune.StoryScene;

/// <summary>A full-screen still picture with its own narration and next icon.</summary>
public sealed class StillView : ScriptBehaviour
{
    private string _completeText = "";
    private bool _isStillShown;
    private bool _isNextIconDisabledPermanently;
    private bool _isShownByCover;

    public BackgroundView Background { get; set; } = null!;
    public StoryBackgroundCoverAnimation Cover { get; set; } = null!;
    public RichText Text { get; set; } = null!;
    public NextIconAnimation? NextIcon { get; set; }

    public Action? OnHide { get; set; }
    public Action? OnHideOnStoryEnd { get; set; }

    public bool IsStillShown => _isStillShown;

    public void Init()
    {
        Background.Init();
        Text.Value = "";
        Text.Color = Color.White;
        Cover.Init();
    }

    public void DisplayStillCrossfade(ChangeBackgroundArgs args)
    {
        _isStillShown = true;
        Background.SetBackgroundCrossfade(args);
    }

    public void DisplayStillDiagonal(ChangeBackgroundArgs args)
    {
        _isStillShown = true;
        _isShownByCover = true;
        Cover.SetSprite(args.Sprite);
        Cover.Show();
        Background.SetUpMaterialTextureForCrossfade(args.Sprite);
    }

    public void SetTextColor(Color color)
    {
        // The text takes the colour's alpha too, whereas the icon keeps its own.
        Text.Color = color;
        NextIcon?.SetColor(color);
    }

    public void SetCompleteText(string text)
    {
        _completeText = text + "\n";
        var size = Text.GetPreferredSize(text, Text.RectTransform.SizeDelta.X);
        // Height is measured at the current width, without the added line break, and kept at 1 or
        // more so empty text never gives a zero-height box.
        Text.RectTransform.SizeDelta = Text.RectTransform.SizeDelta with { Y = Math.Max(size.Y, 1f) };
        NextIcon?.Hide();
    }

    public void DisplayText(string shown) => DialogBaseView.Reveal(Text, _completeText, shown);

    public void ShowNextIcon()
    {
        if (!_isNextIconDisabledPermanently)
        {
            NextIcon?.Show();
        }
    }

    public void DisableNextArrowIconPermanently()
    {
        NextIcon?.Hide();
        // Nothing in this class clears the flag, so later ShowNextIcon calls do nothing.
        _isNextIconDisabledPermanently = true;
    }

    public void HideStill(HideBackgroundArgs args, bool isStoryOver)
    {
        // A repeated call stops here, so the hide callbacks run once per shown still.
        if (!_isStillShown)
        {
            return;
        }
        _isStillShown = false;
        NextIcon?.Hide();
        Text.FadeTo(0f, args.DurationSecs).CompleteOn(args.CancellationToken);
        if (isStoryOver)
        {
            OnHideOnStoryEnd?.Invoke();
            Cover.Hide();
            return;
        }
        OnHide?.Invoke();
        // Puts the blend at 1 on the held sprite, leaving only the main alpha to fade.
        Background.SetUpMaterialTextureForFadeOut();
        if (_isShownByCover)
        {
            // A still that came in with the wipe stands on the cover; the picture view takes it over so it
            // can fade out like any other still.
            _isShownByCover = false;
            // Must precede HideBackground, whose tween starts from the current main alpha, set to
            // 1 here.
            Background.ShowHeldImmediately();
            Cover.HideImmediately();
        }
        Background.HideBackground(args);
    }

    /// <summary>A new still brings its narration back to full strength.</summary>
    public void ResetTextAlpha() => Text.Color = Text.Color with { A = 1f };
}
