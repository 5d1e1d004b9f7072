using Kestrune.Engine;

namespace Kestrune.Tutorials;

/// <summary>
/// "A tutorial runs": held while the live tutorial service runs, that is during the first-run tutorial and while
/// the decoration shop tour borrows it. Meanwhile no signed call leaves, no story event or first-meeting card starts,
/// badges, hints and customers stay quiet and the back key is ignored (each reader says so where it reads it).
/// A service that is gone (never made, or its object destroyed after registration) holds nothing, even for a
/// reader that kept the old reference.
/// </summary>
public static class TutorialRunningSignal
{
    /// <summary>Whether the signal holds now; safe before any tutorial service exists.</summary>
    public static bool IsOn => Holds(TutorialService.Instance);

    /// <summary>Whether <paramref name="service"/> holds the signal: it is live and it runs.</summary>
    public static bool Holds(TutorialService? service) => IsLive(service) && service!.IsRunning;

    /// <summary>A service counts while it exists and, when it lives on a game object, that object is not destroyed.</summary>
    public static bool IsLive(TutorialService? service) =>
        service is not null && ((object)service is not EngineObject engineObject || EngineObject.IsAlive(engineObject));

    /// <summary>Only the decoration shop tour may set the signal from outside the sequencer; others are ignored.</summary>
    public static bool MaySet(object? sender) => sender is DecorationShopTutorialService;
}
