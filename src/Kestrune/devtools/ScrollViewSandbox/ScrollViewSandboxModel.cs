namespace Kestrune.DevTools;

/// <summary>The scroll sandbox holds no state: its view and test widgets do everything.</summary>
public sealed class ScrollViewSandboxModel : Model
{
    protected override void Init()
    {
    }
}
