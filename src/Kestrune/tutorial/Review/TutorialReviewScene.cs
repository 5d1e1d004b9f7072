namespace Kestrune.Tutorials;

/// <summary>Builds the review list "TutorialReview" in the stacked-screen frame: the header and a scrolling column.</summary>
public static class TutorialReviewScene
{
    public static void Build()
    {
        var frame = StackedScreenFrame.Build(TutorialReviewModel.SceneName, TutorialReviewView.HeaderKey);
        frame.Root.AddComponent<TutorialReviewModel>();
        var view = frame.Root.AddComponent<TutorialReviewView>();
        var body = frame.Body.Transform.SizeDelta;
        view.List = ScrollColumn.Build(frame.Body, "Entries", body / 2f, body, Theme.Space.Gap);
        view.ButtonTemplate = TutorialReviewButton.Build;
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<TutorialReviewPresenter>();
    }
}
