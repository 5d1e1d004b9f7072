namespace Kestrune.Sandbox;

/// <summary>State of the sandbox screen: how often the button was clicked.</summary>
public sealed class SandboxModel
{
    public int Clicks { get; private set; }

    public event Action<int>? ClicksChanged;

    public void Click()
    {
        Clicks++;
        ClicksChanged?.Invoke(Clicks);
    }
}
