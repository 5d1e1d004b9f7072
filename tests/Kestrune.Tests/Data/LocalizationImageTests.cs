/*
 * Checks that a localized image takes the sprite of the device language and, with IsNativeSize
 * set, that sprite's size. The language hook is set first, then a host, two sprites and the
 * components are made, and one frame lets the choice happen.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Tests.Data;

[Collection(GameDataCollection.Name)]
public sealed class LocalizationImageTests : IDisposable
{
    private readonly GameDataEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData(LanguageType.Japanese, "jp", 40)]
    [InlineData(LanguageType.English, "en", 64)]
    public void ShowsTheSpriteOfTheDeviceLanguageAtItsNativeSize(LanguageType language, string expected, int width)
    {
        GameDataHooks.DeviceLanguage = () => language;
        using var host = new HeadlessHost();
        // The two bitmaps differ in width, 40 against 64, so the width alone tells which sprite
        // set the size.
        using var jp = new SKBitmap(40, 20);
        using var en = new SKBitmap(64, 20);
        var go = new GameObject("banner");
        var image = go.AddComponent<Image>();
        var localized = go.AddComponent<LocalizationImage>();
        localized.JapaneseSprite = Sprite.Create(jp, name: "jp");
        localized.EnglishSprite = Sprite.Create(en, name: "en");
        localized.IsNativeSize = true;

        host.StepFrames(1); // the choice is made before the first frame

        Assert.Equal(expected, image.Sprite!.Name);
        Assert.Equal(width, image.RectTransform.SizeDelta.X);
    }
}
