using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Which screens are live: a screen is live once its presenter's start sequence has bound model and view and run
/// its post-bind step, so the view's button requests are registered. Code that drives a screen it has just asked
/// for (the tutorials) awaits <see cref="WhenLive{T}"/> instead of guessing how long the load takes.
/// </summary>
public static class LiveScreens
{
    private static readonly List<(Func<Model, bool> Matches, Action<Model> Complete)> s_waiters = new();

    /// <summary>The live model of type <typeparamref name="T"/> now, or none.</summary>
    public static T? Find<T>() where T : class =>
        EngineObject.FindObjectsOfType<Model>().FirstOrDefault(m => m.IsLive && m is T && EngineObject.IsAlive(m)) as T;

    /// <summary>Completes with the live model of type <typeparamref name="T"/>: at once when one is live, else when the
    /// next one becomes live. <paramref name="except"/> skips a model that is going away (a screen being replaced by
    /// a new copy of itself).</summary>
    public static Task<T> WhenLive<T>(T? except = null, CancellationToken cancellationToken = default) where T : class
    {
        var live = EngineObject.FindObjectsOfType<Model>()
            .FirstOrDefault(m => m.IsLive && m is T && EngineObject.IsAlive(m) && !ReferenceEquals(m, except));
        if (live is not null)
        {
            return Task.FromResult((T)(object)live);
        }
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        (Func<Model, bool>, Action<Model>) entry = default;
        entry = (m => m is T && !ReferenceEquals(m, except), m => done.TrySetResult((T)(object)m));
        s_waiters.Add(entry);
        if (cancellationToken.CanBeCanceled)
        {
            cancellationToken.Register(() =>
            {
                s_waiters.Remove(entry);
                done.TrySetCanceled(cancellationToken);
            });
        }
        return done.Task;
    }

    /// <summary>Called by the presenter when its screen has become live.</summary>
    internal static void BecameLive(Model model)
    {
        for (int i = 0; i < s_waiters.Count; i++)
        {
            var waiter = s_waiters[i];
            if (!waiter.Matches(model)) continue;
            s_waiters.RemoveAt(i--);
            waiter.Complete(model);
        }
    }

    [ResetOnRun]
    private static void ResetRunState() => s_waiters.Clear();
}
