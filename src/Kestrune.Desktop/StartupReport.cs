using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Login;

namespace Kestrune.Desktop;

/// <summary>
/// Logs how long after launch the title first takes taps and Home is first shown (the start-up benchmark
/// reads these lines). With <c>--auto-start</c> it taps "Tap to Start" as soon as the title takes taps, as a
/// returning player would, so a start can be timed through to Home.
/// </summary>
internal sealed class StartupReport(EngineHost host, bool autoStart) : IFrameSystem
{
    public const string TitleLine = "Start-up: the title takes taps after ";
    public const string HomeLine = "Start-up: Home is shown after ";

    private bool _titleReady;
    private bool _homeShown;

    public static double SecondsSinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    private static bool CurtainUp => PersistentView.Instance?.LoadingTransitionCurtain?.IsCurtainVisible == true;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!_titleReady)
        {
            if (EngineObject.FindObjectOfType<LoginModel>() is not { SetupCompleted.IsCompleted: true } || CurtainUp)
                return;
            _titleReady = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{TitleLine}{SecondsSinceLaunch():0.000} s"));
            if (autoStart)
            {
                var p = LoginScene.StartButtonCentre;
                host.Enqueue(InputEvent.Move(p));
                host.Enqueue(InputEvent.Down(p));
                host.Enqueue(InputEvent.Up(p));
            }
            return;
        }
        if (_homeShown || SceneManager.GetSceneByName(MainScenes.Home.ToSceneName()) is null || CurtainUp)
            return;
        _homeShown = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{HomeLine}{SecondsSinceLaunch():0.000} s"));
    }
}
