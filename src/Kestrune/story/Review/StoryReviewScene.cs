/*
 * Assembles the replay menu's object tree and puts model, view and presenter on one root object,
 * filling the view's references in between.
 */
using System.Numerics;

namespace Kestrune.StoryScene;

/// <summary>Builds the replay menu "StoryReview" in the stacked-screen frame: the header and a column of entries.</summary>
public static class StoryReviewScene
{
    public static void Build()
    {
        var frame = StackedScreenFrame.Build(Kestrune.Settings.SettingsSceneNames.StoryReview, StoryReviewView.HeaderKey);
        frame.Root.AddComponent<StoryReviewModel>();
        var view = frame.Root.AddComponent<StoryReviewView>();
        var body = frame.Body.Transform.SizeDelta;
        var column = Ui.Column(frame.Body, "Entries", body / 2f, body, Theme.Space.Gap);
        view.ButtonRoot = column.GameObject;
        view.ButtonTemplate = StoryReviewButtonView.Build;
        view.HeaderText = frame.Panel.Transform.Find("Header")?.GameObject.GetComponentInChildren<TextLabel>();
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        // Goes on last: BindView skips a null ReturnButton, so binding before the assignments
        // above would leave that button without a listener.
        frame.Root.AddComponent<StoryReviewPresenter>();
    }
}
