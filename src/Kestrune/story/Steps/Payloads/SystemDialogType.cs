/*
 * Rows are cast to these numbers, so renumbering changes their meaning.
 */
namespace Kestrune.StoryScene;

public enum SystemDialogType
{
    Monologue = 0,
    System = 1,
}
