using System.Runtime.CompilerServices;

using Kestrune.Engine.Tweening;

namespace Kestrune.Engine;

/// <summary>Puts the layout pass into every engine loop when it starts (the loop itself advances the default tween runner).</summary>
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
        loop.AddFrameSystem(new LayoutFrameSystem());
    }
}
