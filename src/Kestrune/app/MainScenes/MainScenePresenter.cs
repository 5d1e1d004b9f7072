using Kestrune.Engine.Tweening;

namespace Kestrune;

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
