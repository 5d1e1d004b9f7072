using System.Globalization;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.StoryScene;

namespace Kestrune.Benchmarks;

/// <summary>
/// A busy story frame: the real story scene with a background, five portraits holding their emotions and a long
/// line revealing in a balloon at the story's pace (a character every 0.05 s, so every third frame at 60 frames
/// a second), the other two balloons open. Target: a frame (update and draw) under 2 ms at 540 x 960.
/// </summary>
public static class StoryFrameScene
{
    public const int PortraitCount = 5;

    public const string Line =
        "Grandma's cauldron still bubbles in the corner, and the shelves smell of <color=#7A4FB0>lavender</color> and old wood. " +
        "From today, I'm the one who opens the doors of this little shop!";

    /// <summary>Frames per revealed character at 60 frames a second.</summary>
    public const int FramesPerCharacter = 3;

    private static StoryView? _view;
    private static int _revealed;

    public static HeadlessHost Create(int width, int height) => BenchHost.StartScene(width, height, "StoryBench", Build);

    private static void Build(Scene scene)
    {
        StoryScene.StoryScene.Build(scene);
        // The scene is driven by hand here: no story model runs it.
        foreach (var presenter in EngineObject.FindObjectsOfType<StoryPresenter>())
            presenter.Enabled = false;
        var view = EngineObject.FindObjectsOfType<StoryView>().Single();
        view.Init();
        var token = new CancellationTokenSource();
        token.Cancel();
        var done = token.Token;
        view.SetBackground(new ChangeBackgroundArgs(Engine.Assets.ResourceLoader.Default.Load<Sprite>("bg_shop"), 0f, done));
        StoryCharacterPositionData[] slots =
        [
            new(DisplaySide.Left, DisplayPriority.MainCharacter), new(DisplaySide.Left, DisplayPriority.SecondaryCharacter),
            new(DisplaySide.Right, DisplayPriority.MainCharacter), new(DisplaySide.Right, DisplayPriority.SecondaryCharacter),
            new(DisplaySide.Center, DisplayPriority.MainCharacter),
        ];
        string[] emotions = ["idle_smile", "talk", "joy", "think", "idle"];
        var c = view.ConversationView;
        for (var i = 0; i < PortraitCount; i++)
        {
            c.ShowCharacter(new DisplayCharacterArgs(i + 1, 0f, done, slots[i], DisplayHideCharacterAnimation.Fade, i % 2 == 1, ResetPositionType.None));
            // As in a story: the emotion plays once and the portrait holds its last pose.
            c.ChangeEmotion(new ChangeEmotionArgs(slots[i], emotions[i], false));
        }
        c.OpenDialogRight(new OpenDialogArgs("Quenna", "So it's true, you're opening the shop!", DialogType.Default, 0f, done));
        c.OpenDialogCenter(new OpenDialogArgs("Daskel", "Leave the heavy lifting to me.", DialogType.Shout, 0f, done));
        c.OpenDialogLeft(new OpenDialogArgs("Merevin", Line, DialogType.Default, 0f, done));
        c.HighlightCharacter(new HighlightCharacterArgs(slots[0], done));
        c.DisplayConversationRight("So it's true, you're opening the shop!");
        c.DisplayConversationCenter("Leave the heavy lifting to me.");
        _view = view;
        _revealed = 0;
    }

    /// <summary>Every third frame the revealed part grows by a character (a tag shows whole).</summary>
    public static void Reveal(int frame)
    {
        if (frame % FramesPerCharacter != 0)
            return;
        _revealed = _revealed >= Line.Length ? 1 : _revealed + 1;
        if (Line[_revealed - 1] == '<')
            _revealed = Line.IndexOf('>', _revealed - 1) + 1;
        _view!.ConversationView.DisplayConversationLeft(Line[.._revealed]);
    }

    [Bench("story-frame", "a story frame: five portraits and a line revealing in a balloon")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Bare(options).Show("StoryBench", Build);
        bench.Report("story", Reveal);
    }
}

/// <summary>One headless story frame at 540 x 960. Target: under 2 ms.</summary>
[MemoryDiagnoser]
public class StoryFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = StoryFrameScene.Create(540, 960);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private int _frame;

    [Benchmark]
    public void Frame()
    {
        StoryFrameScene.Reveal(_frame++);
        _host.StepFrame();
        _host.RenderNow();
    }
}
