namespace Kestrune.StoryScene;

/// <summary>One entry of the replay menu's tree: a category, a sub-category (or character) or a story.</summary>
public record StoryReviewData(bool IsUnlocked, string LocalizationKey, string? LocalizationKeySecondary, int CharacterId);

/// <summary>A story entry: choosing it replays the event's story.</summary>
public sealed record StoryReviewDataPlayStory(bool IsUnlocked, string LocalizationKey, string? LocalizationKeySecondary,
    int EventId, int ButtonImageId)
    : StoryReviewData(IsUnlocked, LocalizationKey, LocalizationKeySecondary, ButtonImageId);
