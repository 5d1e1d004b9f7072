/*
 * Lets tests observe the order of script hooks and build small UI trees. Several probes can share
 * one HookLog, so their hook names land in a single list in call order, and a test clears it to
 * look at a later phase alone. Ui makes a canvas, under whose transform boxes can then be placed.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>Records hook calls of every <see cref="Probe"/> into one shared list.</summary>
internal sealed class HookLog
{
    public List<string> Calls { get; } = new();

    public void Clear() => Calls.Clear();
}

internal class Probe : ScriptBehaviour
{
    public HookLog? Log { get; set; }
    public string Tag { get; set; } = "";

    /// <summary>
    /// Without a Log the call is dropped, so a probe can run unrecorded. An empty Tag gives the
    /// bare hook name, "Awake"; a Tag of "a" gives "a.Awake".
    /// </summary>
    private void Add(string hook) => Log?.Calls.Add(Tag.Length > 0 ? $"{Tag}.{hook}" : hook);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
}

/// <summary>
/// Inherits its hooks from Probe unchanged, so a differing place in the log comes from the order
/// attribute.
/// </summary>
[ExecutionOrder(1)]
internal sealed class LateProbe : Probe;

[ExecutionOrder(-5)]
internal sealed class EarlyProbe : Probe;

internal static class Ui
{
    /// <summary>A root canvas with the given sorting order.</summary>
    public static GameObject Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortingOrder = order;
        return go;
    }

    /// <summary>An image placed by its centre in reference coordinates (top-left origin).</summary>
    public static Image Box(string name, RectTransform parent, Vector2 center, Vector2 size, Color? color = null)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.Position = new Vector3(center, 0);
        image.Color = color ?? Color.White;
        return image;
    }
}
