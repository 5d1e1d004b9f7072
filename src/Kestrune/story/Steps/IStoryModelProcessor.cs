using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>One kind of story step. A step shows nothing itself: it raises callbacks that the presenter binds to
/// the view. Its task completes when the step's visible work is done, or early when the token is cancelled (a
/// tap); a cancelled step still makes all its calls, only without its pauses, and never fails for it.</summary>
public interface IStoryModelProcessor
{
    Task Process(Story story, CancellationToken cancellationToken);
}
