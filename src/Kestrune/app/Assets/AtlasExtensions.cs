/*
 * Adds sprite lookup with a placeholder to atlases, and lets an image take its sprite from an
 * atlas by name. SetSpriteFromSpriteAtlas starts SetAsync without waiting; that loads the atlas
 * through KSAssetLoader, then asks TryGetSpriteAsync for the sprite.
 */
using Kestrune.Engine.Assets;

namespace Kestrune;

public static class SpriteAtlasExtensions
{
    /// <summary>The atlas's sprite of that name, or the sprite placeholder when the atlas lacks it.</summary>
    public static async Task<Sprite?> TryGetSpriteAsync(this SpriteAtlas spriteAtlas, string key) =>
        spriteAtlas.GetSprite(key) ?? await KSAssetLoader.Instance.LoadFallbackAsset<Sprite>(null);

    public static Sprite[] CreateBuffer(this SpriteAtlas spriteAtlas) => new Sprite[spriteAtlas.SpriteCount];

    /// <summary>
    /// Fills the caller's buffer when one is given, which saves an allocation; otherwise a new one
    /// sized to the atlas's sprite count.
    /// </summary>
    public static Sprite[] GetSprites(this SpriteAtlas spriteAtlas, Sprite[]? buffer = null)
    {
        buffer ??= spriteAtlas.CreateBuffer();
        spriteAtlas.GetSprites(buffer);
        return buffer;
    }
}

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
        // The image may have been destroyed during the await, so it is checked again after each
        // one before it is touched.
        if (!EngineObject.IsAlive(image) || atlas is null)
        {
            return;
        }
        var sprite = await atlas.TryGetSpriteAsync(spriteName);
        if (!EngineObject.IsAlive(image))
        {
            return;
        }
        image.Sprite = sprite;
        image.Color = color;
    }
}
