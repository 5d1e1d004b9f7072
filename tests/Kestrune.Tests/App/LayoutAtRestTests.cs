using Kestrune.Engine;
using Kestrune.UserDatas;

namespace Kestrune.Tests.App;

/// <summary>The frame's layout pass lays out only where something changed: a screen at rest must look exactly as
/// it does when every layout of it is laid out again.</summary>
public sealed class LayoutAtRestTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose()
    {
        UserData.ResetInstance();
        ServerTime.Reset();
        _shell.Dispose();
    }

    [Theory]
    // The tabs whose screens hold layout groups in this host (the others are laid out by hand).
    [InlineData(MainScenes.Settings)]
    [InlineData(MainScenes.Exploration)]
    public void A_screen_at_rest_looks_the_same_with_every_layout_laid_out_again(MainScenes tab)
    {
        PersistentView.Instance.ShowFooter(true);
        Assert.True(SceneLoader.TryTransitionToScene(tab.ToSceneName(), LoadSceneMode.Additive));
        _shell.Host.Step(1.5f);
        Assert.True(LayoutRebuilder.ControllerCount > 0);
        // Unchanged texts and images are drawn from copies made on an earlier frame: compare two such frames.
        _shell.Host.Capture().Dispose();
        using var marked = _shell.Host.Capture();
        LayoutRebuilder.RebuildEverything();
        LayoutRebuilder.RebuildEverything();
        _shell.Host.StepFrames(2);
        _shell.Host.Capture().Dispose();
        using var everything = _shell.Host.Capture();
        Assert.Equal(marked.Bytes, everything.Bytes);
    }
}
