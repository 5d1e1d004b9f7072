/*
 * Checks what happens to dialogs and scene changes requested while the scene loader is already
 * working. Tests start an additive load of a dummy scene, ask for something else in the same
 * frame, then step the headless host so that the loader finishes and the queue drains. Nothing
 * moves between steps, so the state right after a request can be asserted before the outcome.
 * Where a block count is checked, it must be back at zero at the end.
 */
using Kestrune.Api;
using Kestrune.Engine;
using Kestrune.Tests.Api;

namespace Kestrune.Tests.App;

/// <summary>Dialogs asked for while another scene loads: they wait for the loader and then show, so a failing
/// call always ends in a dialog or an answer.</summary>
public sealed class DialogQueueTests : IDisposable
{
    private const string Busy = "BusyScene";
    private readonly GameHost _shell = new();

    public DialogQueueTests()
    {
        // Both scenes are registered as bare objects, so loads by these names succeed without real
        // content; "Nowhere" is left unregistered on purpose.
        GameHost.Scene(Busy, _ => new GameObject("busy"));
        GameHost.Scene(Kestrune.Login.LoginSceneNames.Login, _ => new GameObject("title"));
    }

    public void Dispose() => _shell.Dispose();

    private static CommonDialogMessageModel? Message => EngineObject.FindObjectOfType<CommonDialogMessageModel>();

    /// <summary>
    /// Needs an open dialog, since the view is looked up and dereferenced at once. The half second
    /// afterwards lets the tap take effect and the dialog close.
    /// </summary>
    private void Press(int button)
    {
        var p = EngineObject.FindObjectOfType<CommonDialogPrefabBaseView>()!.Buttons[button].RectTransform.WorldRect.Center;
        _shell.Host.Tap(p.X, p.Y);
        _shell.Host.Step(0.5f);
    }

    private static RetryDialogTexts Texts(string title) => new(title, "Code 0", "Back", "Retry");

    [Fact]
    public void LoadsAskedWhileTheLoaderIsBusyRunInOrderOnceItIsFree()
    {
        var done = new List<string>();
        SceneLoader.TransitionToScene(Busy, LoadSceneMode.Additive, onComplete: () => done.Add("busy"));
        SceneLoader.TransitionToSceneWhenFree(SceneName.CommonDialogMessageSceneName, LoadSceneMode.Additive,
            onComplete: () => done.Add("dialog"));
        SceneLoader.TransitionToSceneWhenFree("Nowhere", LoadSceneMode.Additive, onFailed: () => done.Add("refused"));
        // The running load is not counted: three were asked for, one is under way and two wait.
        Assert.Equal(2, SceneLoader.QueuedCount);
        _shell.Host.StepFrames(4);
        // The refused load reports through its failure callback in its turn, after the dialog, and
        // does not hold up the queue.
        Assert.Equal(["busy", "dialog", "refused"], done);
        Assert.Equal(0, SceneLoader.QueuedCount);
        Assert.False(SceneLoader.IsLoading);
    }

    [Fact]
    public async Task TwoCallsFailingTogetherEachGetTheirRetryDialogAndAnAnswer()
    {
        var first = HttpApiClient.ConnectionUi.ShowRetryDialog(Texts("first"));
        var second = HttpApiClient.ConnectionUi.ShowRetryDialog(Texts("second"));
        _shell.Host.Step(1.2f);
        // One at a time: the second opens when the first has closed.
        Assert.Equal("first", Assert.Single(EngineObject.FindObjectsOfType<CommonDialogMessageModel>()).TitleText);
        // Button 1 answers true (retry) and button 0 answers false (back), which the two awaited
        // results below confirm.
        Press(1);
        Assert.True(first.IsCompleted, "the first call has its answer");
        Assert.True(await first);
        _shell.Host.Step(0.6f);
        Assert.Equal("second", Assert.Single(EngineObject.FindObjectsOfType<CommonDialogMessageModel>()).TitleText);
        Press(0);
        Assert.True(second.IsCompleted, "the second call has its answer");
        Assert.False(await second);
        Assert.Null(Message);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void AFatalAnswerDuringALoadShowsItsNoticeAndReachesTheTitle()
    {
        SceneLoader.TransitionToScene(Busy, LoadSceneMode.Additive);
        ApiResponseHandler.HandleApiState(TestResponse.In(ApiResponseState.ApiError));
        _shell.Host.Step(0.6f);
        // The error does not cancel the load: the busy scene arrives first and the notice opens
        // over it. Only pressing the button then leads to the title and removes that scene.
        Assert.NotNull(SceneManager.GetSceneByName(Busy));
        Assert.NotNull(Message);
        Press(0);
        _shell.Host.StepFrames(3);
        Assert.NotNull(SceneManager.GetSceneByName(Kestrune.Login.LoginSceneNames.Login));
        Assert.Null(SceneManager.GetSceneByName(Busy));
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void AConnectionErrorDuringALoadStillReturnsToTheTitle()
    {
        SceneLoader.TransitionToScene(Busy, LoadSceneMode.Additive);
        ApiResponseHandler.HandleApiState(TestResponse.In(ApiResponseState.ConnectionError));
        // No button is pressed here, so a connection error has to reach the title by itself once
        // the loader is free.
        _shell.Host.StepFrames(4);
        Assert.NotNull(SceneManager.GetSceneByName(Kestrune.Login.LoginSceneNames.Login));
        Assert.False(SceneLoader.IsLoading);
    }

    [Fact]
    public void AnUnlockChainAskedDuringALoadShowsEachDialogAndCallsBack()
    {
        var data = new UnlockedContentData(UnlockContentType.DecoItem, []);
        var confirmed = 0;
        SceneLoader.TransitionToScene(Busy, LoadSceneMode.Additive);
        ApiResponseHandler.Services.Dialogs!.ShowUnlockContent(data, () => confirmed++);
        _shell.Host.Step(0.6f);
        var unlock = EngineObject.FindObjectOfType<CommonDialogUnlockContentModel>();
        Assert.NotNull(unlock);
        // The click goes straight to the model's first button; the callback must then have run
        // exactly once, even with an empty content list.
        unlock.OnClickButton(unlock.ButtonArray![0]);
        _shell.Host.Step(1f);
        Assert.Equal(1, confirmed);
        Assert.Equal(0, _shell.BlockCount);
    }
}
