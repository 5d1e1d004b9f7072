/*
 * Builds and fills one row of the review list. Build lays the row out through MenuListButton and
 * puts its parts into the properties; Init then sets the label, the overlay and the click from the
 * entry's seen mark, so it can run only once those parts are in place.
 */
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
        // A key without a text falls back: a seen set 3 lacking "tutorial_card_name_3" shows the
        // record's own text, a locked set shows "???".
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
        // Filled by the labels callback, which has to run before MenuListButton.Build returns,
        // because view.Text takes the value right after.
        Text? text = null;
        var parts = MenuListButton.Build(parent, "TutorialReviewButton", Size.Y, null, labels =>
        {
            text = Ui.Label(Ui.RowPart(labels, "Name", Theme.Space.Edge, Theme.Space.Edge), "Text", "", Theme.FontSize.Button, Theme.OnButton);
            text.Bold = true;
        });
        var view = parts.Root.AddComponent<TutorialReviewButton>();
        view.Text = text!;
        view.Button = parts.Button;
        view.DarkOverlay = parts.Dark;
        view.Animation = parts.Animation;
        return view;
    }
}
