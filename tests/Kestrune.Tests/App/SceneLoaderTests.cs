/*
 * Tests that the scene loader gives back its tap block and is ready again after each way a load or
 * unload can end. The constructor registers two working scenes and one whose builder throws, and
 * the tests start transitions and let frames pass with Settle. Loads take frames to finish, so
 * what is asserted before Settle is the state during a load and what follows it is the outcome.
 */
using Kestrune.Engine;

namespace Kestrune.Tests.App;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly GameHost _shell = new();

    public SceneLoaderTests()
    {
        GameHost.Scene("A", _ => new GameObject("a"));
        GameHost.Scene("B", _ => new GameObject("b"));
        GameHost.Scene("Broken", _ => throw new InvalidDataException("builder failed"));
    }

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Three frames are enough for the cases here, including the one that starts a second load from
    /// the first one's onComplete.
    /// </summary>
    private void Settle() => _shell.Host.StepFrames(3);

    /// <summary>
    /// Each case gets a list to record its callbacks in. The test does not check those entries, so
    /// a failing load is free to call onComplete or not; what counts is that the loader is usable
    /// afterwards.
    /// </summary>
    public static TheoryData<string, Action<List<string>>> Cases => new()
    {
        { "load", done => SceneLoader.TransitionToScene("A", LoadSceneMode.Additive, onComplete: () => done.Add("A")) },
        { "single load", done => SceneLoader.TransitionToScene("A", LoadSceneMode.Single, onComplete: () => done.Add("A")) },
        { "builder throws", done => SceneLoader.TransitionToScene("Broken", LoadSceneMode.Additive, onComplete: () => done.Add("Broken")) },
        { "unknown scene", done => SceneLoader.TransitionToScene("Nowhere", LoadSceneMode.Additive, onComplete: () => done.Add("Nowhere")) },
        { "unload", done =>
            SceneLoader.TransitionToScene("A", LoadSceneMode.Additive, onComplete: () =>
                SceneLoader.UnloadScene("A", () => done.Add("unloaded"))) },
        { "unload unknown", done => SceneLoader.UnloadScene("Nowhere", () => done.Add("unloaded")) },
        { "load in onComplete", done =>
            SceneLoader.TransitionToScene("A", LoadSceneMode.Additive, onComplete: () =>
                SceneLoader.TransitionToScene("B", LoadSceneMode.Additive, onComplete: () => done.Add("B"))) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryLoadUnloadAndFailureGivesItsTapBlockBackAndLeavesTheLoaderFree(string name, Action<List<string>> run)
    {
        var done = new List<string>();
        run(done);
        Settle();
        // The case name is passed as the message, so a failure says which ending kept its block.
        Assert.True(_shell.BlockCount == 0, name);
        Assert.False(SceneLoader.IsLoading, name);
        // The loader takes the next load.
        SceneLoader.TransitionToScene("B", LoadSceneMode.Additive, onComplete: () => done.Add("next"));
        Settle();
        // A loader still busy would have refused this load, and "next" would be missing.
        Assert.Contains("next", done);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void ASecondLoadInTheSameFrameIsRefusedWithItsLogLineAndNeverCompletes()
    {
        var done = new List<string>();
        // The initializer would add "init A", yet the result holds only "A": it runs when a
        // presenter reports through TransitionComplete, and this scene has none.
        SceneLoader.TransitionToScene("A", LoadSceneMode.Additive, m => done.Add("init A"), () => done.Add("A"));
        SceneLoader.TransitionToScene("B", LoadSceneMode.Additive, m => done.Add("init B"), () => done.Add("B"));
        Assert.Contains("Parallel scene loading detected! Aborting loading scene: B", _shell.Lines(LogLevel.Error));
        // The one block belongs to A. The refused load must take none, since it never completes
        // and could not give it back.
        Assert.Equal(1, _shell.BlockCount);
        Settle();
        Assert.Equal(["A"], done);
        Assert.Null(SceneManager.GetSceneByName("B"));
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void UnknownScenesAreReportedAndUnloadsOfThemStillComplete()
    {
        // The failure is logged as an exception and not thrown to the caller, so the test simply
        // goes on.
        SceneLoader.TransitionToScene("Nowhere", LoadSceneMode.Additive);
        Assert.Contains(_shell.Lines(LogLevel.Exception), l => l.Contains("Nowhere"));
        bool unloaded = false;
        SceneLoader.UnloadScene("Nowhere", () => unloaded = true);
        // No frame is stepped in between: with nothing to unload, the callback runs within the
        // call.
        Assert.True(unloaded);
        Assert.Equal(0, _shell.BlockCount);
        Assert.NotEmpty(_shell.Lines(LogLevel.Warning));
    }

    [Fact]
    public void TheKeptInitializerReachesEveryPresenterUntilTheNextLoad()
    {
        var seen = new List<Model>();
        SceneLoader.TransitionToScene("A", LoadSceneMode.Additive, seen.Add);
        Settle();
        var model = new GameObject("m").AddComponent<ProbeModel>();
        // The same model is reported twice and recorded twice, so the initializer is not used up
        // by the first presenter.
        SceneLoader.TransitionComplete(model);
        SceneLoader.TransitionComplete(model);
        Assert.Equal(2, seen.Count);
        // A load without an initializer still replaces the kept one, so the third report adds
        // nothing and the count stays at 2.
        SceneLoader.TransitionToScene("B", LoadSceneMode.Additive);
        Settle();
        SceneLoader.TransitionComplete(model);
        Assert.Equal(2, seen.Count);
    }

    private sealed class ProbeModel : Model
    {
        protected override void Init()
        {
        }
    }
}
