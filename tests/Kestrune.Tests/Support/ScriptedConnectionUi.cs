/*
 * Stands in for the connection UI and records how it is used. CreateConnectionScope raises the
 * open count and hands out a Scope whose disposal lowers it, so OpenScopes back at zero shows that
 * each scope was closed. ShowRetryDialog records the texts, then lets the next function in Answers
 * decide the reply.
 */
using System.Collections;
using System.Collections.Concurrent;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrune.Tests;

/// <summary>The connection UI of a test: counts scopes and answers retry dialogs from a script.</summary>
public sealed class ScriptedConnectionUi : IConnectionUi
{
    /// <summary>
    /// A field, because Interlocked needs a reference to it and the nested Scope lowers it
    /// directly.
    /// </summary>
    private int _openScopes;

    public List<RetryDialogTexts> Dialogs { get; } = [];

    public int ScopesOpened { get; private set; }

    public int OpenScopes => _openScopes;

    public int ForcedOff { get; private set; }

    /// <summary>Answers each dialog in turn (true = Retry); when the script runs out, gives up.</summary>
    public Queue<Func<RetryDialogTexts, Task<bool>>> Answers { get; } = new();

    public IDisposable CreateConnectionScope()
    {
        ScopesOpened++;
        Interlocked.Increment(ref _openScopes);
        return new Scope(this);
    }

    /// <summary>
    /// Only counted: scopes still open stay in OpenScopes until they are disposed.
    /// </summary>
    public void EmergencyForceDisableConnection() => ForcedOff++;

    public Task<bool> ShowRetryDialog(RetryDialogTexts texts)
    {
        lock (Dialogs)
        {
            Dialogs.Add(texts);
        }
        // An answer may return an unfinished task, which keeps the dialog open until the test
        // completes it.
        return Answers.TryDequeue(out var answer) ? answer(texts) : Task.FromResult(false);
    }

    private sealed class Scope(ScriptedConnectionUi owner) : IDisposable
    {
        private int _disposed;

        public void Dispose()
        {
            // The first Dispose finds 0 and lowers the count; a second finds 1 and does nothing,
            // so disposing twice cannot hide another scope that is still open.
            if (Interlocked.Exchange(ref _disposed, 1) == 0)
            {
                Interlocked.Decrement(ref owner._openScopes);
            }
        }
    }
}
