using System.Globalization;
using Kestrune.Masterdata;

namespace Kestrune.Tutorials;

/// <summary>
/// Tutorial card sets: a few picture pages that explain one feature, shown now (<see cref="Show"/>: the tutorials'
/// own card steps and the review list) or once in the installation's life, the first time the player meets the
/// feature (<see cref="ShowIfNotSeenDelayed"/>, the mark "tutorial_seen_{id}"). A set is marked seen when it closes.
/// The caller's follow-up always runs exactly once: when the set closes, at once when it was seen or a tutorial
/// runs, and also when the set cannot be shown (unknown id, no pages, no host), so an opening sequence chained on
/// it never hangs with taps blocked.
/// </summary>
public static class TutorialCardService
{
    /// <summary>Page n of set id: the text key of its description and the name of its picture (with "_en" in English).</summary>
    public const string CardImageFormat = "tutorial_card_{0}_{1}";
    public const string MissingSetMessage = "[TutorialCardModel] TutorialId: {0} does not exist, skipping";
    public const string SeenMessage = "[TutorialCardModel] Tutorial already seen, skipping {0}";

    // Sets on their way (the first-meeting delay or open): asked again meanwhile, they do not open twice.
    private static readonly HashSet<int> s_showing = new();

    /// <summary>Whether a first meeting's set counts as seen: its mark (test hosts that play past every first meeting
    /// answer yes).</summary>
    public static Func<int, bool> IsFirstMeetingSeen { get; set; } = DefaultIsFirstMeetingSeen;

    private static bool DefaultIsFirstMeetingSeen(int tutorialId) => KSPlayerPrefs.IsTutorialSeen[tutorialId];

    [ResetOnRun]
    private static void ResetRunState()
    {
        s_showing.Clear();
        IsFirstMeetingSeen = DefaultIsFirstMeetingSeen;
    }

    /// <summary>The page keys of a set of <paramref name="cards"/> pages, in order.</summary>
    public static IReadOnlyList<string> PageKeys(int tutorialId, int cards) =>
        Enumerable.Range(1, cards).Select(n => string.Format(CultureInfo.InvariantCulture, CardImageFormat, tutorialId, n)).ToList();

    /// <summary>Opens set <paramref name="tutorialId"/> now; <paramref name="didClose"/> runs once it has closed (and
    /// been marked seen), or at once when it cannot open.</summary>
    public static void Show(int tutorialId, Action? didClose = null)
    {
        var complete = Once(didClose);
        try
        {
            var card = MasterData.Instance?.tutorialCardList.FirstOrDefault(c => c.id == tutorialId)
                       ?? throw new InvalidOperationException("Tutorial card set " + tutorialId + " is not in the master data.");
            if (card.number_of_cards < 1) throw new InvalidOperationException("Tutorial card set " + tutorialId + " has no pages.");
            var host = PersistentView.Instance;
            if (!host.HasTutorialCardHost) throw new InvalidOperationException("Tutorial card set " + tutorialId + " has no host to show it.");
            host.ShowTutorialCardDialog(new ShowTutorialCardDialogArgs(PageKeys(tutorialId, card.number_of_cards), () =>
            {
                KSPlayerPrefs.IsTutorialSeen[tutorialId] = true;
                LocalDataWrapper.Save();
                complete();
            }));
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Tutorial card set " + tutorialId + " could not be shown.");
            complete();
        }
    }

    /// <summary>Awaitable <see cref="Show"/>.</summary>
    public static Task ShowAsync(int tutorialId)
    {
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Show(tutorialId, closed.SetResult);
        return closed.Task;
    }

    /// <summary>The first time only: after the first-meeting delay (taps blocked meanwhile) the set opens, and
    /// <paramref name="didCloseOrSeen"/> runs when it closes. It runs at once instead while a tutorial runs (the
    /// tutorial shows its own cards), when the set was seen, or when there is no such set.</summary>
    public static void ShowIfNotSeenDelayed(int tutorialId, Action? didCloseOrSeen = null)
    {
        var complete = Once(didCloseOrSeen);
        if (TutorialService.IsTutorialRunning)
        {
            complete();
            return;
        }
        var master = MasterData.Instance;
        if (master?.tutorialCardList.Any(c => c.id == tutorialId) != true)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, MissingSetMessage, tutorialId));
            complete();
            return;
        }
        if (IsFirstMeetingSeen(tutorialId) || !s_showing.Add(tutorialId))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, SeenMessage, tutorialId));
            complete();
            return;
        }
        int delayMs = master.tutorialConfigList.Count > 0 ? master.TutorialConfig.ConditionalTutorialDelayMs : TutorialConfig.DefaultConditionalTutorialDelayMs;
        ShowAfterAsync(tutorialId, delayMs, complete).LogExceptionsFromTaskAsync();
    }

    private static async Task ShowAfterAsync(int tutorialId, int delayMs, Action complete)
    {
        try
        {
            using (TapBlocker.CreateScope())
            {
                await GameDelay.Seconds(delayMs / 1000f, realtime: true);
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Tutorial card set " + tutorialId + " lost its wait.");
            s_showing.Remove(tutorialId);
            complete();
            return;
        }
        Show(tutorialId, () =>
        {
            s_showing.Remove(tutorialId);
            complete();
        });
    }

    private static Action Once(Action? action)
    {
        bool done = false;
        return () =>
        {
            if (done) return;
            done = true;
            action?.Invoke();
        };
    }
}
