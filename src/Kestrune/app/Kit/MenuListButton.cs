using System.Numerics;

namespace Kestrune;

/// <summary>The parts of a menu list's button (the replay menu's, the card review's): a raised face that slides in
/// with its labels fading after it, and a dark veil over everything for an entry that is locked.</summary>
public sealed record MenuListButton(GameObject Root, GameObject Body, KSButton Button, GameObject Labels, GameObject Dark,
    OnTransitionAnimation Animation)
{
    /// <summary>Builds the button <paramref name="height"/> high in a list column; <paramref name="underLabels"/> adds
    /// what lies on the face beneath the labels (a picture), <paramref name="fillLabels"/> the labels themselves.</summary>
    public static MenuListButton Build(GameObject parent, string name, float height, Action<GameObject>? underLabels,
        Action<GameObject> fillLabels)
    {
        ArgumentNullException.ThrowIfNull(fillLabels);
        var root = Ui.Child(parent, name);
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
        var body = Ui.Stretched(root, "Button");
        var bodyGroup = body.AddComponent<CanvasGroup>();
        var image = Ui.Image(body, Theme.Accent);
        image.Sprite = KitArt.RaisedPanel;
        image.Type = ImageType.Sliced;
        var button = body.AddComponent<KSButton>();
        button.SelectedAudioClipName = Theme.ButtonSound(ButtonStyle.Secondary);
        underLabels?.Invoke(body);

        var labels = Ui.Stretched(body, "Labels");
        var labelGroup = labels.AddComponent<CanvasGroup>();
        fillLabels(labels);

        var dark = Ui.Stretched(body, "Dark");
        var darkImage = Ui.Image(dark, Theme.Menu.LockedVeil, raycastTarget: false);
        darkImage.Sprite = KitArt.RaisedPanel;
        darkImage.Type = ImageType.Sliced;

        var animation = root.AddComponent<OnTransitionAnimation>();
        animation.IsManualStart = true;
        animation.ButtonTransform = body.Transform;
        animation.ButtonCanvasGroup = bodyGroup;
        animation.LabelTransform = labels.Transform;
        animation.LabelCanvasGroup = labelGroup;
        animation.ButtonAnimationType = MainAnimationType.OnTransitionMoveVertical;
        animation.LabelAnimationType = SecondaryAnimationType.OnlyFadeIn;
        return new MenuListButton(root, body, button, labels, dark, animation);
    }

}
