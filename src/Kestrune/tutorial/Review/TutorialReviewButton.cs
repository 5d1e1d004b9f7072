using System.Globalization;
using System.Numerics;

namespace Kestrune.Tutorials;

/// <summary>One card set of the review list: its name when seen; the locked next set says so and does nothing.</summary>
public sealed class TutorialReviewButton : ScriptBehaviour
{
    public const string LockedKey = "tutorial_review_locked";
    public const string NameKeyFormat = "tutorial_card_name_{0}";
    public static readonly Vector2 Size = new(880f, 130f);

    public Text Text { get; set; } = null!;
    public KSButton Button { get; set; } = null!;
    public GameObject? DarkOverlay { get; set; }
    public OnTransitionAnimation? Animation { get; set; }

    public TutorialCardEntry? Entry { get; private set; }

    public void Init(TutorialCardEntry entry, Action<int> onClick)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Entry = entry;
        var key = entry.IsSeen ? string.Format(CultureInfo.InvariantCulture, NameKeyFormat, entry.Id) : LockedKey;
        Text.Value = Texts.Has(key) ? Texts.Get(key) : entry.IsSeen ? entry.ToString() : "???";
        Button.Interactable = entry.IsSeen;
        DarkOverlay?.SetActive(!entry.IsSeen);
        Button.OnClick.AddListener(() =>
        {
            if (entry.IsSeen) onClick(entry.Id);
        });
    }

    public static TutorialReviewButton Build(GameObject parent)
    {
        var root = Ui.Child(parent, "TutorialReviewButton");
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = Size.Y;
        element.MinHeight = Size.Y;
        var body = Ui.Stretched(root, "Button");
        var bodyGroup = body.AddComponent<CanvasGroup>();
        var image = Ui.Image(body, Theme.Accent);
        image.Sprite = KitArt.RaisedPanel;
        image.Type = ImageType.Sliced;
        var button = body.AddComponent<KSButton>();
        button.SelectedAudioClipName = Theme.ButtonSound(ButtonStyle.Secondary);
        var labels = Ui.Stretched(body, "Labels");
        var labelGroup = labels.AddComponent<CanvasGroup>();
        var text = Ui.Label(Ui.RowPart(labels, "Name", Theme.Space.Edge, Theme.Space.Edge), "Text", "", Theme.FontSize.Button, Theme.OnButton);
        text.Bold = true;
        var dark = Ui.Stretched(body, "Dark");
        var darkImage = Ui.Image(dark, new Color(0.1f, 0.08f, 0.06f, 0.6f), raycastTarget: false);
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

        var view = root.AddComponent<TutorialReviewButton>();
        view.Text = text;
        view.Button = button;
        view.DarkOverlay = dark;
        view.Animation = animation;
        return view;
    }
}
