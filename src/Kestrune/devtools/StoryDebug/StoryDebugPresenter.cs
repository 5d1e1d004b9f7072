/*
 * Hands the view's play request and return button to the model; the model sends nothing back to
 * the view.
 */
namespace Kestrune.DevTools;

public sealed class StoryDebugPresenter : Presenter<StoryDebugModel, StoryDebugView>
{
    protected override void BindModel()
    {
    }

    protected override void BindView()
    {
        View.OnPlayStory = Model.PlayStory;
        View.ReturnButton?.OnClick.AddListener(StoryDebugModel.ReturnToTitle);
    }
}
