/*
 * Runs one endless alpha tween on an optional image, with _blink holding the handle so that Show
 * and Hide can stop it. Without an image, Show starts nothing.
 */
using Kestrune.Engine.Tweening;

namespace Kestrune.StoryScene;

/// <summary>The blinking icon that asks for a tap: 1 s up, 1 s down, without end.</summary>
public sealed class NextIconAnimation : ScriptBehaviour
{
    public const float BlinkDurationSecs = 1f;

    private Tween? _blink;

    public Image? IconImage { get; set; }
    public Sprite? LightSprite { get; set; }
    public Sprite? DarkSprite { get; set; }

    public bool IsShown => IconImage is { } image && image.Enabled;

    public void Show()
    {
        // Kills the old loop first, so a repeated Show never leaves two tweens driving the same
        // alpha.
        _blink?.Kill();
        _blink = null;
        if (IconImage is not { } image)
        {
            return;
        }
        image.Enabled = true;
        // Alpha 0 is the low end of the yoyo; starting from a leftover 0.4 would swing between 0.4
        // and 1.
        image.Color = image.Color with { A = 0f };
        _blink = image.FadeTo(1f, BlinkDurationSecs).SetLoops(-1, LoopType.Yoyo);
    }

    public void Hide()
    {
        _blink?.Kill();
        _blink = null;
        if (IconImage is { } image)
        {
            image.Enabled = false;
        }
    }

    /// <summary>The light icon for the system box, the dark one for a monologue.</summary>
    public void SetIcon(SystemDialogType type)
    {
        // Chosen before the image check, so an unsupported type throws even with no image.
        var sprite = type switch
        {
            SystemDialogType.System => LightSprite,
            SystemDialogType.Monologue => DarkSprite,
            _ => throw new NotImplementedException(string.Format("SystemDialog type {0} not implemented", type)),
        };
        if (IconImage is { } image)
        {
            image.Sprite = sprite;
        }
    }

    public void SetColor(Color color)
    {
        if (IconImage is { } image)
        {
            // Keeps the current alpha, which belongs to the blink.
            image.Color = color with { A = image.Color.A };
        }
    }
}
