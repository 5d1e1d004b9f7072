using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Sandbox;

namespace Kestrune.Tests.Sandbox;

public sealed class SandboxPagesTests : IDisposable
{
    // The sandbox as the desktop program shows it with --scene Sandbox.
    private readonly GameHost _game = new(new GameHostOptions { FirstScene = SandboxSceneNames.Sandbox });

    private HeadlessHost _host => _game.Host;

    public void Dispose() => _game.Dispose();

    private void Open(string sceneName)
    {
        int index = SandboxPages.Pages.ToList().FindIndex(p => p.SceneName == sceneName);
        Assert.True(index >= 0, $"{sceneName} is listed");
        var at = SandboxPages.MenuButtonCenter(index);
        _host.Tap(at.X, at.Y);
        _host.StepFrames(3);
        Assert.NotNull(SceneManager.GetSceneByName(sceneName));
    }

    public static TheoryData<string> PageScenes() => new()
    {
        SandboxSceneNames.Tweens, SandboxSceneNames.RichText, SandboxSceneNames.Lists, SandboxSceneNames.Input,
        SandboxSceneNames.Characters, SandboxSceneNames.Animations, SandboxSceneNames.Audio, SandboxSceneNames.Draws,
        SandboxSceneNames.Pager, SandboxSceneNames.RecyclingList, SandboxSceneNames.Grid,
    };

    [Theory]
    [MemberData(nameof(PageScenes))]
    public void EveryWidgetPageOpensFromTheSandboxDrawsAndGoesBack(string sceneName)
    {
        Open(sceneName);
        _host.Step(1f);
        var path = Shots.Save(_host, $"sandbox-{sceneName}.png");
        using var shot = SkiaSharp.SKBitmap.Decode(path);
        var colours = new HashSet<SkiaSharp.SKColor>();
        for (int y = 0; y < shot.Height; y += 7)
            for (int x = 0; x < shot.Width; x += 7)
                colours.Add(shot.GetPixel(x, y));
        Assert.True(colours.Count > 20, "the page shows more than a plain background");

        _host.Tap(SandboxPages.BackButtonCenter.X, SandboxPages.BackButtonCenter.Y);
        _host.StepFrames(3);
        Assert.NotNull(SceneManager.GetSceneByName(SandboxSceneNames.Sandbox));
        Assert.Null(SceneManager.GetSceneByName(sceneName));
    }

    [Fact]
    public void OnTheListsPageADragScrollsTheListAndATapMarksARow()
    {
        Open(SandboxSceneNames.Lists);
        var scroll = EngineObject.FindObjectOfType<ScrollRect>()!;
        var area = ListsPage.ListArea;
        var centre = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        _host.Drag(centre + new Vector2(0, 300), centre - new Vector2(0, 200), steps: 8);
        Assert.True(scroll.Content!.AnchoredPosition.Y < -300);
        var rowTexts = scroll.Content.GetComponentsInChildren<RichText>();
        Assert.DoesNotContain(rowTexts, t => t.Value.Contains("tapped"));
        _host.Step(3f);
        _host.Tap(centre.X, centre.Y);
        Assert.Single(rowTexts, t => t.Value.Contains("tapped 1x"));
    }

    [Fact]
    public void OnTheInputPageTypedTextReachesTheField()
    {
        Open(SandboxSceneNames.Input);
        _host.Tap(InputPage.FieldCenter.X, InputPage.FieldCenter.Y);
        _host.TypeText("Moon & Mortar");
        var field = EngineObject.FindObjectOfType<InputField>()!;
        Assert.Equal("Moon & Mortar", field.Text);
        _host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
    }
}
