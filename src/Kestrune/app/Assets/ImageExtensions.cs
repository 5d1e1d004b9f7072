/*
 * Shows an atlas sprite on an image by name, hiding the image while the atlas and the sprite are
 * awaited. The fire-and-forget entry point wraps SetAsync and logs its exceptions.
 */
using Kestrune.Engine.Assets;

namespace Kestrune;

public static class ImageExtensions
{
    /// <summary>Sets the image's sprite from an atlas without showing a stale picture while the atlas loads.</summary>
    public static void SetSpriteFromSpriteAtlas(this Image image, string atlasName, string spriteName) =>
        SetAsync(image, atlasName, spriteName).LogExceptionsFromTaskAsync();

    public static async Task SetAsync(Image image, string atlasName, string spriteName)
    {
        if (!EngineObject.IsAlive(image))
        {
            return;
        }
        var color = image.Color;
        image.Color = new Color(0f, 0f, 0f, 0f);
        var atlas = await KSAssetLoader.Instance.LoadAssetOnceAsync<SpriteAtlas>(atlasName);
        // Each await can outlast the image, hence the repeated check.
        if (!EngineObject.IsAlive(image) || atlas is null)
        {
            return;
        }
        var sprite = await atlas.TryGetSpriteAsync(spriteName);
        if (!EngineObject.IsAlive(image))
        {
            return;
        }
        // The sprite goes in before the colour returns, so the old picture never shows through.
        image.Sprite = sprite;
        image.Color = color;
    }
}
