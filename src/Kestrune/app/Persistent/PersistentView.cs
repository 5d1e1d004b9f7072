using System.Numerics;
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Tweening;
using Kestrune.Home;
using Kestrune.Login;
using Kestrune.Tutorials;
using SkiaSharp;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The layer kept across scenes: header and footer, the counted connection spinner that also blocks
/// taps, the loading curtain, the error toast, the in-window banner and the download gauge.</summary>
public sealed class PersistentView
{
    private static PersistentView? s_instance;

    public static PersistentView Instance => s_instance ??= new PersistentView();

    private PersistentCanvas? _canvas;
    private int _activeConnectionCount;
    private int _connectionGeneration;
    private bool _isLoadingCurtainActive;

    internal PersistentCanvas? Canvas => _canvas;

    public int ActiveConnectionCount => _activeConnectionCount;

    /// <summary>Raised by every emergency reset; a connection scope acts only within the generation it was opened in.</summary>
    public int ConnectionGeneration => _connectionGeneration;

    public bool IsConnectionViewVisible => _canvas?.ConnectionView?.ActiveSelf == true;

    public HeaderView? Header => _canvas?.HeaderView;

    public FooterView? Footer => _canvas?.FooterView;

    public DownloadView? DownloadView => _canvas?.DownloadView;

    /// <summary>The download gauge, or none while the loading curtain is up: the curtain covers the gauge once
    /// closed, and a load that starts while it closes (the login's) would otherwise show the gauge through the
    /// closing opening.</summary>
    public DownloadView? UncoveredDownloadView => LoadingTransitionCurtain?.IsCurtainVisible == true ? null : DownloadView;

    public AudioClip? MainSceneTransitionSoundEffect => _canvas?.MainSceneTransitionSoundEffect;

    public LoadingTransitionCurtain? LoadingTransitionCurtain => _canvas?.LoadingTransitionCurtain;

    public OperationErrorView? OperationErrorView => _canvas?.OperationErrorView;

    public InAppNotification? InAppNotification => _canvas?.InAppNotification;

    public void Initialize()
    {
        var go = ShellPrefabs.Instantiate("PersistentCanvas");
        _canvas = go.GetComponent<PersistentCanvas>() ?? throw new InvalidOperationException("PersistentCanvas is missing.");
        _canvas.LoadingTransitionCurtain!.OnLoadingCurtainStateUpdated = UpdateLoadingScreenState;
        EngineObject.DontDestroyOnLoad(go);
        _canvas.HeaderView?.Initialize();
        _canvas.FooterView?.Initialize();
        _canvas.DownloadView?.Initialize();
        _canvas.InAppNotification?.Initialize();
        _canvas.OperationErrorView?.Initialize();
        _canvas.SetConnectionVisible(false);
        _canvas.SetDarkConnectionVisible(false);
        _canvas.ShowHeader(false);
        _canvas.ShowFooter(false);
        _canvas.DebugButton?.GameObject.SetActive(false);
    }

    public void ShowHeader(bool show) => _canvas?.ShowHeader(show);

    public void ShowFooter(bool show) => _canvas?.ShowFooter(show);

    public bool IsHeaderVisible => _canvas?.HeaderView?.GameObject.ActiveInHierarchy == true;

    public bool IsFooterVisible => _canvas?.FooterView?.GameObject.ActiveInHierarchy == true;

    public void ResetFooterBeforeLogin() => _canvas?.FooterView?.ResetFooter();

    public void ShowConnection()
    {
        _activeConnectionCount++;
        UpdateConnectionVisibility();
        TapBlocker.Instance.AddBlocker();
    }

    public void HideConnection()
    {
        // Never below 0: after an emergency reset, scopes still open release into the floor, so the spinner
        // keeps showing for the requests that come later.
        if (_activeConnectionCount == 0)
        {
            return;
        }
        _activeConnectionCount--;
        UpdateConnectionVisibility();
        TapBlocker.Instance.ReduceBlocker();
    }

    public static ConnectionScope CreateConnectionScope() => new();

    public void SetDarkConnection(bool isVisible) => _canvas?.SetDarkConnectionVisible(isVisible);

