using Kestrune.Engine;
using Kestrune.UserDatas;

namespace Kestrune.Tests.App;

/// <summary>A main scene at rest keeps its wipe's soft mask with the faded edges pushed off screen: drawing it
/// without the mask's layer must not change a pixel.</summary>
public sealed class WipeAtRestTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose()
    {
        RectMask.SkipHiddenSoftEdges = true;
        UserData.ResetInstance();
        ServerTime.Reset();
        _shell.Dispose();
    }

    [Theory]
    [InlineData(MainScenes.Home)]
    [InlineData(MainScenes.Settings)]
    public void AMainSceneAtRestLooksTheSameWithItsHiddenSoftEdgesSkipped(MainScenes tab)
    {
        PersistentView.Instance.ShowFooter(true);
        Assert.True(SceneLoader.TryTransitionToScene(tab.ToSceneName(), LoadSceneMode.Additive));
        _shell.Host.Step(1f);
        Assert.Contains(EngineObject.FindObjectsOfType<RectMask>(), m => m.Softness != System.Numerics.Vector2.Zero);
        // Unchanged texts and images are drawn from copies made on an earlier frame: compare two such frames.
        _shell.Host.Capture().Dispose();
        RectMask.SkipHiddenSoftEdges = false;
        using var layered = _shell.Host.Capture();
        RectMask.SkipHiddenSoftEdges = true;
        using var skipped = _shell.Host.Capture();
        Assert.Equal(layered.Bytes, skipped.Bytes);
    }
}
