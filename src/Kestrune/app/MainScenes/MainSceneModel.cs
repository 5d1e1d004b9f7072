using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;

namespace Kestrune;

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

    /// <summary>The story-event place this tab's opening is, if the tab starts its events itself (the bare tabs);
    /// a feature screen with an opening sequence of its own calls <see cref="StoryScene.EventService"/> there.</summary>
    protected virtual EventPlace? OpeningEventPlace => null;

    public void AfterBind()
    {
        if (TransitionInfo is { } info)
        {
            float direction = info.RequestedFrom < info.TransitionTo ? -1f : 1f;
            OnRequestCanvasAnimation?.Invoke(direction, () =>
            {
                OnEntryAnimationComplete?.Invoke();
                StartOpeningEvent();
            });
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
        StartOpeningEvent();
    }

    private void StartOpeningEvent()
    {
        if (OpeningEventPlace is { } place)
        {
            StoryScene.EventService.TryStartEvent(place, 0);
        }
    }
}
