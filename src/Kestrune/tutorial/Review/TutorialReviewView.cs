/*
 * Turns the entries it is given into rows and passes taps on through two delegates. UpdateList
 * rebuilds the whole column and leaves the choice of visible sets to
 * TutorialReviewModel.EntriesToDisplay.
 */
namespace Kestrune.Tutorials;

/// <summary>The review list's view: the header, the return button and the list of card sets.</summary>
public sealed class TutorialReviewView : View
{
    public const string HeaderKey = "tutorial_review_header";

    public ScrollColumn? List { get; set; }
    /// <summary>Makes one list button under the given parent.</summary>
    public Func<GameObject, TutorialReviewButton>? ButtonTemplate { get; set; }
    public KSButton? ReturnButton { get; set; }

    public Action<int>? OnRequestOpenTutorial { get; set; }
    public Action? OnRequestReturn { get; set; }

    /// <summary>The buttons shown, in list order.</summary>
    public List<TutorialReviewButton> Buttons { get; } = [];

    /// <summary>
    /// The delegate is read at the tap, not here, so OnRequestReturn may be set after Init.
    /// </summary>
    public override void Init() => ReturnButton?.OnClick.AddListener(() => OnRequestReturn?.Invoke());

    public void UpdateList(IReadOnlyList<TutorialCardEntry> entries)
    {
        if (List is null || ButtonTemplate is null) return;
        List.Clear();
        Buttons.Clear();
        int order = 0;
        foreach (var entry in TutorialReviewModel.EntriesToDisplay(entries))
        {
            TutorialReviewButton? button;
            try
            {
                button = ButtonTemplate(List.Content.GameObject);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Something went wrong while creating an instance: " + entry);
                // One row that can't be built is logged and left out; the rest still appear.
                continue;
            }
            button.Init(entry, id => OnRequestOpenTutorial?.Invoke(id));
            button.Animation?.AnimateButton(order);
            button.Animation?.AnimateLabel(order);
            Buttons.Add(button);
            // Counts only rows that were built, so the animation order has no gap: if the second
            // of three fails, the third gets order 1.
            order++;
        }
        List.Refresh();
    }
}
