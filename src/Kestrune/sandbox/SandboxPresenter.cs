using Kestrune.Engine;

namespace Kestrune.Sandbox;

/// <summary>Connects the sandbox button to its model and the model to the counter text.</summary>
[ExecutionOrder(1)]
public sealed class SandboxPresenter : ScriptBehaviour
{
    public SandboxModel Model { get; } = new();

    public SandboxView View { get; internal set; } = null!;

    protected override void Awake()
    {
        View.ShowClicks(Model.Clicks);
        Model.ClicksChanged += View.ShowClicks;
        View.Button.OnClick.AddListener(Model.Click);
    }

    protected override void OnDestroy()
    {
        Model.ClicksChanged -= View.ShowClicks;
        View.Button.OnClick.RemoveListener(Model.Click);
    }
}
