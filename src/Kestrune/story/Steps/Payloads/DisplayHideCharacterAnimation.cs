/*
 * Numbers the portrait animations; WalkOver has a duration only for leaving, so entering with it
 * throws.
 */
namespace Kestrune.StoryScene;

public enum DisplayHideCharacterAnimation
{
    Fade = 0,
    Slide = 1,
    WalkOver = 2,
}
