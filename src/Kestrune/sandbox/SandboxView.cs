using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Sandbox;

/// <summary>The sandbox's UI objects, made by <see cref="SandboxScene"/>.</summary>
public sealed class SandboxView : ScriptBehaviour
{
    public Button Button { get; internal set; } = null!;

    public Text Counter { get; internal set; } = null!;

    public Image Picture { get; internal set; } = null!;

    // A developer screen: its texts are fixed here rather than in the localization files.
    public void ShowClicks(int clicks) => Counter.Value = string.Create(CultureInfo.InvariantCulture, $"Clicks: {clicks}");
}
