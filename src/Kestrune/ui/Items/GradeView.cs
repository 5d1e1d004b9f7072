/*
 * Shows an item's grade badge, drawn by a replaceable provider. SetProvider redraws nothing; the
 * new provider takes effect at the next SetGrade with a grade other than 0.
 */
using Kestrune.Engine;

namespace Kestrune;

public sealed class GradeView : ScriptBehaviour
{
    private IGradeSpriteProvider _gradeSpriteProvider = new DefaultGradeSpriteProvider();

    public Image? GradeImage { get; set; }

    public void SetProvider(IGradeSpriteProvider gradeSpriteProvider) =>
        _gradeSpriteProvider = gradeSpriteProvider ?? throw new ArgumentNullException(nameof(gradeSpriteProvider));

    /// <summary>Grade 0 hides the badge, whatever <paramref name="isActive"/> says.</summary>
    public void SetGrade(int grade, bool isActive)
    {
        GameObject.SetActive(grade != 0);
        // The badge's object is switched on or off even when no GradeImage is set.
        if (grade != 0 && GradeImage is not null)
        {
            _gradeSpriteProvider.SetSprite(GradeImage, grade, isActive);
        }
    }
}
