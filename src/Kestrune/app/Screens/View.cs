using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>A screen's display and input.</summary>
public abstract class View : RestrictedView
{
    public Action? OnRequestGemPurchase { get; set; }

    /// <summary>The screen's background music, if any.</summary>
    public AudioClip? Bgm { get; set; }

    /// <summary>Fades a stacked screen in and out; every stacked screen carries one.</summary>
    public ICrossfadeTransition? CrossfadeTransition { get; set; }

    /// <summary>The wipe of a footer tab's screen; it lowers the screen's canvases when the footer switches away.</summary>
    public WipeTransition? WipeTransition { get; set; }

    protected sealed override void Awake()
    {
    }

    protected sealed override void Start()
    {
    }

    public abstract void Init();

    protected virtual void PlayMusic(AudioClip? bgm) => SoundManager.Instance.PlayMusic(bgm);

    public void PreInit()
    {
        var header = PersistentView.Instance.Header;
        if (header is not null)
        {
            header.OnRequestGemPurchase = () => OnRequestGemPurchase?.Invoke();
            // No gem shop while a tutorial runs (Model.ShowGemPurchase): its way in looks closed then.
            header.BuyGemsButton?.SetIsInteractable(!Kestrune.Tutorials.TutorialService.IsTutorialRunning);
        }
        if (WipeTransition is not null && PersistentView.Instance.Footer is { } footer)
        {
            footer.OnRequestBuryCurrentScene = BuryCurrentSceneBeforeTransition;
            footer.OnRequestRestoreCurrentScene = WipeTransition.RestoreBuriedCanvases;
        }
        if (Bgm is not null)
        {
            PlayMusic(Bgm);
        }
        Init();
    }

    public void ShowHeader(bool show) => PersistentView.Instance.ShowHeader(show);

    public void ShowFooter(bool show) => PersistentView.Instance.ShowFooter(show);

    public void UpdateHeader(HeaderUpdateEvent headerData) =>
        PersistentView.Instance.Header?.UpdateHeaderAsync(headerData).LogExceptionsFromTaskAsync();

    public void BuryCurrentSceneBeforeTransition() => WipeTransition?.BuryCanvasesBeforeTransition();

    public void FadeIn() => CrossfadeTransition?.FadeIn();

    public void FadeOut(Action onComplete)
    {
        // Without a crossfade there is nothing to wait for; the unload must still happen.
        if (CrossfadeTransition is null)
        {
            onComplete();
            return;
        }
        CrossfadeTransition.FadeOut(onComplete);
    }
}
