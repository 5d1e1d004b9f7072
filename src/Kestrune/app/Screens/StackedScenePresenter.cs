/*
 * Connects a stacked screen's model to its view's fades and fixes the order of the binding steps.
 * BindModel hands over the fade callbacks before BindModelStacked runs; PostBindAsync then starts
 * the fade-in before the subclass's own asynchronous work.
 */
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The presenter of a stacked screen: fades in after binding.</summary>
public abstract class StackedScenePresenter<TModel, TView> : Presenter<TModel, TView>
    where TModel : StackedSceneModel
    where TView : View
{
    protected sealed override void BindModel()
    {
        // Assigned first, so a subclass can still replace either callback in BindModelStacked.
        Model.OnFadeIn = View.FadeIn;
        Model.OnFadeOut = View.FadeOut;
        BindModelStacked();
    }

    protected sealed override Task PostBindAsync()
    {
        // The fade-in isn't awaited: PostBindStackedAsync begins while it may still be running.
        Model.AfterBind();
        return PostBindStackedAsync();
    }

    protected abstract void BindModelStacked();

    protected virtual Task PostBindStackedAsync() => Task.CompletedTask;
}
