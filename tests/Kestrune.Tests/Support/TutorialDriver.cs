using Kestrune.Engine;
using Kestrune.Tutorials;

namespace Kestrune.Tests;

/// <summary>
/// Plays the first-run tutorial as a player would: taps each story on, closes each card set and presses whatever the
/// tutorial lets the player press, until a condition holds. It knows nothing of the chapters' order: it answers what
/// is on screen.
/// </summary>
public sealed class TutorialDriver(GameHost game)
{
    /// <summary>Extra moves for screens where the player acts freely (the market, the cauldron, the shelf editor):
    /// each returns true when it did something.</summary>
    public List<Func<GameHost, bool>> FreeMoves { get; } = new();

    /// <summary>What the driver did, in order (for a failure's message).</summary>
    public List<string> Moves { get; } = new();

    public void PlayUntil(Func<bool> done, string what, double limitSecs = 240)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSecs);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"The tutorial did not reach {what}. Scenes: {string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name))}; " +
                                           $"moves: {string.Join(" / ", Moves.TakeLast(15))}\nLog:\n{string.Join("\n", game.AllLines().TakeLast(30))}");
            if (TutorialService.Instance?.Run is { IsFaulted: true } failed)
                throw new InvalidOperationException("The tutorial's run failed.", failed.Exception);
            Step();
        }
    }

    /// <summary>One move, then a little time.</summary>
    public void Step()
    {
        if (TryStory() || TryFreeMoves())
        {
            game.Host.Step(0.3f);
            return;
        }
        game.Host.Step(0.2f);
    }

    private bool TryStory()
    {
        if (!game.IsLoaded(StoryScene.StorySceneNames.Story)) return false;
        var story = EngineObject.FindObjectOfType<StoryScene.StoryView>();
        if (story is null || !story.ContinueButton.GameObject.ActiveInHierarchy) return false;
        game.Tap(story.ContinueButton);
        Moves.Add("story");
        return true;
    }

    private bool TryFreeMoves()
    {
        foreach (var move in FreeMoves)
        {
            if (move(game))
            {
                Moves.Add("free move");
                return true;
            }
        }
        return false;
    }
}
