/*
 * Joins the web view's model and view: page data flows to the dialog, and the close button's
 * clicks reach the model.
 */
using Kestrune.Platform;

namespace Kestrune.Login;

public sealed class WebViewPresenter : Presenter<WebViewModel, WebViewView>
{
    protected override void BindModel() => Model.OnSetWebViewData = View.WebViewDialog.UpdateWebViewInformation;

    protected override void BindView() => View.CloseButton?.OnClick.AddListener(Model.CloseDialog);

    protected override Task PostBindAsync()
    {
        // BindModel must have set the handler by now; otherwise the data is dropped silently.
        Model.PublishData();
        return Task.CompletedTask;
    }
}
