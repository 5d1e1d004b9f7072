/*
 * Draws a grade badge into a given image; GradeView calls it for nonzero grades.
 */
using Kestrune.Engine;

namespace Kestrune;

public interface IGradeSpriteProvider
{
    void SetSprite(Image image, int grade, bool isActive);
}
