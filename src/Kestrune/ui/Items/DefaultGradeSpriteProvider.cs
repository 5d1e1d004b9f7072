using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The grade badge "g{grade}_{1|0}" of the atlas "Common".</summary>
public class DefaultGradeSpriteProvider : IGradeSpriteProvider
{
    public virtual void SetSprite(Image image, int grade, bool isActive)
    {
        var name = string.Format(CultureInfo.InvariantCulture, "g{0}_{1}", grade, isActive ? 1 : 0);
        // Our generated atlas has no "g" badges; the grade star of the same grade stands in, greyed when inactive.
        var sprite = Engine.Assets.ResourceLoader.Default.Load<Engine.Assets.SpriteAtlas>(Constant.CommonSpriteAtlasFileName)?.GetSprite(name);
        image.Sprite = sprite ?? Engine.Assets.ResourceLoader.Default.Load<Sprite>("ic_grade_" + grade.ToString(CultureInfo.InvariantCulture));
        image.Color = sprite is null && !isActive ? new Color(0.6f, 0.6f, 0.6f) : Color.White;
    }
}
