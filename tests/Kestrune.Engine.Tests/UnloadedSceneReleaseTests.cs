using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests;

/// <summary>A scene drawn once and unloaded (a story played over the shop) is let go by the drawing: nothing of the
/// frame's collection keeps its canvas, and with it every object and picture of the scene, alive.</summary>
public sealed class UnloadedSceneReleaseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public UnloadedSceneReleaseTests()
    {
        SceneManager.RegisterScene("Shop", _ =>
        {
            var canvas = Ui.Canvas("ShopCanvas");
            Ui.Box("Floor", canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920), new Color(0.9f, 0.8f, 0.7f));
        });
        SceneManager.RegisterScene("Story", _ =>
        {
            // Two canvases over the shop: the collection makes a group for each.
            foreach (var (name, order) in new[] { ("StoryCanvas", 10), ("StoryDialogCanvas", 11) })
            {
                var canvas = Ui.Canvas(name, order);
                Ui.Box("Picture", canvas.Transform, new Vector2(540, 700), new Vector2(800, 600), new Color(0.2f, 0.4f, 0.8f));
            }
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_unloaded_scene_drawn_over_another_is_collected()
    {
        SceneManager.LoadSceneAsync("Shop");
        _host.StepFrames(1);
        var story = LoadAndDrawStory();

        SceneManager.UnloadSceneAsync("Story");
        _host.StepFrames(2);
        _host.RenderNow();
        _host.StepFrames(1);
        _host.RenderNow();

        for (var i = 0; i < 3 && story.Any(w => w.IsAlive); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.All(story, w => Assert.False(w.IsAlive));
        // The shop still draws as before, and the story drawn again over it shows as the first time.
        Assert.Equal(new Color(0.9f, 0.8f, 0.7f).ToSKColor(), _host.GetPixelAtReference(540, 1500));
        Assert.Equal(2, LoadAndDrawStory().Count);
    }

    /// <summary>Loads the story over the shop, checks it is drawn and returns weak references to its canvases
    /// (made here, so that no local of the test holds them).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> LoadAndDrawStory()
    {
        SceneManager.LoadSceneAsync("Story", LoadSceneMode.Additive);
        _host.StepFrames(1);
        _host.RenderNow();
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f).ToSKColor(), _host.GetPixelAtReference(540, 700));
        return SceneManager.GetSceneByName("Story")!.GetRootGameObjects()
            .Select(go => new WeakReference(go.GetComponent<Canvas>())).ToList();
    }
}
