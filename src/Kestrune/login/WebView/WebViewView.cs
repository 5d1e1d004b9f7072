using Kestrune.Platform;

namespace Kestrune.Login;

public sealed class WebViewView : View
{
    public KSButton? CloseButton { get; set; }
    public WebViewDialog WebViewDialog { get; set; } = null!;
    public CommonDialogAnimation? Animation { get; set; }

    public override void Init()
    {
        if (Animation is null)
        {
            return;
        }
        // The layout's own places are where the panel comes to rest.
        Animation.ApplyDialogPositionAndSizeData();
        Animation.DialogFadeIn().SuppressCancellation().LogExceptionsFromTaskAsync();
    }
}
