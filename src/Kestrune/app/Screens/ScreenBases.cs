using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Takes the creation and first-frame hooks away from screen models; the presenter drives them.</summary>
public abstract class RestrictedModel : ScriptBehaviour
{
    protected override void Awake()
    {
    }

    protected override void Start()
    {
    }
}

/// <summary>Takes the creation and first-frame hooks away from screen views.</summary>
public abstract class RestrictedView : ScriptBehaviour
{
    protected override void Awake()
    {
    }

    protected override void Start()
    {
    }
}

/// <summary>Base of presenters; they run the screen's start sequence in their first-frame hook.</summary>
public abstract class RestrictedPresenter : ScriptBehaviour
{
    protected override void Awake()
    {
    }

    protected override void Start()
    {
    }
}

/// <summary>A screen's state and logic.</summary>
public abstract class Model : RestrictedModel
{
    public Action<bool>? OnShowHeader { get; set; }
    public Action<bool>? OnShowFooter { get; set; }
    public Action<HeaderUpdateEvent>? OnUpdateHeader { get; set; }

    /// <summary>Whether this screen shows the header (only when <see cref="PreserveHeader"/> is false).</summary>
    public bool ShowHeaderSetting { get; set; }
    public bool ShowFooterSetting { get; set; }
    /// <summary>When true the screen leaves the header as it found it.</summary>
    public bool PreserveHeader { get; set; } = true;
    public bool PreserveFooter { get; set; } = true;

    protected sealed override void Awake()
    {
    }

    protected sealed override void Start()
    {
    }

    public virtual void PreInit() => Init();

    protected abstract void Init();

    public void PostBind()
    {
        try
        {
            ApplyHeader();
            ApplyFooter();
        }
        catch (Exception exception)
        {
            // Reported as unhandled; the caller's start sequence goes on.
            Log.Exception(exception);
        }
    }

    private void ApplyHeader()
    {
        if (PreserveHeader)
        {
            return;
        }
        OnShowHeader?.Invoke(ShowHeaderSetting);
        if (ShowHeaderSetting)
        {
            UpdateHeader();
        }
    }

    private void ApplyFooter()
    {
        if (PreserveFooter)
        {
            return;
        }
        OnShowFooter?.Invoke(ShowFooterSetting);
    }

    /// <summary>Asks the persistent header to redraw from the player's state; the two amounts replace the
    /// stored values for this one update.</summary>
    public void UpdateHeader(object? unlockedContentContainer = null, Action? onComplete = null,
        Optional<long> goldAmount = default, Optional<int> shopExpAmount = default)
    {
        if (!PersistentView.Instance.IsHeaderVisible)
        {
            Log.Warning("Updating non-visible header.");
            onComplete?.Invoke();
            return;
        }
        var source = HeaderDataSource.Current;
        var data = new HeaderData(
            shopExpAmount.HasValue ? shopExpAmount.Value : source.ShopExp,
            source.AlchemyExp,
            source.FreeGem + source.PaidGem,
            goldAmount.HasValue ? goldAmount.Value : source.FreeGold,
            source.DisplayItemRating);
        OnUpdateHeader?.Invoke(new HeaderUpdateEvent(data, unlockedContentContainer, onComplete));
    }

    public void ShowGemPurchase()
    {
        if (TutorialService.IsTutorialRunning)
        {
            return;
        }
        SceneLoader.TransitionToScene(SceneName.PurchaseGems, LoadSceneMode.Additive);
    }

    /// <summary>Opens the game-wide message dialog.</summary>
    public static void DisplaySimpleDialog(string title, string body, CommonDialogButtonData[]? buttonArray,
        bool displayReturnButton, Action? onClickReturn = null)
    {
        SceneLoader.TransitionToScene(SceneName.CommonDialogMessageSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogMessageModel)model;
            dialog.TitleText = title;
            dialog.Body = body;
            dialog.ButtonArray = buttonArray;
            dialog.IsReturnButtonActive = displayReturnButton;
            dialog.OnReturn = onClickReturn;
        });
    }
}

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

/// <summary>The fade of a stacked screen; the list and transition animations fill it in.</summary>
public interface ICrossfadeTransition
{
    void FadeIn();
    void FadeOut(Action onComplete);
}

/// <summary>Wires one model and one view and runs the screen's start sequence.</summary>
[ExecutionOrder(1)]
public abstract class Presenter<TModel, TView> : RestrictedPresenter
    where TModel : Model
    where TView : View
{
    protected TModel Model { get; private set; } = null!;
    protected TView View { get; private set; } = null!;

    /// <summary>Completes when the screen is live; fails when a step of the start sequence failed.</summary>
    public Task StartSequence { get; private set; } = Task.CompletedTask;

    protected sealed override void Awake()
    {
    }

    protected sealed override void Start()
    {
        StartSequence = RunStartSequenceAsync();
        StartSequence.LogExceptionsFromTaskAsync();
    }

    private async Task RunStartSequenceAsync()
    {
        Model = GetComponent<TModel>() ?? throw new InvalidOperationException($"{GetType().Name} needs a {typeof(TModel).Name}.");
        View = GetComponent<TView>() ?? throw new InvalidOperationException($"{GetType().Name} needs a {typeof(TView).Name}.");
        SceneLoader.TransitionComplete(Model);
        Model.PreInit();
        View.PreInit();

        Model.OnShowHeader = View.ShowHeader;
        Model.OnShowFooter = View.ShowFooter;
        Model.OnUpdateHeader = View.UpdateHeader;
        BindModel();

        View.OnRequestGemPurchase = Model.ShowGemPurchase;
        BindView();

        Model.PostBind();
        await PostBindAsync();
    }

    protected abstract void BindModel();

    protected abstract void BindView();

    protected virtual Task PostBindAsync() => Task.CompletedTask;
}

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
        _isUnloading = true;
        preUnload?.Invoke();
        if (!ReferenceEquals(SoundManager.Instance.CurrentlyPlayingMusic, _previouslyPlayingMusic))
        {
            SoundManager.Instance.PlayMusic(_previouslyPlayingMusic);
        }
        RestoreIsFooterActive();
        string sceneName = SceneNameString;
        if (OnFadeOut is null)
        {
            SceneLoader.UnloadScene(sceneName);
            return;
        }
        OnFadeOut(() => SceneLoader.UnloadScene(sceneName));
    }
}

/// <summary>The presenter of a stacked screen: fades in after binding.</summary>
public abstract class StackedScenePresenter<TModel, TView> : Presenter<TModel, TView>
    where TModel : StackedSceneModel
    where TView : View
{
    protected sealed override void BindModel()
    {
        Model.OnFadeIn = View.FadeIn;
        Model.OnFadeOut = View.FadeOut;
        BindModelStacked();
    }

    protected sealed override Task PostBindAsync()
    {
        Model.AfterBind();
        return PostBindStackedAsync();
    }

    protected abstract void BindModelStacked();

    protected virtual Task PostBindStackedAsync() => Task.CompletedTask;
}

/// <summary>Shortcuts to the standard dialogs that many screens open.</summary>
public static class Popup
{
    public static void ShowNotEnoughGemsDialog(int amountOfNecessaryGems, Action? onCompletePurchase)
    {
        SceneLoader.TransitionToScene(SceneName.CommonDialogOrbsMissingSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogOrbsMissingModel)model;
            dialog.Body = new CommonDialogOrbsMissingData(amountOfNecessaryGems);
            dialog.OnCompletePurchase = onCompletePurchase;
        });
    }
}
