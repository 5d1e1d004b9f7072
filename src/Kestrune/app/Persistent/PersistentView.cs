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

    public void DisplayOperationError(string? errorMsg) => _canvas?.OperationErrorView?.Display(errorMsg);

    /// <summary>Looks a cached localized text up by key; the localization store plugs in here. A key without a
    /// text is shown as the key.</summary>
    public static Func<string, string?> LocalizedTextFromCache { get; set; } =
        key => Localization.Instance?.GetLocalizedValueFromCache(key);

    public void DisplayOperationErrorLocalized(string localizationKey) =>
        DisplayOperationError(LocalizedTextFromCache(localizationKey) ?? localizationKey);

    public void AnimateLoadingCurtainVisible(Action? onComplete = null) =>
        _canvas?.LoadingTransitionCurtain?.AnimateCurtainVisible(onComplete);

    public void ShowLoadingCurtainImmediately() => _canvas?.LoadingTransitionCurtain?.ShowCurtainImmediately();

    public void AnimateLoadingCurtainHidden(float delaySecs = 0f) =>
        _canvas?.LoadingTransitionCurtain?.AnimateCurtainHidden(delaySecs);

    public void ToggleDebugButton()
    {
        var button = _canvas?.DebugButton;
        button?.GameObject.SetActive(!button.GameObject.ActiveSelf);
    }

    public void ForceUpdateLocalizationTexts() => _canvas?.ForceUpdateLocalizationTexts();

    public void ShowRegisterReceived(ReceiveRegisterArgs args) => _canvas?.ReceiveEffect?.ShowRegisterReceived(args with { });

    public void ShowTutorialCardDialog(ShowTutorialCardDialogArgs args) => _canvas?.ShowTutorialCardDialog(args);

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

    internal static void ResetForTests() => s_instance = null;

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

/// <summary>The component of the persistent canvas holding its parts.</summary>
public sealed class PersistentCanvas : ScriptBehaviour
{
    public HeaderView? HeaderView { get; set; }
    public FooterView? FooterView { get; set; }
    public GameObject? ConnectionView { get; set; }
    public GameObject? DarkConnectionView { get; set; }
    public LoadingTransitionCurtain? LoadingTransitionCurtain { get; set; }
    public OperationErrorView? OperationErrorView { get; set; }
    public InAppNotification? InAppNotification { get; set; }
    public ReceiveGoldExpLayer? ReceiveEffect { get; set; }
    public KSButton? DebugButton { get; set; }
    public DownloadView? DownloadView { get; set; }
    public PersistentAttribution? Attribution { get; set; }
    public RectTransform? TutorialCardRoot { get; set; }
    public Func<RectTransform, TutorialCardDialog>? TutorialCardPrefab { get; set; }
    public AudioClip? MainSceneTransitionSoundEffect { get; set; }

    public void ShowHeader(bool show) => HeaderView?.GameObject.SetActive(show);

    public void ShowFooter(bool show)
    {
        FooterView?.GameObject.SetActive(show);
        FooterView?.SetPackageSaleBannerShown(show);
    }

    public void SetConnectionVisible(bool isVisible) => ConnectionView?.SetActive(isVisible);

    public void SetDarkConnectionVisible(bool isVisible) => DarkConnectionView?.SetActive(isVisible);

    public void ShowTutorialCardDialog(ShowTutorialCardDialogArgs args)
    {
        if (TutorialCardRoot is null || TutorialCardPrefab is null)
        {
            return;
        }
        TutorialCardPrefab(TutorialCardRoot).Init(args.Images, args.OnOk);
    }

    /// <summary>Refreshes every localized text under the canvas, inactive ones included.</summary>
    public void ForceUpdateLocalizationTexts()
    {
        foreach (var text in GetComponentsInChildren<ILocalizedText>(includeInactive: true))
        {
            text.ForceUpdate();
        }
    }

    public void InitializeAttribution() => Attribution?.Initialize();

    protected override void OnApplicationPause(bool paused)
    {
        Platform.PlatformServices.Current.AdMediation?.OnApplicationPause(paused);
        if (!paused)
        {
            LocalNotificationService.ClearDeliveredNotifications();
        }
    }
}

/// <summary>A text that takes its value from the localization store and can be refreshed.</summary>
public interface ILocalizedText
{
    void ForceUpdate();
}

/// <summary>The spinner shown while server calls run: turns a step each frame.</summary>
public sealed class ConnectionSpinner : ScriptBehaviour
{
    public const float DegreesPerSecond = 360f;

    protected override void Update() =>
        RectTransform.LocalRotation = (RectTransform.LocalRotation + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
}

/// <summary>The download gauge: a filled bar from 0 to 1.</summary>
public sealed class DownloadView : ScriptBehaviour
{
    public Image? Gauge { get; set; }

