using System.Runtime.CompilerServices;

namespace Kestrune.Engine.Tweening;

/// <summary>Advances the default tween runner once a frame.</summary>
public sealed class TweenFrameSystem : IFrameSystem
{
    public void Tick(float deltaTime, float unscaledDeltaTime) => TweenRunner.Default.Tick(deltaTime, unscaledDeltaTime);
}

/// <summary>Puts the tween runner and the layout pass into every engine loop when it starts.</summary>
internal static class UiModules
{
#pragma warning disable CA2255 // the engine's own modules join each loop without the hosts knowing of them
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => EngineLoop.Started += OnLoopStarted;

    private static void OnLoopStarted(EngineLoop loop)
    {
        // A new loop is a new world: what the previous one left running must not touch it.
        TweenRunner.Default.KillAll();
        LayoutRebuilder.Reset();
        loop.AddFrameSystem(new TweenFrameSystem());
        loop.AddFrameSystem(new LayoutFrameSystem());
    }
}
