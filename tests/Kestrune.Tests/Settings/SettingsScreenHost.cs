using System.Numerics;
using Kestrune.Engine;
using Kestrune.Settings;
using Kestrune.Tests.App;
using SkiaSharp;

namespace Kestrune.Tests.Settings;

/// <summary>The started app shell on the headless host with the game's English texts and the settings screens
/// registered: the way the settings screens' tests open them.</summary>
public sealed class SettingsScreenHost : IDisposable
{
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "kestrune-shots");

    private readonly Func<LanguageType> _language = GameDataHooks.DeviceLanguage;

    public ShellHost Shell { get; }

    public SettingsScreenHost()
    {
        Shell = new ShellHost();
        GameDataHooks.DeviceLanguage = () => LanguageType.English;
        Localization.Instance = LoadTexts();
        SettingsScenes.RegisterAll();
    }

    public static Localization LoadTexts() =>
        new(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "localization_en.json"))));

    public Engine.Hosting.HeadlessHost Host => Shell.Host;

    /// <summary>Loads a scene additively and lets its fade finish.</summary>
    public void Open(string sceneName)
    {
        SceneLoader.TransitionToScene(sceneName, LoadSceneMode.Additive);
        Host.Step(0.5f);
    }

    public bool IsLoaded(string sceneName) => SceneManager.GetSceneByName(sceneName) is not null;

    public void Tap(Vector2 referencePoint) => Host.Tap(referencePoint.X, referencePoint.Y);

    public void Tap(Component component) => Tap(component.RectTransform.WorldRect.Center);

    /// <summary>Steps frames until <paramref name="condition"/> holds; network answers arrive in real time.</summary>
    public bool PumpUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            Host.Step(0.02f);
            Thread.Sleep(2);
        }
        return true;
    }

    public string Shot(string name)
    {
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name);
        Host.SaveScreenshot(path);
        return path;
    }

    /// <summary>How many distinct colours the frame holds (a blank or single-colour frame has very few).</summary>
    public int DistinctColours()
    {
        using var bitmap = Host.Capture();
        var colours = new HashSet<SKColor>();
        for (int y = 0; y < bitmap.Height; y += 4)
        {
            for (int x = 0; x < bitmap.Width; x += 4)
            {
                colours.Add(bitmap.GetPixel(x, y));
            }
        }
        return colours.Count;
    }

    public void Dispose()
    {
        Localization.Instance = null;
        GameDataHooks.DeviceLanguage = _language;
        Shell.Dispose();
    }
}
