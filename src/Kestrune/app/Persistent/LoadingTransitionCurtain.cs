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

    /// <summary>Shut: shown and its closing over (nothing of the screen beneath shows).</summary>
    public bool IsClosed => _isCurtainVisible && _aperturePixels <= 0f;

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
