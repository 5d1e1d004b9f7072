/*
 * Carries a system dialog's name, complete text, type and opening seconds.
 */
namespace Kestrune.StoryScene;

public readonly record struct OpenSystemDialogArgs(string Name, string FullText, SystemDialogType DialogType, float DurationSecs,
    CancellationToken CancellationToken);
