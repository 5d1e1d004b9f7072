/*
 * Runs a screen's start sequence from the first-frame hook: find model and view, apply the
 * opener's initializer, initialize both, bind them, then mark the model live. Subclasses wire the
 * pair in BindModel and BindView. An exception that escapes a step faults StartSequence and leaves
 * the model not live.
 */
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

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
        // Runs before PreInit so that Init already sees the values set by the scene's opener.
        SceneLoader.TransitionComplete(Model);
        Model.PreInit();
        View.PreInit();

        Model.OnShowHeader = View.ShowHeader;
        Model.OnShowFooter = View.ShowFooter;
        Model.OnUpdateHeader = View.UpdateHeader;
        BindModel();

        View.OnRequestGemPurchase = Model.ShowGemPurchase;
        BindView();

        // Must follow the callback wiring above: PostBind skips header and footer callbacks that
        // are still null.
        Model.PostBind();
        await PostBindAsync();
        // Comes last because it completes LiveScreens waiters, which may drive the view at once.
        Model.MarkLive();
    }

    protected abstract void BindModel();

    protected abstract void BindView();

    protected virtual Task PostBindAsync() => Task.CompletedTask;
}
