/*
 * Carries a balloon's speaker name, complete text, style and opening seconds.
 */
namespace Kestrune.StoryScene;

public readonly record struct OpenDialogArgs(string Name, string FullText, DialogType DialogType, float DurationSecs,
    CancellationToken CancellationToken);
