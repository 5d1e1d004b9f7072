using Kestrune.Engine;

namespace Kestrune;

/// <summary>Lets the town's canvases rest while the market's opaque backdrop hides every pixel of them: they are then
/// neither collected nor looked at each frame. They wake as the market fades out or goes.</summary>
public sealed class TownRestBeneath : ScriptBehaviour
{
    private readonly List<Canvas> _resting = new();

    /// <summary>The town's root canvases rest (none when the town is not loaded).</summary>
    public void Rest()
    {
        Wake();
        if (IsDestroyed || EngineObject.FindObjectOfType<TownView>() is not { IsDestroyed: false } town)
            return;
        foreach (var go in town.GameObject.Scene.GetRootGameObjects())
        {
            if (go.GetComponent<Canvas>() is { } canvas && !ReferenceEquals(canvas.GameObject.Scene, GameObject.Scene))
            {
                canvas.Resting = true;
                _resting.Add(canvas);
            }
        }
    }

    /// <summary>The canvases that rest draw again.</summary>
    public void Wake()
    {
        foreach (var canvas in _resting)
            canvas.Resting = false;
        _resting.Clear();
    }

    protected override void OnDestroy() => Wake();
}
