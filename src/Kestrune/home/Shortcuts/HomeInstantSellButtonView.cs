using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>
/// The instant sell-out button's attention: the first time in a visit it becomes pressable (and again after the
/// shop comes back from a screen over it) it blinks and wiggles once. Greyed whenever it cannot be pressed.
/// </summary>
public sealed class HomeInstantSellButtonView : ScriptBehaviour
{
    internal KSButton ButtonWidget { get; set; } = null!;
    internal RectTransform MoveTransform { get; set; } = null!;
    internal Image BlinkOverlayImage { get; set; } = null!;

    private bool _isAnimationAvailable = true;

    public KSButton Button => ButtonWidget;

    /// <summary>How often the attention played (for the window's tests).</summary>
    public int AttentionCount { get; private set; }

    public static HomeInstantSellButtonView Attach(KSButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var view = button.GameObject.AddComponent<HomeInstantSellButtonView>();
        view.ButtonWidget = button;
        view.MoveTransform = button.RectTransform;
        view.BlinkOverlayImage = Ui.Image(Ui.Stretched(button.GameObject, "Blink"), new Color(1, 1, 1, 0f), raycastTarget: false);
        return view;
    }

    public void SetSellOutButtonEnabled(bool isEnabled)
    {
        ButtonWidget.GameObject.SetActive(isEnabled);
        ButtonWidget.SetIsGrayOut(true);
    }

    public void SetSellOutButtonCanPress(bool isActive)
    {
        // Grey while it cannot sell, yet pressable: the extras answer such a press with the reason.
        ButtonWidget.SetIsGrayOut(!isActive);
        if (isActive && _isAnimationAvailable)
        {
            _isAnimationAvailable = false;
            PlayAttention();
        }
    }

    public void SetAnimationAvailable() => _isAnimationAvailable = true;

    private void PlayAttention()
    {
        AttentionCount++;
        BlinkOverlayImage.Color = new Color(1, 1, 1, 0f);
        _ = Tweens.Sequence()
            .AppendInterval(0.41f)
            .Append(BlinkOverlayImage.FadeTo(0.55f, 0.25f))
            .Append(BlinkOverlayImage.FadeTo(0f, 0.26f))
            .SetLink(GameObject);
        _ = Tweens.Sequence()
            .AppendInterval(0.51f)
            .Append(MoveTransform.RotateTo(-10f, 0.15f))
            .Append(MoveTransform.RotateTo(7f, 0.15f))
            .Append(MoveTransform.RotateTo(0f, 0.15f))
            .SetLink(GameObject);
    }
}
