using Kestrune.Engine;
using Kestrune.StoryScene;

namespace Kestrune.Tests.Story;

/// <summary>Sample stories played in the real story scene on the manual clock, with screenshots at the frames
/// a player would look at.</summary>
public sealed class StorySceneTests : IDisposable
{
    private readonly StorySceneHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Explore_story_101()
    {
        var view = _host.Play(101);
        _host.Step(0.6f);
        _host.Shot("101-a-still");
        _host.Step(3f);
        _host.Shot("101-b-still-text");
        for (int i = 0; i < 12; i++)
        {
            _host.Tap();
            _host.Step(1.5f);
            _host.Shot($"101-c-{i:00}");
        }
    }
}
