using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>One shortcut of the home: its button, its badge and an optional highlight that flashes for attention.</summary>
public sealed class HomeShortcutView : ScriptBehaviour
{
    public const float FlashAlpha = 0.752f;

    internal NotificationBadge NotificationBadgeWidget { get; set; } = null!;
    internal KSButton ButtonWidget { get; set; } = null!;
    internal Image? FadingImage { get; set; }

    private Sequence? _fadingSequence;

    public KSButton Button => ButtonWidget;
    public NotificationBadge Badge => NotificationBadgeWidget;
    public bool IsFlashing => _fadingSequence is not null;

    public static HomeShortcutView Create(GameObject parent, string name, string labelKey, Vector2 centre)
    {
        var button = Ui.Button(parent, name, centre, HomeExtras.ShortcutSize, ButtonStyle.Secondary, labelKey, Theme.FontSize.Small);
        // A shortcut's name is one word, as in the side column: a long one shrinks rather than break ("ランキング" lost its
        // last letter to a second line).
        button.GetComponentInChildren<Text>()!.Wrap = false;
        var highlight = Ui.Image(Ui.Stretched(button.GameObject, "Highlight"), new Color(1, 1, 1, 0f), raycastTarget: false);
        var view = button.GameObject.AddComponent<HomeShortcutView>();
        view.ButtonWidget = button;
        view.FadingImage = highlight;
        view.NotificationBadgeWidget = NotificationBadge.Build(button.GameObject, new Vector2(HomeExtras.ShortcutSize.X - 10, 10), 56);
        return view;
    }

    /// <summary>Shows the badge, except while the first-run tutorial runs (the badge keeps what it showed).</summary>
    public void DisplayNotification(NotificationBadgeData args, NotificationBadge.DisplayOption option)
    {
        if (HomeNeighbours.IsTutorialRunning()) return;
        NotificationBadgeWidget.DisplayBadge(args, option);
    }

    public void EnableFlash(bool isAnimating)
    {
        if (FadingImage is not { } image) return;
        _fadingSequence?.Complete();
        _fadingSequence?.Kill();
        _fadingSequence = null;
        image.Color = new Color(1, 1, 1, 0f);
        if (!isAnimating) return;
        _fadingSequence = Tweens.Sequence()
            .Append(image.FadeTo(FlashAlpha, 0.6f))
            .Append(image.FadeTo(0f, 0.6f))
            .AppendInterval(2f)
            .SetLoops(-1)
            .SetLink(GameObject);
    }
}
