using Kestrune.Engine.Audio;
using Kestrune.Masterdata;
using AudioClip = Kestrune.Engine.Audio.AudioClip;

namespace Kestrune.StoryScene;

public interface IAudioClipProvider
{
    /// <summary>The clip of a master audio clip id; fails when the id has no row.</summary>
    Task<AudioClip?> LoadAudioClip(int clipId);
}

public interface IBackgroundSpriteProvider
{
    /// <summary>The picture of a background number (counted from 1); fails for 0 or a number past the list.</summary>
    Task<Sprite?> LoadSprite(StoryBackground background);
}

public interface ICharacterNameProvider
{
    string GetCharacterName(int characterId);
}

public interface IIconProvider
{
    Task<Sprite?> LoadIcon(int id);
}

/// <summary>Loads the packaged sound "audioclip_{clip_name}" of a master clip row.</summary>
public sealed class AudioClipProvider : IAudioClipProvider
{
    public Task<AudioClip?> LoadAudioClip(int clipId)
    {
        var rows = MasterData.Instance?.audioClipList ?? throw new InvalidOperationException("The master data is not loaded.");
        var row = rows.FirstOrDefault(c => c.clip_id == clipId)
            ?? throw new InvalidOperationException($"audioClipList has no clip {clipId}");
        return KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(row.ResourceName);
    }
}

/// <summary>The scene's backgrounds, in the order of <see cref="StoryBackground"/>.</summary>
public sealed class BackgroundSpriteProvider : ScriptBehaviour, IBackgroundSpriteProvider
{
    public const string BackgroundSpriteArrayPropertyName = "_backgroundSpriteArray";

    public Sprite?[] BackgroundSpriteArray { get; set; } = [];

    /// <summary>Loads the picture of a slot the first time a story asks for it; none: the array holds them all.</summary>
    public FirstUseSprites? OnFirstUse { get; set; }

    public Task<Sprite?> LoadSprite(StoryBackground background)
    {
        int index = (int)background - 1;
        if (index < 0 || index >= BackgroundSpriteArray.Length)
        {
            throw new IndexOutOfRangeException($"No story background {(int)background}; the scene has {BackgroundSpriteArray.Length}.");
        }
        return Task.FromResult(OnFirstUse?.Get(BackgroundSpriteArray, index) ?? BackgroundSpriteArray[index]);
    }
}

/// <summary>The scene's stills, counted from 0.</summary>
public sealed class StillSpriteProvider : ScriptBehaviour
{
    public Sprite?[] StillSpriteArray { get; set; } = [];

    /// <summary>Loads the picture of a slot the first time a story asks for it; none: the array holds them all.</summary>
    public FirstUseSprites? OnFirstUse { get; set; }

    public Sprite? GetSprite(int id)
    {
        if (id < 0 || id >= StillSpriteArray.Length)
        {
            throw new IndexOutOfRangeException($"No story still {id}; the scene has {StillSpriteArray.Length}.");
        }
        return OnFirstUse?.Get(StillSpriteArray, id) ?? StillSpriteArray[id];
    }
}

/// <summary>Pictures of a story scene's slots, each loaded when a story first shows it: a story shows one or two of
/// the seventeen backgrounds and four stills, each a screen-sized picture, so the scene no longer draws them all
/// when it opens (0.1 s) nor holds them (about 40 MiB a scene until the collector finalises them).</summary>
public sealed class FirstUseSprites(Func<int, Sprite?> load)
{
    private readonly HashSet<int> _tried = new();

    public Sprite? Get(Sprite?[] slots, int index)
    {
        if (slots[index] is null && _tried.Add(index))
        {
            slots[index] = load(index);
        }
        return slots[index];
    }
}

/// <summary>"character_{id}" from the texts, or the key when there is none.</summary>
public sealed class CharacterNameProvider : ICharacterNameProvider
{
    public string GetCharacterName(int characterId) =>
        Localization.Instance?.GetCharacterName(characterId) ?? "character_" + characterId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>An item's icon from the game's item icons.</summary>
public sealed class ItemIconProvider : IIconProvider
{
    public Task<Sprite?> LoadIcon(int id) => Task.FromResult(ItemIconService.GetItemIcon(id));
}
