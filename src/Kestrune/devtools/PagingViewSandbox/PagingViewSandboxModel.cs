namespace Kestrune.DevTools;

/// <summary>The paging sandbox holds no state: its view and test widgets do everything.</summary>
public sealed class PagingViewSandboxModel : Model
{
    protected override void Init()
    {
    }
}
