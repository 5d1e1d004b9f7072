using Kestrune.Engine;

namespace Kestrune;

/// <summary>A shopkeeper's parting line before a shop screen closes: it stays a moment of real time (a paused game
/// clock must not keep the player in the shop) with taps held back, so a second tap cannot start another leave or
/// act on the closing screen.</summary>
public static class ShopkeeperGoodbye
{
    public static async Task SayAsync(Action sayGoodbye, float seconds)
    {
        ArgumentNullException.ThrowIfNull(sayGoodbye);
        using (TapBlocker.CreateScope())
        {
            sayGoodbye();
            await GameDelay.Seconds(seconds, realtime: true);
        }
    }

    /// <summary>The goodbye, then the screen unloads; <paramref name="cleanUp"/> is the screen's own last step
    /// before it goes (its running tweens, its opener's callback).</summary>
    public static async Task SayThenUnloadAsync(StackedSceneModel screen, Action sayGoodbye, float seconds, Action cleanUp)
    {
        ArgumentNullException.ThrowIfNull(screen);
        await SayAsync(sayGoodbye, seconds);
        screen.UnloadStackedScene(cleanUp);
    }
}
