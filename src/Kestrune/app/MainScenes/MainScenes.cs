using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The footer's tabs, in their left-to-right order; the order decides the side a scene slides in from.</summary>
public enum MainScenes
{
    Town = 0,
    Exploration = 1,
    Home = 2,
    Alchemy = 3,
    Settings = 4,
}

public static class MainScenesExtensions
{
    public static string ToSceneName(this MainScenes mainScene) => mainScene switch
    {
        MainScenes.Town => "Town",
        MainScenes.Exploration => "Exploration",
        MainScenes.Home => "Home",
        MainScenes.Alchemy => "AlchemyTop",
        MainScenes.Settings => "Settings",
        _ => throw new ArgumentOutOfRangeException(nameof(mainScene), mainScene, null),
    };

    /// <summary>The tab whose scene is <paramref name="sceneName"/>, if any.</summary>
    public static MainScenes? FromSceneName(string? sceneName)
    {
        foreach (var tab in Enum.GetValues<MainScenes>())
        {
            if (tab.ToSceneName() == sceneName) return tab;
        }
        return null;
    }
}

/// <summary>One footer switch: the tab being left and the tab being opened.</summary>
public readonly record struct FooterSceneLoadRequest(MainScenes RequestedFrom, MainScenes TransitionTo);

/// <summary>Switches main scenes for the footer: the new scene is loaded on top and slides in; the old one is
/// unloaded only when the slide has ended. One tap block is held from the request to the unload.</summary>
public static class MainSceneService
{
    public static void LoadSceneFromFooter(FooterSceneLoadRequest request) => LoadSceneFromFooter(request, null);

    /// <summary>Returns false when the switch could not start; then nothing stays blocked and the footer shows
    /// the tab it left again.</summary>
    public static bool LoadSceneFromFooter(FooterSceneLoadRequest request, Action? onComplete)
    {
        string sceneToOpen = request.TransitionTo.ToSceneName();
        string sceneToClose = request.RequestedFrom.ToSceneName();

        // A load the loader would refuse is refused here, before the current scene is told it will go.
        if (SceneLoader.IsLoading || !SceneManager.IsRegistered(sceneToOpen))
        {
            Refuse(request, sceneToOpen);
            return false;
        }

        EngineObject.FindObjectOfType<MainSceneModel>()?.WillUnload();
        TapBlocker.Instance.AddBlocker();
        bool released = false;
        void Continue()
        {
            // Once only: the slide's end, or the new scene dying before it ended.
            if (released) return;
            released = true;
            if (SceneManager.GetSceneByName(sceneToClose) is not null)
            {
                SceneLoader.UnloadScene(sceneToClose);
            }
            TapBlocker.Instance.ReduceBlocker();
            onComplete?.Invoke();
        }

        bool started = SceneLoader.TryTransitionToScene(sceneToOpen, LoadSceneMode.Additive, model =>
        {
            if (model is MainSceneModel mainSceneModel)
            {
                mainSceneModel.TransitionInfo = request;
                mainSceneModel.OnEntryAnimationComplete = Continue;
            }
            else
            {
                Continue();
            }
        });
        if (!started)
        {
            // The switch block must not stay held, or every tap would stay blocked.
            released = true;
            TapBlocker.Instance.ReduceBlocker();
            Refuse(request, sceneToOpen);
            return false;
        }
        return true;
    }

    private static void Refuse(FooterSceneLoadRequest request, string sceneToOpen)
    {
        Log.Warning("Footer switch to " + sceneToOpen + " refused.");
        PersistentView.Instance.Footer?.CancelSwitch(request);
    }
}

/// <summary>The model of a footer tab's scene.</summary>
public abstract class MainSceneModel : Model
{
    public const string InvalidTransitionMessage = "Invalid transition...";

    /// <summary>Set when the footer loaded this scene; absent when it was loaded directly.</summary>
    public FooterSceneLoadRequest? TransitionInfo { get; set; }

    /// <summary>The footer switch's continuation, run when the entry slide has ended.</summary>
    public Action? OnEntryAnimationComplete { get; set; }

    public Action<float, Action>? OnRequestCanvasAnimation { get; set; }

    /// <summary>Called just before the footer replaces this scene.</summary>
    public virtual void WillUnload()
    {
    }

    public void AfterBind()
    {
        if (TransitionInfo is { } info)
        {
            float direction = info.RequestedFrom < info.TransitionTo ? -1f : 1f;
            OnRequestCanvasAnimation?.Invoke(direction, () => OnEntryAnimationComplete?.Invoke());
            return;
        }
        if (OnEntryAnimationComplete is not null)
        {
            Log.Error(InvalidTransitionMessage);
        }
        // Opened directly (after login, from a developer screen): the footer lights this scene's tab, so a tap
        // on another tab leaves from the right place.
        if (MainScenesExtensions.FromSceneName(GameObject.Scene.Name) is { } tab)
        {
            PersistentView.Instance.Footer?.ShowAsCurrentPage(tab);
        }
    }
}

/// <summary>The view of a footer tab's scene: its mover slides and fades in when the footer opens it.</summary>
public abstract class MainSceneView : View
{
    public const float SceneTransitionSoundEffectDelaySecs = 0.125f;
    public const float SlideDistance = 1080f;
    public const float SlideDurationSecs = 0.25f;

    /// <summary>The part of the screen that slides and fades in.</summary>
    public CanvasGroup? CanvasMover { get; set; }

    public void AnimateCanvas(float direction, Action onComplete)
    {
        Tweens.Sequence()
            .AppendInterval(SceneTransitionSoundEffectDelaySecs)
            .AppendCallback(() => SoundManager.Instance.PlaySoundEffect(PersistentView.Instance.MainSceneTransitionSoundEffect))
            .SetLink(GameObject);

        bool done = false;
        void Done()
        {
            if (done) return;
            done = true;
            onComplete();
        }
        var mover = CanvasMover;
        if (mover is null)
        {
            Done();
            return;
        }
        var t = mover.RectTransform;
        t.LocalPosition = t.LocalPosition with { X = direction * -SlideDistance };
        mover.Alpha = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, 0f, SlideDurationSecs)
                .SetEase(Ease.OutQuad))
            .Join(Tweens.To(() => mover.Alpha, a => mover.Alpha = a, 1f, SlideDurationSecs).SetEase(Ease.OutQuad))
            .OnComplete(Done)
            // A scene destroyed mid-slide still ends the switch, so its tap block is not kept.
            .OnKill(Done)
            .SetLink(GameObject, LinkBehaviour.CompleteOnDisable);
    }
}

/// <summary>The presenter of a footer tab's scene: binds the entry slide and starts it after binding.</summary>
public abstract class MainScenePresenter<TModel, TView> : Presenter<TModel, TView>
    where TModel : MainSceneModel
    where TView : MainSceneView
{
    protected sealed override void BindModel()
    {
        Model.OnRequestCanvasAnimation = (direction, completion) => View.AnimateCanvas(direction, completion);
        BindModelInner();
    }

    protected sealed override Task PostBindAsync()
    {
        Model.AfterBind();
        return PostBindInnerAsync();
    }

    protected abstract void BindModelInner();

    protected virtual Task PostBindInnerAsync() => Task.CompletedTask;
}
