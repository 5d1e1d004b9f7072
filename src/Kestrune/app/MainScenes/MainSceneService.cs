using Kestrune.Engine.Tweening;

namespace Kestrune;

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
