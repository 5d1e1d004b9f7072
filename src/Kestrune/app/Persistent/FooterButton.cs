/*
 * Builds one footer tab and animates it between its lit and idle looks. Build is the way in: it
 * creates the tap area, highlight, icon, label and badge as scene objects and fills the
 * component's private fields. FooterView calls it for each scene, keeps the returned button and
 * badge, and later calls Initialize with the tap handler. From then on FooterView decides which
 * tab is lit through SetHighlight, which records the state and runs one linked animation at a
 * time.
 */
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Tweening;
using Kestrune.Tutorials;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>One tab of the footer: a button with an icon and a highlight behind it.</summary>
public sealed class FooterButton : ScriptBehaviour, IButtonDescription
{
    public const float HighlightFadeSecs = 0.2f;
    public const float IdleIconScale = 0.8f;

    private Image? _buttonBackgroundHighlightImage;
    private KSButton? _button;
    private Image? _buttonImage;
    private Tween? _currentTween;

    public bool IsHighlight { get; private set; }

    /// <summary>
    /// Throws until Build has set the button, whereas Initialize skips a missing one silently.
    /// </summary>
    public KSButton Button => _button ?? throw new InvalidOperationException("Footer button has no button.");

    public RectTransform BaseTransform => RectTransform;

    public Image? Icon => _buttonImage;

    public Image? HighlightImage => _buttonBackgroundHighlightImage;

    public void Initialize(Action onClick)
    {
        _button?.OnClick.AddListener(onClick);
        SetHighlight(false);
    }

    /// <summary>
    /// The flag changes at once and the look follows over the animation. With the highlight or icon
    /// missing, only the flag changes, so IsHighlight stays right for FooterView.
    /// </summary>
    public void SetHighlight(bool isHighlight)
    {
        IsHighlight = isHighlight;
        // Stops the running animation first, so that a quick second change does not leave two
        // tweens driving the same alpha and scale.
        _currentTween?.Kill();
        var highlight = _buttonBackgroundHighlightImage;
        var icon = _buttonImage?.RectTransform;
        if (highlight is null || icon is null)
        {
            return;
        }
        var sequence = Tweens.Sequence();
        if (!isHighlight)
        {
            sequence.Insert(0f, highlight.FadeTo(0f, HighlightFadeSecs).SetEase(Ease.OutQuad));
            sequence.Insert(0f, icon.ScaleTo(IdleIconScale, 0.3f).SetEase(Ease.OutQuad));
        }
        else
        {
            // The icon dips to 0.7 by 0.05 s, then springs to full size by 0.05 + 0.15 = 0.2 s,
            // just as the highlight finishes its fade.
            sequence.Insert(0f, icon.ScaleTo(0.7f, 0.05f).SetEase(Ease.OutQuad));
            sequence.Insert(0.05f, icon.ScaleTo(1f, 0.15f).SetEase(Ease.OutBack));
            sequence.Insert(0f, highlight.FadeTo(1f, HighlightFadeSecs).SetEase(Ease.OutQuad));
        }
        _currentTween = sequence.SetLink(GameObject);
    }

    internal static (FooterButton Button, NotificationBadge? Badge) Build(GameObject footer, MainScenes scene)
    {
        // The scene's numeric value picks the column: value 0 is centred at x = 108, value 2 at
        // 108 + 2 * 216 = 540.
        var center = new Vector2(FooterView.ButtonWidth / 2 + (int)scene * FooterView.ButtonWidth, FooterView.Height / 2);
        var go = Ui.Rect(footer, scene + "Button", center, new Vector2(FooterView.ButtonWidth, FooterView.Height));
        // Clear but hit by taps over the whole tab.
        Ui.Image(go, Color.Clear);
        var component = go.AddComponent<FooterButton>();
        component._button = go.AddComponent<KSButton>();

        var highlight = Ui.Rect(go, "Highlight", new Vector2(FooterView.ButtonWidth / 2, FooterView.Height / 2),
            new Vector2(FooterView.ButtonWidth - 16, FooterView.Height - 16));
        component._buttonBackgroundHighlightImage = Ui.Panel(highlight, new Color(0.45f, 0.35f, 0.56f), raycastTarget: false);
        // Starts transparent, keeping the colour, because SetHighlight only fades the alpha.
        component._buttonBackgroundHighlightImage.Color = component._buttonBackgroundHighlightImage.Color with { A = 0f };

        var icon = Ui.Rect(go, "Icon", new Vector2(FooterView.ButtonWidth / 2, 62), new Vector2(92, 92));
        component._buttonImage = Ui.Image(icon, Color.White, raycastTarget: false);
        component._buttonImage.Sprite = FooterArt.Icon(scene);
        icon.Transform.LocalScale = new Vector3(IdleIconScale, IdleIconScale, 1f);

        var labelBox = Ui.Rect(go, "Label", new Vector2(FooterView.ButtonWidth / 2, 132), new Vector2(FooterView.ButtonWidth - 8, 40));
        Ui.TextLabel(labelBox, TitleKey(scene), Theme.FontSize.Tiny, new Color(1f, 0.96f, 0.88f), wrap: false).Bold = true;

        // Over the icon and the name, under the badge (what is new shows whether or not the tab acts).
        component._button.WithGreyOut();
        // Settings has no badge, so callers must accept null.
        NotificationBadge? badge = scene == MainScenes.Settings ? null : BuildBadge(go);
        return (component, badge);
    }

    /// <summary>The text key of a tab's name, which is also its scene's title.</summary>
    public static string TitleKey(MainScenes scene) => "ui_footer_" + scene.ToString().ToLowerInvariant();

    private static NotificationBadge BuildBadge(GameObject button) =>
        NotificationBadge.Build(button, new Vector2(FooterView.ButtonWidth / 2 + 44, 26), 52);
}
