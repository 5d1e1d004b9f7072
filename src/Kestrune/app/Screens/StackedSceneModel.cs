/*
 * Base for a screen stacked on another: it records the music and footer state it finds, and puts
 * both back when it closes. PreInit takes the snapshot and then calls Init, so a subclass's Init
 * may change either. AfterBind starts the fade-in through a callback set by the presenter.
 * UnloadStackedScene runs once, restores the state and unloads the scene after the fade-out.
 */
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>A screen opened on top of another; it restores the music and footer it found when it closes.</summary>
public abstract class StackedSceneModel : Model
{
    public Action<Action>? OnFadeOut { get; set; }
    public Action? OnFadeIn { get; set; }

    private AudioClip? _previouslyPlayingMusic;
    private bool _isFooterActivePreLoad;
    private bool _isUnloading;

    public sealed override void PreInit()
    {
        // Must run before the screen starts its own music; otherwise the snapshot would hold that
        // clip and closing would restore nothing.
        _previouslyPlayingMusic = SoundManager.Instance.CurrentlyPlayingMusic;
        _isFooterActivePreLoad = PersistentView.Instance.IsFooterVisible;
        Init();
    }

    protected override void Init()
    {
    }

    public abstract string SceneNameString { get; }

    public bool IsUnloading => _isUnloading;

    public void AfterBind() => OnFadeIn?.Invoke();

    public void RestoreIsFooterActive() => PersistentView.Instance.ShowFooter(_isFooterActivePreLoad);

    public virtual void UnloadStackedScene(Action? preUnload = null)
    {
        if (_isUnloading)
        {
            return;
        }
        // Set before any callback runs and never cleared, so a second close request, even one made
        // from preUnload, returns at once.
        _isUnloading = true;
        preUnload?.Invoke();
        // A screen that never changed the music leaves the same clip reference, so it plays on
        // without a crossfade.
        if (!ReferenceEquals(SoundManager.Instance.CurrentlyPlayingMusic, _previouslyPlayingMusic))
        {
            SoundManager.Instance.PlayMusic(_previouslyPlayingMusic);
        }
        RestoreIsFooterActive();
        // Read now so that the delayed unload doesn't query the model after the fade.
        string sceneName = SceneNameString;
        if (OnFadeOut is null)
        {
            SceneLoader.UnloadScene(sceneName);
            return;
        }
        OnFadeOut(() => SceneLoader.UnloadScene(sceneName));
    }
}
