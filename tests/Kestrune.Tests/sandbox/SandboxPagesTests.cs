/*
 * Starts the game in the Sandbox scene and reaches each page as a user would, by tapping its menu
 * button. Open turns a scene name into a button position and confirms that the scene loaded; the
 * tests then send input through Host and inspect live objects or a saved screenshot. Frames must
 * be stepped after a tap that changes scenes, before the new scene is looked up.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Sandbox;

namespace Kestrune.Tests.Sandbox;

public sealed class SandboxPagesTests : IDisposable
{
    // The sandbox as the desktop program shows it with --scene Sandbox.
    private readonly GameHost _game = new(new GameHostOptions { FirstScene = SandboxSceneNames.Sandbox });

    private HeadlessHost Host => _game.Host;

    public void Dispose() => _game.Dispose();

    private void Open(string sceneName)
    {
        // The position in Pages also picks the menu button, so list order and button layout must
        // agree. FindIndex gives -1 for an unlisted scene, which the next assert reports by name.
        int index = SandboxPages.Pages.ToList().FindIndex(p => p.SceneName == sceneName);
        Assert.True(index >= 0, $"{sceneName} is listed");
        var at = SandboxPages.MenuButtonCenter(index);
        Host.Tap(at.X, at.Y);
        Host.StepFrames(3);
        Assert.NotNull(SceneManager.GetSceneByName(sceneName));
    }

    /// <summary>The page menu grows upwards as pages are added; none of its buttons may cover the counter's button.</summary>
    [Fact]
    public void NoButtonCoversAnother()
    {
        Host.StepFrames(3);
        var buttons = EngineObject.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        // Guards the overlap check, which would pass with no buttons found: there must be at least
        // one more button than there are pages.
        Assert.True(buttons.Count > SandboxPages.Pages.Count, "the menu and the counter's button are shown");
        // Skip(i + 1) compares each pair once and no button with itself; three buttons give three
        // pairs. The joined names show up in the failure message.
        var overlapping = buttons.SelectMany((a, i) => buttons.Skip(i + 1).Where(b => a.RectTransform.WorldRect.Overlaps(b.RectTransform.WorldRect))
            .Select(b => a.GameObject.Name + " / " + b.GameObject.Name)).ToList();
        Assert.Empty(overlapping);
    }

    /// <summary>
    /// Each name becomes a separate test case, so a new page is covered here only once it is added.
    /// </summary>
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
        Host.Step(1f);
        var path = Shots.Save(Host, $"sandbox-{sceneName}.png");
        using var shot = SkiaSharp.SKBitmap.Decode(path);
        // Samples every seventh pixel in both directions, which is enough to count distinct
        // colours without reading the whole image.
        var colours = new HashSet<SkiaSharp.SKColor>();
        for (int y = 0; y < shot.Height; y += 7)
            for (int x = 0; x < shot.Width; x += 7)
                colours.Add(shot.GetPixel(x, y));
        Assert.True(colours.Count > 20, "the page shows more than a plain background");

        Host.Tap(SandboxPages.BackButtonCenter.X, SandboxPages.BackButtonCenter.Y);
        Host.StepFrames(3);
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
        Host.Drag(centre + new Vector2(0, 300), centre - new Vector2(0, 200), steps: 8);
        // The drag covers 500 units towards smaller Y, and the content must follow by more than
        // 300 of them.
        Assert.True(scroll.Content!.AnchoredPosition.Y < -300);
        var rowTexts = scroll.Content.GetComponentsInChildren<RichText>();
        // Shows that the drag did not count as a tap on a row; the same rowTexts are read again
        // after the real tap.
        Assert.DoesNotContain(rowTexts, t => t.Value.Contains("tapped"));
        Host.Step(3f);
        Host.Tap(centre.X, centre.Y);
        Assert.Single(rowTexts, t => t.Value.Contains("tapped 1x"));
    }

    [Fact]
    public void OnTheInputPageTypedTextReachesTheField()
    {
        Open(SandboxSceneNames.Input);
        // The tap comes first to focus the field, as typing is sent to the host and not to a
        // particular field.
        Host.Tap(InputPage.FieldCenter.X, InputPage.FieldCenter.Y);
        Host.TypeText("Moon & Mortar");
        var field = EngineObject.FindObjectOfType<InputField>()!;
        Assert.Equal("Moon & Mortar", field.Text);
        Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
    }
}
