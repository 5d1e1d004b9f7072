using System.Collections;

namespace Kestrune;

public static class TaskExtensions
{
    /// <summary>Completes normally when the task is cancelled; any other failure still fails.</summary>
    public static async Task SuppressCancellationThrow(this Task task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Starts a task without waiting and reports its failures instead of losing them.</summary>
    public static async void LogExceptionsFromTaskAsync(this Task t)
    {
        try
        {
            await t;
        }
        catch (AggregateException aggregate)
        {
            foreach (var inner in aggregate.InnerExceptions)
            {
                Log.Error(inner.Message);
            }
            CrashReportHelper.ReportException(aggregate);
        }
        catch (OperationCanceledException)
        {
            // A cancelled fire-and-forget task is an ordinary end (a screen closed while it waited).
        }
        catch (Exception exception)
        {
            // As an unhandled exception: the log keeps its trace and the release handler passes it on.
            Log.Exception(exception);
        }
    }

    /// <summary>Default number of operations <see cref="WhenAll{T}"/> runs at once.</summary>
    public const int DefaultMaxDegreeOfParallelism = 8;

    /// <summary>
    /// Runs loads not yet started, at most <paramref name="maxDegreeOfParallelism"/> at a time (8 when absent),
    /// starting them in input order as slots free up; the results keep the input order. When any failed, the
    /// result fails with the first failure in input order once all have ended; when none failed but some were
    /// cancelled, it is cancelled.
    /// </summary>
    public static async Task<T[]> WhenAll<T>(IEnumerable<Func<Task<T>>> operations, int? maxDegreeOfParallelism = null)
    {
        ArgumentNullException.ThrowIfNull(operations);
        var limit = Math.Max(1, maxDegreeOfParallelism ?? DefaultMaxDegreeOfParallelism);
        var started = new List<Task<T>>();
        var running = new HashSet<Task>();
        foreach (var operation in operations)
        {
            while (running.Count >= limit)
            {
                running.Remove(await Task.WhenAny(running));
            }
            Task<T> task;
            try
            {
                task = operation();
            }
            catch (Exception e)
            {
                task = Task.FromException<T>(e);
            }
            started.Add(task);
            if (!task.IsCompleted) running.Add(task);
        }
        return await Task.WhenAll(started);
    }

    /// <summary>Lets a frame-stepped routine wait for a task: one step per frame until it completes.</summary>
    public static IEnumerator Yield(this Task task) => new TaskWaiter(task);

    private sealed class TaskWaiter : IEnumerator
    {
        private readonly Task _task;

        public TaskWaiter(Task task)
        {
            _task = task;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!_task.IsCompleted)
            {
                return true;
            }
            if (_task.IsFaulted)
            {
                throw _task.Exception!;
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
