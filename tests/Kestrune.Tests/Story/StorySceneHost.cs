using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.StoryScene;
using Kestrune.Tests.App;

namespace Kestrune.Tests.Story;

/// <summary>The app shell on the headless host with the repository's sample data loaded and the story scene
/// registered through its start hook: the way the story scene's tests play a story.</summary>
public sealed class StorySceneHost : IDisposable
{
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "kestrune-shots", "story");

    private readonly Func<LanguageType> _language = GameDataHooks.DeviceLanguage;
    private readonly ShellHost _shell;

    public StorySceneHost(LanguageType language = LanguageType.English)
    {
        _shell = new ShellHost();
        GameDataHooks.DeviceLanguage = () => language;
        using (var reader = File.OpenText(DataFile("masterdata.json")))
        {
            MasterData.Instance = MasterData.DeserializeFile(reader);
        }
        using (var reader = File.OpenText(DataFile(language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json")))
        {
            Localization.Instance = new Localization(reader);
        }
        StoryView.IsDebugDisplayOn = () => false;
        StoryStartup.Install();
    }

    public HeadlessHost Host => _shell.Host;
    public ShellHost Shell => _shell;
    public int Finished { get; private set; }

    public static string DataFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx")))
                return Path.Combine(dir.FullName, "data", name);
        throw new DirectoryNotFoundException("No Kestrune.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Starts a story and runs frames until its scene is bound.</summary>
    public StoryView Play(int storyId, bool replay = false)
    {
        Host.Invoke(() => StoryPlayer.Start(storyId, false, 0, replay, () => Finished++, restoreMusic: true));
        Assert.True(Host.StepUntil(() => View is not null && Model is not null && Model.ProcessorManager is not null, 60));
        Host.StepFrames(1);
        return View!;
    }

    public StoryView? View => SceneManager.GetSceneByName(StoryScenes.Story) is null ? null : EngineObject.FindObjectsOfType<StoryView>().FirstOrDefault();
    public StoryModel? Model => EngineObject.FindObjectsOfType<StoryModel>().FirstOrDefault();

    /// <summary>A tap in the middle of the screen (the continue surface).</summary>
    public void Tap() => Host.Tap(540, 1200);

    /// <summary>A tap on the middle of an object's rectangle.</summary>
    public void TapOn(RectTransform target)
    {
        var centre = target.WorldRect.Center;
        Host.Tap(centre.X, centre.Y);
    }

    /// <summary>Taps until the condition holds (one tap and a second of play at a time).</summary>
    public bool TapUntil(Func<bool> condition, int taps = 30)
    {
        for (int i = 0; i < taps; i++)
        {
            if (condition())
            {
                return true;
            }
            Tap();
            for (int frame = 0; frame < 60; frame++)
            {
                if (condition())
                {
                    return true;
                }
                Host.StepFrames(1);
            }
        }
        return condition();
    }

    public bool StoryLoaded => SceneManager.GetSceneByName(StoryScenes.Story) is not null;

    public void Step(float seconds) => Host.Step(seconds);

    public string Shot(string name)
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name + ".png");
        Host.SaveScreenshot(path);
        return path;
    }

    public void Dispose()
    {
        StoryView.IsDebugDisplayOn = () => LocalDataWrapper.GetBool(PrefsKey.DebugDisplayStoryDebug);
        _shell.Dispose();
        MasterData.Instance = null;
        Localization.Instance = null;
        GameDataHooks.DeviceLanguage = _language;
    }
}
