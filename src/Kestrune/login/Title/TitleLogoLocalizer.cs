using System.Numerics;

namespace Kestrune.Login;

/// <summary>Nudges the logo's smoke for the English logo's layout.</summary>
public sealed class TitleLogoLocalizer : ScriptBehaviour
{
    public static readonly Vector2 EnglishOffset = new(60f, -11.5f);

    public RectTransform? TitleLogoSmokeImage { get; set; }

    protected override void Start()
    {
        if (GameSetting.DeviceLanguage != LanguageType.Japanese && TitleLogoSmokeImage is not null)
        {
            // Our layout space grows downwards, so "up" is a negative y.
            TitleLogoSmokeImage.AnchoredPosition += EnglishOffset;
        }
    }
}
