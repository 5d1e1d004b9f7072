using Kestrune.Engine;

namespace Kestrune;

/// <summary>An image with one sprite per language: shows the Japanese sprite on Japanese devices, the English one otherwise.</summary>
public sealed class LocalizationImage : ScriptBehaviour
{
    /// <summary>The image to fill; the image on this object when not set.</summary>
    public Image? Image { get; set; }
    public Sprite? JapaneseSprite { get; set; }
    public Sprite? EnglishSprite { get; set; }
    /// <summary>Sizes the image to the chosen sprite.</summary>
    public bool IsNativeSize { get; set; }

    // Scene builders set the sprites after adding the component, so the choice is made before the first frame.
    protected override void Start() => Apply();

    public void Apply()
    {
        var image = Image ?? GetComponent<Image>();
        if (image == null) return;
        image.Sprite = GameDataHooks.DeviceLanguage() == LanguageType.Japanese ? JapaneseSprite : EnglishSprite;
        if (IsNativeSize && image.Sprite != null) image.SetNativeSize();
    }
}
