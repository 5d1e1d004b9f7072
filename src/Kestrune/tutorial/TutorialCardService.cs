using Kestrune.Masterdata;

namespace Kestrune.Tutorials;

/// <summary>
/// Tutorial card sets shown once per player (the flag "tutorial_seen_{id}"): after the configured delay, under a
/// tap block, the set opens in the persistent layer and the follow-up runs when it is closed. The follow-up
/// always runs once: at once when the set was seen, while a tutorial runs, or when the set or its host is missing,
/// so a caller chaining its opening sequence on it never hangs.
/// </summary>
public static class TutorialCardService
{
    public const string CardImageFormat = "tutorial_card_{0}_{1}";

    public static void ShowIfNotSeenDelayed(int tutorialId, Action? didCloseOrSeen)
    {
        bool done = false;
        void Complete()
        {
            if (done) return;
            done = true;
            didCloseOrSeen?.Invoke();
        }
        var master = MasterData.Instance;
        var card = master?.tutorialCardList.FirstOrDefault(c => c.id == tutorialId);
        if (TutorialService.IsTutorialRunning || KSPlayerPrefs.IsTutorialSeen[tutorialId])
        {
            Complete();
            return;
        }
        if (card is null)
        {
            Log.Error($"Tutorial card set {tutorialId} is not in the master data.");
            Complete();
            return;
        }
        int delayMs = master!.tutorialConfigList.Count > 0 ? master.TutorialConfig.ConditionalTutorialDelayMs : TutorialConfig.DefaultConditionalTutorialDelayMs;
        ShowAfterAsync(tutorialId, card.number_of_cards, delayMs, Complete).LogExceptionsFromTaskAsync();
    }

    private static async Task ShowAfterAsync(int tutorialId, int cards, int delayMs, Action complete)
    {
        var release = TapBlocker.TakeBlock();
        try
        {
            await GameDelay.Seconds(delayMs / 1000f, realtime: true);
        }
        finally
        {
            release();
        }
        var images = Enumerable.Range(1, Math.Max(1, cards))
            .Select(n => string.Format(System.Globalization.CultureInfo.InvariantCulture, CardImageFormat, tutorialId, n))
            .ToList();
        var host = PersistentView.Instance;
        bool shown = false;
        try
        {
            host.ShowTutorialCardDialog(new ShowTutorialCardDialogArgs(images, () =>
            {
                KSPlayerPrefs.IsTutorialSeen[tutorialId] = true;
                LocalDataWrapper.Save();
                complete();
            }));
            shown = host.HasTutorialCardHost;
        }
        finally
        {
            if (!shown)
            {
                Log.Error($"Tutorial card set {tutorialId} has no host to show it.");
                complete();
            }
        }
    }
}
