/*
 * Connects the music player's view callbacks to its model and the model's clip list to the view's
 * dropdown.
 */
namespace Kestrune.DevTools;

public sealed class DebugMusicPlayerPresenter : Presenter<DebugMusicPlayerModel, DebugMusicPlayerView>
{
    protected override void BindModel() => Model.OnUpdateAudioClipList = View.UpdateList;

    protected override void BindView()
    {
        View.OnPlayAudioAsBgm = Model.PlayAsBgm;
        View.OnPlayAudioAsSe = Model.PlayAsSoundEffect;
        View.OnPlayAudioAsMe = Model.PlayAsMusicEffect;
        View.StopBgm = DebugMusicPlayerModel.StopBgm;
        View.OnClose = Model.Close;
    }

    protected override Task PostBindAsync()
    {
        // Sends the clip list, so it must follow BindModel; with no handler set the dropdown would
        // stay empty.
        Model.AfterBind();
        return Task.CompletedTask;
    }
}
