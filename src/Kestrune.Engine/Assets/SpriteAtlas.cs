namespace Kestrune.Engine.Assets;

/// <summary>
/// A named set of sprites. A packaged atlas holds a fixed set; a generated one draws a placeholder for each
/// sprite name the generator knows the first time it is asked for, and then keeps it.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>The atlas served in place of a missing one; it holds no sprites.</summary>
    public const string MissingAtlasName = "MissingSpriteAtlas";

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> _order = new();
    private readonly Func<string, Sprite?>? _generate;

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites, Func<string, Sprite?>? generate = null)
    {
        Name = name;
        foreach (var s in sprites)
            Add(s);
        _generate = generate;
    }

    public string Name { get; }

    /// <summary>True when sprites are drawn on demand rather than read from the package.</summary>
    public bool IsGenerated => _generate is not null;

    /// <summary>Sprites it holds now (a generated atlas grows as names are asked for).</summary>
    public int SpriteCount => _order.Count;

    public IEnumerable<string> SpriteNames => _order.Select(s => s.Name);

    private void Add(Sprite sprite)
    {
        if (_sprites.TryAdd(sprite.Name, sprite))
            _order.Add(sprite);
    }

    /// <summary>The sprite named <paramref name="name"/> (a trailing "(Clone)" is ignored), or null.</summary>
    public Sprite? GetSprite(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (name.EndsWith("(Clone)", StringComparison.Ordinal))
            name = name[..^"(Clone)".Length];
        if (_sprites.TryGetValue(name, out var sprite))
            return sprite;
        if (_generate?.Invoke(name) is not { } made)
            return null;
        Add(made);
        return made;
    }

    /// <summary>Every sprite it holds now, in the order they were added.</summary>
    public Sprite[] GetSprites() => _order.ToArray();

    /// <summary>Fills <paramref name="buffer"/> with the sprites it holds; returns how many were written.</summary>
    public int GetSprites(Sprite[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Min(buffer.Length, _order.Count);
        _order.CopyTo(0, buffer, 0, n);
        return n;
    }

    public static SpriteAtlas Missing() => new(MissingAtlasName, []);

    /// <summary>An atlas of generated placeholders, starting with <paramref name="names"/> when given.</summary>
    public static SpriteAtlas Generated(string name, IEnumerable<string>? names = null)
    {
        var atlas = new SpriteAtlas(name, [], ResourceLoader.GenerateSprite);
        foreach (var n in names ?? [])
            atlas.GetSprite(n);
        return atlas;
    }

    public override string ToString() => $"SpriteAtlas '{Name}' ({SpriteCount} sprites{(IsGenerated ? ", generated" : "")})";
}
