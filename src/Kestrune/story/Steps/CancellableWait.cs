namespace Kestrune.StoryScene;

/// <summary>The pause inside a story step: a tap (the token) ends it at once, and that is not an error.</summary>
public static class CancellableWait
{
    /// <summary>Waits <paramref name="seconds"/> of game time or until the token is cancelled. Zero, negative
    /// and not-a-number lengths wait nothing.</summary>
    public static Task Seconds(float seconds, CancellationToken token)
    {
        if (!(seconds > 0f) || token.IsCancellationRequested)
        {
            return Task.CompletedTask;
        }
        return GameDelay.Seconds(seconds, token).SuppressCancellationThrow();
    }

    public static Task Milliseconds(int milliseconds, CancellationToken token) => Seconds(milliseconds / 1000f, token);
}
