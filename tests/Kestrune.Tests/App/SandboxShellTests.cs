/*
 * Runs the sandbox scene on a started shell and taps its buttons at the centres that
 * SandboxShellButtons gives. Each test steps the host past a delay or an animation, then checks
 * the objects on screen and the count of tap blocks, and saves a picture on the way. The schedule
 * and the engine share one clock, so stepping the host is what makes a notification due.
 */
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Sandbox;
using SkiaSharp;

namespace Kestrune.Tests.App;

/// <summary>The sandbox on the started app shell, as the desktop program shows it.</summary>
public sealed class SandboxShellTests : IDisposable
{
    // The real notification schedule in the test's data folder, on the engine's clock.
    private readonly GameHost _shell = new(new GameHostOptions
    {
        FirstScene = SandboxSceneNames.Sandbox,
        Services = (p, folder) => p.Services with
        {
            LocalNotifications = new Kestrune.Platform.FileLocalNotificationCenter(folder, GameStartup.UtcNow),
        },
    });

    /// <summary>
    /// The field initializer has started the host by now; this frame runs before any test taps a
    /// button.
    /// </summary>
    public SandboxShellTests() => _shell.Host.StepFrames(1);

    public void Dispose() => _shell.Dispose();

    private void Tap(System.Numerics.Vector2 p) => _shell.Host.Tap(p.X, p.Y);

    private void Shot(string name) => Shots.Save(_shell.Host, name);

    /// <summary>
    /// The mean of the three channels, from 0 to 255: (30, 60, 90) gives 60.
    /// </summary>
    private static float Brightness(SKColor c) => (c.Red + c.Green + c.Blue) / 3f;

    [Fact]
    public void TheDialogButtonOpensTheMessageDialogAndOutsideTapClosesIt()
    {
        // Read before the tap, because the dim is judged by how far this corner darkens, more than
        // 60 of 255, and not by a fixed colour.
        float before = Brightness(_shell.Host.GetPixelAtReference(60, 60));
        Tap(SandboxShellButtons.DialogButtonCenter);
        _shell.Host.Step(0.6f);
        Assert.NotNull(EngineObject.FindObjectOfType<CommonDialogMessageModel>());
        Shot("sandbox-dialog.png");
        // The dim behind the dialog darkens the corner.
        Assert.True(Brightness(_shell.Host.GetPixelAtReference(60, 60)) < before - 60);

        // A point outside the dialog, which closes it; the count of 0 then shows that the closed
        // dialog left no block behind.
        Tap(new System.Numerics.Vector2(540, 120));
        _shell.Host.Step(0.5f);
        Assert.Null(EngineObject.FindObjectOfType<CommonDialogMessageModel>());
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void TheConnectionButtonShowsTheSpinnerAndBlocksTapsForTwoSeconds()
    {
        Tap(SandboxShellButtons.ConnectionButtonCenter);
        _shell.Host.StepFrames(2);
        Assert.True(PersistentView.Instance.IsConnectionViewVisible);
        Assert.Equal(1, _shell.BlockCount);
        Shot("sandbox-spinner.png");

        // Taps are caught by the blocker: the dialog button does nothing.
        Tap(SandboxShellButtons.DialogButtonCenter);
        _shell.Host.StepFrames(3);
        Assert.Null(EngineObject.FindObjectOfType<CommonDialogMessageModel>());

        // Frames have already passed since the tap, so a further full duration surely ends after
        // the spinner does.
        _shell.Host.Step(SandboxShellButtons.ConnectionSecs);
        Assert.False(PersistentView.Instance.IsConnectionViewVisible);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void TheNotificationButtonShowsTheBannerWhenDue()
    {
        Tap(SandboxShellButtons.NotificationButtonCenter);
        var center = Kestrune.Platform.PlatformServices.Current.LocalNotifications!;
        Assert.Single(center.Pending);
        // Half a second short of the delay there is no banner yet; the next full second goes half
        // a second past it.
        _shell.Host.Step(SandboxShellButtons.NotificationDelaySecs - 0.5f);
        Assert.Null(InAppNotification.Instance!.Current);
        _shell.Host.Step(1f);
        Assert.Equal("Kestrune", InAppNotification.Instance.Current?.Header);
        // A notice that has been shown must leave the schedule, or it would still count as
        // pending.
        Assert.Empty(center.Pending);
        Shot("sandbox-banner.png");
    }
}
