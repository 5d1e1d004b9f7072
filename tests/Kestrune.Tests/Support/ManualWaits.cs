namespace Kestrune.Tests;

/// <summary>Waits that end only when the test releases them, in the order they were asked for.</summary>
public sealed class ManualWaits
{
    public List<(TimeSpan Length, TaskCompletionSource Done)> Waiting { get; } = new();

    public Task Wait(TimeSpan length)
    {
        var done = new TaskCompletionSource();
        Waiting.Add((length, done));
        return done.Task;
    }

    public Task Wait(float seconds, CancellationToken token)
    {
        var done = new TaskCompletionSource();
        token.Register(() => done.TrySetCanceled(token));
        Waiting.Add((TimeSpan.FromSeconds(seconds), done));
        return done.Task;
    }

    /// <summary>Releases every wait asked for so far (not those its continuations ask for), and again until none is left, at most <paramref name="rounds"/> times.</summary>
    public void ReleaseAll(int rounds = 20)
    {
        for (var i = 0; i < rounds && Waiting.Count > 0; i++)
        {
            var now = Waiting.ToArray();
            Waiting.Clear();
            foreach (var (_, done) in now) done.TrySetResult();
        }
    }

    /// <summary>Releases the waits of exactly <paramref name="length"/> asked for so far.</summary>
    public void Release(TimeSpan length)
    {
        var due = Waiting.Where(w => w.Length == length).ToArray();
        foreach (var w in due)
        {
            Waiting.Remove(w);
            w.Done.TrySetResult();
        }
    }
}