    public void Initialize()
    {
        GameObject.SetActive(false);
        if (Gauge is not null) Gauge.FillAmount = 0f;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        if (Gauge is not null) Gauge.FillAmount = 0f;
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        if (Gauge is not null) Gauge.FillAmount = 0f;
    }

    public void UpdateValue(float value)
    {
        if (Gauge is not null) Gauge.FillAmount = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>The loading curtain between scenes.</summary>
public sealed class LoadingTransitionCurtain : ScriptBehaviour
{
    /// <summary>Wide enough to clear the corners of the reference screen.</summary>
    public float CloseInitialApertureOpenHeight { get; set; } = 1200f;
    public float CloseDurationSecs { get; set; } = 0.4f;
    public float OpenFinalApertureHeight { get; set; } = 1200f;
    public float OpenDurationSecs { get; set; } = 0.4f;
    public float BlurSize { get; set; } = 40f;

    public GameObject? LoadingScreen { get; set; }
    /// <summary>The engine's curtain draw; its opening is set from the pixel sizes here.</summary>
    public CurtainImage? BackgroundImage { get; set; }

    public Action<bool>? OnLoadingCurtainStateUpdated { get; set; }

    private bool _isCurtainVisible;
    private Tween? _currentTween;
    private float _aperturePixels;

    public bool IsCurtainVisible => _isCurtainVisible;

    /// <summary>The radius of the opening in reference pixels: 0 is closed.</summary>
    public float ApertureSize => _aperturePixels;

    protected override void Awake()
    {
        SetAperture(0f);
        LoadingScreen?.SetActive(false);
    }

    // The engine's curtain measures its opening and blur in parts of half the screen's diagonal.
    private void SetAperture(float pixels)
    {
        _aperturePixels = pixels;
        if (BackgroundImage is not { } image)
        {
            return;
        }
        var rect = image.RectTransform.Rect;
        float halfDiagonal = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height) / 2f;
        if (halfDiagonal <= 0f)
        {
            halfDiagonal = MathF.Sqrt(EngineInfo.ReferenceWidth * EngineInfo.ReferenceWidth
                + EngineInfo.ReferenceHeight * EngineInfo.ReferenceHeight) / 2f;
        }
        image.BlurSize = BlurSize / halfDiagonal;
        image.ApertureSize = pixels / halfDiagonal;
    }

    public void ShowCurtainImmediately()
    {
        _isCurtainVisible = true;
        _currentTween?.Kill(complete: true);
        SetAperture(0f);
        SetTransitionActive(true);
    }

    public void AnimateCurtainVisible(Action? onComplete)
    {
        _isCurtainVisible = true;
        _currentTween?.Kill(complete: true);
        // Given back once, whether the close ends, is forced to its end or dies with the curtain.
        var release = TapBlocker.TakeBlock();
        SetAperture(CloseInitialApertureOpenHeight);
        _currentTween = Tweens.Value(CloseInitialApertureOpenHeight, 0f, CloseDurationSecs, SetAperture)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                release();
                onComplete?.Invoke();
            })
            .OnKill(release);
        SetTransitionActive(true);
    }

    public void AnimateCurtainHidden(float delaySecs)
    {
        if (!_isCurtainVisible)
        {
            return;
        }
        _isCurtainVisible = false;
        _currentTween?.Kill(complete: true);
        SetAperture(0f);
        _currentTween = Tweens.Value(0f, OpenFinalApertureHeight, OpenDurationSecs, SetAperture)
            .SetDelay(delaySecs)
            .SetLink(GameObject)
            .OnComplete(() => SetTransitionActive(false));
    }

    private void SetTransitionActive(bool isActive)
    {
        LoadingScreen?.SetActive(isActive);
        OnLoadingCurtainStateUpdated?.Invoke(isActive);
    }
}

/// <summary>The install attribution component of the persistent canvas; starts once per process.</summary>
public sealed class PersistentAttribution : ScriptBehaviour
{
    private static bool s_initialized;

    public static string DeveloperKey { get; set; } = "";
    public static string AppId { get; set; } = "";

    public void Initialize()
    {
        if (s_initialized)
        {
            return;
        }
        s_initialized = true;
        var attribution = Platform.PlatformServices.Current.Attribution;
        if (attribution is null)
        {
            return;
        }
        bool required = PackageSaleWindow.Consent.IsNecessary();
        attribution.Init(DeveloperKey, AppId);
        attribution.EnableConsentStringCollection(true);
        if (!required)
        {
            attribution.SetConsentData(false, false, false);
        }
        else
        {
            bool canRequestAds = PackageSaleWindow.Consent.CanRequestAds();
            attribution.SetConsentData(true, true, canRequestAds);
        }
        attribution.Start();
    }

    internal static void ResetForTests() => s_initialized = false;
}
