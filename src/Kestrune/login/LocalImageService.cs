using Kestrune.Engine.Assets;

namespace Kestrune.Login;

/// <summary>Loads the pictures most screens need before the home shop opens, so later screens can set their
/// sprites at once: the fallback sprite, the item icons and the atlases of the common UI, decorations,
/// exploration thumbnails and stories. Taps are blocked and the download gauge fills while they load.</summary>
public static class LocalImageService
{
    public const string ItemAtlasName = ItemIconService.AtlasName;

    /// <summary>The atlases loaded besides the item icons, in gauge order.</summary>
    public static readonly IReadOnlyList<string> AtlasNames =
    [
        Constant.CommonSpriteAtlasFileName,
        Constant.DecoItemSpriteAtlasFileName,
        Constant.ExplorationThumbnailSpriteAtlasFileName,
        Constant.StoryAtlasName,
    ];

    public static Task PreloadAssets()
    {
        // Started together; awaited in order so the gauge follows this order, not the order loads finish in.
        var tasks = new List<Task>
        {
            KSAssetLoader.Instance.LoadFallbackAsset<Sprite>(null),
            ItemIconService.PreloadIconsAsync(),
        };
        tasks.AddRange(AtlasNames.Select(PreloadSprites));
        return PreloadWithProgress(tasks.ToArray());
    }

    public static async Task PreloadWithProgress(Task[] tasks)
    {
        using (TapBlocker.CreateScope())
        {
            var gauge = PersistentView.Instance.UncoveredDownloadView;
            gauge?.Show();
            for (int i = 0; i < tasks.Length; i++)
            {
                gauge?.UpdateValue((float)i / tasks.Length);
                await tasks[i];
            }
            gauge?.UpdateValue(1f);
            gauge?.Hide();
        }
    }

    public static async Task PreloadSprites(string spriteAtlasName)
    {
        var atlas = await KSAssetLoader.Instance.LoadAssetOnceAsync<SpriteAtlas>(spriteAtlasName);
        atlas?.GetSprites();
    }
}
