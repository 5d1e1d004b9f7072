using Kestrune.Engine.EventSystems;
using System.Numerics;
using Kestrune.Tutorials;

namespace Kestrune;

/// <summary>The back key (Escape, or the mouse's back button): taps every registered back target that nothing
/// covers, or, with none registered and no modal layer holding the key (<see cref="BackKeyHold"/>), asks whether to
/// quit the app.</summary>
public sealed class BackButton : ScriptBehaviour
{
    public const string InitializingTwiceMessage = "Initializing twice!";

    private static BackButton? _backButton;

    private readonly List<BackButtonTarget> _targets = new();
    private readonly List<BackKeyHold> _holds = new();
    private bool _isCloseAppDialogOpen;

    public static bool IsInitialized => _backButton is not null && IsAlive(_backButton);

    public static BackButton? Instance => IsInitialized ? _backButton : null;

    public bool IsCloseAppDialogOpen => _isCloseAppDialogOpen;

    public static void Initialize()
    {
        if (IsInitialized)
        {
            Log.Error(InitializingTwiceMessage);
            return;
        }
        var go = new GameObject("BackButton");
        _backButton = go.AddComponent<BackButton>();
        DontDestroyOnLoad(go);
    }

    public static void Register(BackButtonTarget buttonTarget)
    {
        if (Instance is { } instance && !instance._targets.Contains(buttonTarget))
        {
            instance._targets.Add(buttonTarget);
        }
    }

    public static void Unregister(BackButtonTarget buttonTarget) => Instance?._targets.Remove(buttonTarget);

    /// <summary>A modal layer without a way out on show: the key then asks nothing (<see cref="BackKeyHold"/>).</summary>
    public static void Hold(BackKeyHold hold)
    {
        if (Instance is { } instance && !instance._holds.Contains(hold))
        {
            instance._holds.Add(hold);
        }
    }

    public static void Unhold(BackKeyHold hold) => Instance?._holds.Remove(hold);

    /// <summary>The back key went up in this frame: Escape, the platform's back key or the mouse's back button.</summary>
    public static bool WasBackKeyReleased =>
        Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.Back) || Input.GetMouseButtonUp(MouseButton.Back);

    protected override void LateUpdate()
    {
        if (TutorialService.IsTutorialRunning || !WasBackKeyReleased)
        {
            return;
        }
        bool noButtonHeld = TouchManager.Instance is not { } touch || !IsAlive(touch) || touch.CurrentlyPressedButton is null;
        if (noButtonHeld && !TapBlocker.Instance.IsActive)
        {
            var targets = _targets.ToArray();
            Log.Info("Back key: " + targets.Length + " targets");
            if (targets.Length > 0 || _isCloseAppDialogOpen || _holds.Count > 0)
            {
                foreach (var target in targets)
                {
                    if (IsAlive(target)) target.PressDown();
                }
            }
            else
            {
                ShowCloseAppDialog();
            }
        }
        else if (noButtonHeld)
        {
            // While taps are blocked only a form drawn above the blocker (a store sheet, a video) takes taps, so only
            // its back target is pressed, as a tap on it would be.
            foreach (var target in _targets.Where(IsAboveTapBlocker).ToArray())
            {
                target.PressDown();
            }
        }
        // All presses first, then all releases; a target without a press ignores its release.
        foreach (var target in _targets.ToArray())
        {
            if (IsAlive(target)) target.Release();
        }
    }

    private static bool IsAboveTapBlocker(BackButtonTarget target) =>
        IsAlive(target) && target.GetComponentInParent<Canvas>()?.RootCanvas.SortingOrder > TapBlocker.CanvasSortingOrder;

    private void ShowCloseAppDialog()
    {
        _isCloseAppDialogOpen = true;
        Model.DisplaySimpleDialog(
            Texts.Get("back_btn_quit_app_header", "アプリを終了", "Closing the App"),
            Texts.Get("back_btn_quit_app_text", "本当にアプリを終了しますか？", "Are you sure you want to exit?"),
            new[]
            {
                CommonDialogButtonData.Cancel(null, () => _isCloseAppDialogOpen = false),
                CommonDialogButtonData.Ok(null, () =>
                {
                    _isCloseAppDialogOpen = false;
                    Application.Quit();
                }, isInteractable: true, disableSeconds: 0),
            },
            displayReturnButton: false);
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        if (_backButton is not null && IsAlive(_backButton))
        {
            Destroy(_backButton.GameObject);
        }
        _backButton = null;
    }
}
