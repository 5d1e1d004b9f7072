namespace Kestrune.Engine.Tweening;

/// <summary>Fluent settings of every tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    /// <summary>The object the tween animates, for lookups by target.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Seconds to wait before the first cycle.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Number of cycles (-1 loops without end) and how each new cycle starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Advance with unscaled (real) time, so the tween runs while the game's time scale is 0.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.UsesUnscaledTime = unscaled;
        return tween;
    }

    /// <summary>Ties the tween to an object's lifetime; the link is checked every frame before the tween advances.</summary>
    public static T SetLink<T>(this T tween, ITweenLink link, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween
    {
        tween.Link = link ?? throw new ArgumentNullException(nameof(link));
        tween.LinkMode = behaviour;
        return tween;
    }

    /// <summary>Sets the action run when the first cycle starts (after the delay), replacing any earlier one.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.StartAction = action;
        return tween;
    }

    /// <summary>Sets the action run after every advance, replacing any earlier one.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateAction = action;
        return tween;
    }

    /// <summary>Sets the action run at the end of every cycle, replacing any earlier one.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.StepCompleteAction = action;
        return tween;
    }

    /// <summary>Sets the completion action, replacing any earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    /// <summary>Sets the action run when the tween ends in any way (killed, completed, link destroyed), replacing any earlier one.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.KillAction = action;
        return tween;
    }

    /// <summary>
    /// Ends the tween when the token is cancelled: completed (end values, completion run) or just killed. A token
    /// cancelled on another thread (a time-out's timer, say) ends the tween on the context it was set up on, so its
    /// setters and callbacks still run on the main thread.
    /// </summary>
    public static T SetCancellation<T>(this T tween, CancellationToken token, bool completeOnCancel) where T : Tween
    {
        if (!token.CanBeCanceled) return tween;
        if (token.IsCancellationRequested)
        {
            if (completeOnCancel) tween.Complete(); else tween.Kill();
            return tween;
        }
        void End()
        {
            if (!tween.IsActive) return;
            if (completeOnCancel) tween.Complete(); else tween.Kill();
        }
        var context = SynchronizationContext.Current;
        tween.CancellationRegistration = token.Register(() =>
        {
            if (context is null || ReferenceEquals(SynchronizationContext.Current, context)) End();
            else context.Post(static state => ((Action)state!)(), (Action)End);
        });
        return tween;
    }
}
