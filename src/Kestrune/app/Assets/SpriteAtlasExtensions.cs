using Kestrune.Engine.Assets;

namespace Kestrune;

public static class SpriteAtlasExtensions
{
    /// <summary>The atlas's sprite of that name, or the sprite placeholder when the atlas lacks it.</summary>
    public static async Task<Sprite?> TryGetSpriteAsync(this SpriteAtlas spriteAtlas, string key) =>
        spriteAtlas.GetSprite(key) ?? await KSAssetLoader.Instance.LoadFallbackAsset<Sprite>(null);

    public static Sprite[] CreateBuffer(this SpriteAtlas spriteAtlas) => new Sprite[spriteAtlas.SpriteCount];

    public static Sprite[] GetSprites(this SpriteAtlas spriteAtlas, Sprite[]? buffer = null)
    {
        buffer ??= spriteAtlas.CreateBuffer();
        spriteAtlas.GetSprites(buffer);
        return buffer;
    }
}