    public bool IsDarkConnectionVisible => _canvas?.DarkConnectionView?.ActiveSelf == true;

    public void DisplayOperationError(string? errorMsg) => _canvas?.OperationErrorView?.Display(errorMsg);

    /// <summary>Looks a cached localized text up by key; the localization store plugs in here. A key without a
    /// text is shown as the key.</summary>
    public static Func<string, string?> LocalizedTextFromCache { get; set; } =
        Texts.Find;

    public void DisplayOperationErrorLocalized(string localizationKey) =>
        DisplayOperationError(LocalizedTextFromCache(localizationKey) ?? localizationKey);

    public void AnimateLoadingCurtainVisible(Action? onComplete = null) =>
        _canvas?.LoadingTransitionCurtain?.AnimateCurtainVisible(onComplete);

    public void ShowLoadingCurtainImmediately() => _canvas?.LoadingTransitionCurtain?.ShowCurtainImmediately();

    public void AnimateLoadingCurtainHidden(float delaySecs = 0f) =>
        _canvas?.LoadingTransitionCurtain?.AnimateCurtainHidden(delaySecs);

    /// <summary>The developer button of the persistent layer (hidden unless the developer menu shows it).</summary>
    public KSButton? DebugButton => _canvas?.DebugButton;

    public void ToggleDebugButton()
    {
        var button = _canvas?.DebugButton;
        button?.GameObject.SetActive(!button.GameObject.ActiveSelf);
    }

    public void ForceUpdateLocalizationTexts() => _canvas?.ForceUpdateLocalizationTexts();

    public void ShowRegisterReceived(ReceiveRegisterArgs args) => _canvas?.ReceiveEffect?.ShowRegisterReceived(args with { });

    public void ShowTutorialCardDialog(ShowTutorialCardDialogArgs args) => _canvas?.ShowTutorialCardDialog(args);

    /// <summary>Whether a tutorial card set can be shown (the layer has its host and card builder).</summary>
    public bool HasTutorialCardHost => _canvas is { TutorialCardRoot: not null, TutorialCardPrefab: not null };

    public void EmergencyForceDisableConnection()
    {
        // Scopes opened before the reset become inert: disposed later, they must not take the spinner and tap
        // block of a request started after it.
        _connectionGeneration++;
        _activeConnectionCount = 0;
        UpdateConnectionVisibility();
        TapBlocker.Instance.EmergencyForceDisableBlocker();
    }

    public void InitializeAttribution() => _canvas?.InitializeAttribution();

    private void UpdateLoadingScreenState(bool isActive)
    {
        _isLoadingCurtainActive = isActive;
        UpdateConnectionVisibility();
    }

    private void UpdateConnectionVisibility() =>
        _canvas?.SetConnectionVisible(!_isLoadingCurtainActive && _activeConnectionCount > 0);

    [ResetOnRun]
    private static void ResetRunState()
    {
        s_instance = null;
        LocalizedTextFromCache = Texts.Find;
    }

    /// <summary>One connection count (spinner and tap block) from creation to disposal; inert once an emergency
    /// reset has cleared the count it held.</summary>
    public sealed class ConnectionScope : IDisposable
    {
        private readonly PersistentView _view;
        private readonly int _generation;
        private bool _isPaused;
        private bool _disposed;

        public ConnectionScope()
        {
            _view = Instance;
            _generation = _view._connectionGeneration;
            _view.ShowConnection();
        }

        private bool IsCurrent => ReferenceEquals(_view, s_instance) && _generation == _view._connectionGeneration;

        public void PauseBlocking()
        {
            if (_isPaused || _disposed)
            {
                return;
            }
            _isPaused = true;
            if (IsCurrent)
            {
                _view.HideConnection();
            }
        }

        public void ResumeBlocking()
        {
            if (!_isPaused || _disposed)
            {
                return;
            }
            _isPaused = false;
            if (IsCurrent)
            {
                _view.ShowConnection();
            }
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            if (_isPaused)
            {
                Log.Warning("ConnectionScope was disposed before it was resumed.");
                return;
            }
            if (IsCurrent)
            {
                _view.HideConnection();
            }
        }
    }
}
