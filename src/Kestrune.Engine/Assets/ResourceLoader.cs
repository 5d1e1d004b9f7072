using System.Numerics;
using System.Text.Json;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Engine.Assets;

/// <summary>An asynchronous load: poll <see cref="IsDone"/>, or await <see cref="Task"/>.</summary>
public sealed class ResourceRequest<T> where T : class
{
    internal ResourceRequest(Task<T?> task) => Task = task;

    public Task<T?> Task { get; }

    public bool IsDone => Task.IsCompleted;

    /// <summary>The loaded resource, or null when nothing exists under the key (or the load failed).</summary>
    public T? Asset => Task.IsCompletedSuccessfully ? Task.Result : null;
}

/// <summary>
/// Loads the game's packaged resources by type and key from its resource folder ("Resources" beside the
/// program), and falls back to our generated placeholders by name when a file is absent:
/// <list type="bullet">
/// <item>sprites: "{key}.png" (or .jpg, .webp), with an optional "{key}.sprite.json" giving "border" [l, b, r, t]
/// and "pivot" [x, y]; otherwise <see cref="PlaceholderArt"/>;</item>
/// <item>sprite atlases: a folder "{key}/" of pictures, each a sprite named by its file; otherwise a generated atlas;</item>
/// <item>audio clips: "{key}.wav"; otherwise <see cref="SoundSynth"/>;</item>
/// <item>skeleton data: "{key}.skeleton.json" (<see cref="SkeletonJson"/>, part pictures from the folder "{key}/");
/// otherwise generated (<see cref="CharacterRig"/>): "deco_..." decorations, "monster_..." monsters, and the
/// character skeleton for "character", "chara...", "npc..." and "bustup..." keys.</item>
/// </list>
/// Keys are relative paths with "/" between folders; a key that would leave the folder is treated as missing.
/// A key with no file and no rule gives null; the caller then shows its own placeholder
/// (<see cref="PlaceholderArt.MissingSpriteName"/>, <see cref="SpriteAtlas.MissingAtlasName"/>,
/// <see cref="SoundSynth.WarningSoundName"/>, which the loader always provides).
/// </summary>
public sealed class ResourceLoader
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".webp"];

    private static ResourceLoader? s_default;

    public ResourceLoader(string root) => Root = Path.GetFullPath(root);

    /// <summary>The game's packaged resources, beside the program.</summary>
    public static ResourceLoader Default
    {
        get => s_default ??= new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "Resources"));
        set => s_default = value;
    }

    public string Root { get; }

    /// <summary>Makes <see cref="LoadAsync{T}"/> finish within the call (tests use it for exact frame counts).</summary>
    public bool CompleteLoadsSynchronously { get; set; }

    public static bool IsSupported(Type type) =>
        type == typeof(Sprite) || type == typeof(SpriteAtlas) || type == typeof(AudioClip) || type == typeof(SkeletonData);

    /// <summary>Loads the resource of type <typeparamref name="T"/> under <paramref name="key"/>, or null when there is none.</summary>
    public T? Load<T>(string key) where T : class
    {
        if (!IsSupported(typeof(T)))
            throw new NotSupportedException($"Resources of type '{typeof(T).FullName}' cannot be loaded.");
        if (string.IsNullOrWhiteSpace(key))
            return null;
        if (!TryResolve(key, out var path))
        {
            Log.Warning($"Resource key '{key}' is not a plain relative path; treated as missing.");
            return null;
        }
        try
        {
            object? result = typeof(T) == typeof(Sprite) ? LoadSprite(key, path)
                : typeof(T) == typeof(SpriteAtlas) ? LoadAtlas(key, path)
                : typeof(T) == typeof(AudioClip) ? LoadClip(key, path)
                : LoadSkeleton(key, path);
            return (T?)result;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            // A damaged file must not break the screen: report it and let the caller show its placeholder.
            Log.Error($"Resource '{key}' ({typeof(T).Name}) could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The untyped form of <see cref="Load{T}"/>, for callers that resolve resources by type at run time.</summary>
    public object? Load(Type type, string key)
    {
        if (type == typeof(Sprite))
            return Load<Sprite>(key);
        if (type == typeof(SpriteAtlas))
            return Load<SpriteAtlas>(key);
        if (type == typeof(AudioClip))
            return Load<AudioClip>(key);
        if (type == typeof(SkeletonData))
            return Load<SkeletonData>(key);
        throw new NotSupportedException($"Resources of type '{type.FullName}' cannot be loaded.");
    }

    /// <summary>Starts a load in the background; the result is read on the main thread once <see cref="ResourceRequest{T}.IsDone"/>.</summary>
    public ResourceRequest<T> LoadAsync<T>(string key) where T : class
    {
        if (!IsSupported(typeof(T)))
            throw new NotSupportedException($"Resources of type '{typeof(T).FullName}' cannot be loaded.");
        if (CompleteLoadsSynchronously)
            return new ResourceRequest<T>(Task.FromResult(Load<T>(key)));
        return new ResourceRequest<T>(Task.Run(() => Load<T>(key)));
    }

    /// <summary>Nothing is held here between loads, so there is nothing to release; kept for callers that ask.</summary>
    public Task UnloadUnusedAssetsAsync() => Task.CompletedTask;

    private bool TryResolve(string key, out string path)
    {
        path = "";
        if (Path.IsPathRooted(key) || key.Contains('\\') || key.Contains('\0') || key.Split('/').Any(p => p is "" or "." or ".."))
            return false;
        var full = Path.GetFullPath(Path.Combine(Root, key));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return false;
        path = full;
        return true;
    }

    // ---------------------------------------------------------------- sprites

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (int Generation, Sprite Sprite)> Generated = new(StringComparer.Ordinal);

    /// <summary>Generated pictures up to this many pixels are kept (icons, thumbnails, room pieces); a larger one (a
    /// full-screen backdrop) is drawn again when asked, so a screen that loads many does not hold them all for the run.</summary>
    public const int KeptPictureMaxPixels = 600 * 400;

    /// <summary>
    /// A generated placeholder sprite for <paramref name="name"/>, or null when no rule draws it. A picture is drawn
    /// once and kept until what the pictures show changes (<see cref="PlaceholderArt.Generation"/>), so screens that
    /// ask again each time they open do not draw again (see <see cref="KeptPictureMaxPixels"/>).
    /// </summary>
    public static Sprite? GenerateSprite(string name)
    {
        var leaf = PlaceholderArt.LeafName(name);
        var generation = PlaceholderArt.Generation;
        if (Generated.TryGetValue(leaf, out var kept) && kept.Generation == generation)
            return kept.Sprite;
        var pic = PlaceholderArt.TryGenerate(leaf);
        if (pic is null)
            return null;
        var sprite = Sprite.Create(pic.Image, pivot: pic.Pivot, border: pic.Border, name: leaf);
        if (sprite.Width * sprite.Height <= KeptPictureMaxPixels)
            Generated[leaf] = (generation, sprite);
        return sprite;
    }

    private static Sprite? LoadSprite(string key, string path)
    {
        foreach (var ext in PictureExtensions)
        {
            if (File.Exists(path + ext))
                return ReadSprite(path + ext, PlaceholderArt.LeafName(key));
        }
        return GenerateSprite(key);
    }

    private sealed record SpriteMeta(float[]? Border, float[]? Pivot);

    private static readonly JsonSerializerOptions MetaJson = new() { PropertyNameCaseInsensitive = true };

    private static Sprite ReadSprite(string file, string name)
    {
        var bytes = File.ReadAllBytes(file);
        var metaPath = Path.ChangeExtension(file, null) + ".sprite.json";
        Vector4? border = null;
        Vector2? pivot = null;
        if (File.Exists(metaPath))
        {
            var meta = JsonSerializer.Deserialize<SpriteMeta>(File.ReadAllText(metaPath), MetaJson);
            if (meta?.Border is { Length: 4 } b)
                border = new Vector4(b[0], b[1], b[2], b[3]);
            if (meta?.Pivot is { Length: 2 } p)
                pivot = new Vector2(p[0], p[1]);
        }
        var sprite = Sprite.Decode(bytes, name, border);
        return pivot is null ? sprite : Sprite.Create(sprite.Texture, pivot: pivot, border: border, name: name);
    }

    // ---------------------------------------------------------------- atlases

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string[]> DeclaredAtlases = new(StringComparer.Ordinal);

    /// <summary>
    /// Names the sprites a generated atlas holds from the start, so listing it ("every item icon") finds them
    /// before anyone asked for one by name. A packaged atlas folder is not affected.
    /// </summary>
    public static void DeclareGeneratedAtlas(string atlasName, IEnumerable<string> spriteNames) =>
        DeclaredAtlases[atlasName] = spriteNames.ToArray();

    private static SpriteAtlas LoadAtlas(string key, string path)
    {
        var name = PlaceholderArt.LeafName(key);
        if (name == SpriteAtlas.MissingAtlasName && !Directory.Exists(path))
            return SpriteAtlas.Missing();
        if (!Directory.Exists(path))
            return SpriteAtlas.Generated(name, DeclaredAtlases.GetValueOrDefault(name));
        var sprites = Directory.EnumerateFiles(path)
            .Where(f => PictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.Ordinal)
            .Select(f => ReadSprite(f, Path.GetFileNameWithoutExtension(f)))
            .ToList();
        // Sprites the package lacks still get a placeholder, so a half-drawn atlas keeps every screen readable.
        return new SpriteAtlas(name, sprites, GenerateSprite);
    }

    // ---------------------------------------------------------------- audio

    private static AudioClip? LoadClip(string key, string path)
    {
        if (File.Exists(path + ".wav"))
            return AudioClip.FromWav(PlaceholderArt.LeafName(key), File.ReadAllBytes(path + ".wav"));
        return SoundSynth.TryGenerate(key);
    }

    // ---------------------------------------------------------------- skeletons

    /// <summary>Generated skeleton data for a key of a known family, or null.</summary>
    public static SkeletonData? GenerateSkeleton(string key)
    {
        var name = PlaceholderArt.LeafName(key);
        var lower = name.ToLowerInvariant();
        if (lower.StartsWith("deco", StringComparison.Ordinal))
            return CharacterRig.CreateDecoration(name);
        if (lower.StartsWith("monster", StringComparison.Ordinal) || lower.StartsWith("enemy", StringComparison.Ordinal))
            return CharacterRig.CreateMonster(name);
        if (lower.StartsWith("chara", StringComparison.Ordinal) || lower.StartsWith("npc", StringComparison.Ordinal)
            || lower.StartsWith("bustup", StringComparison.Ordinal) || lower.StartsWith("player", StringComparison.Ordinal)
            || lower.Contains("skeleton", StringComparison.Ordinal))
            return CharacterRig.CreateCharacter(name);
        return null;
    }

    private static SkeletonData? LoadSkeleton(string key, string path)
    {
        var file = path + ".skeleton.json";
        if (!File.Exists(file))
            return GenerateSkeleton(key);
        // Part pictures come from the folder of the same key when there is one, else from the generator.
        var atlas = Directory.Exists(path) ? LoadAtlas(key, path) : null;
        return SkeletonJson.Read(PlaceholderArt.LeafName(key), File.ReadAllText(file), n => atlas?.GetSprite(n) ?? GenerateSprite(n));
    }
}
