namespace Kestrune;

/// <summary>
/// Strings a screen makes from a few values (a gauge's line, a count's change), kept by those values: a value that
/// comes back (a count going 0, 1, 0) shows the string made for it before instead of being formatted again. The
/// texts store and the device language stand beside every key, so new texts or another language make them anew.
/// At most <see cref="Limit"/> are kept; the one used longest ago goes first.
/// </summary>
public sealed class KeptTexts<TKey> where TKey : IEquatable<TKey>
{
    public const int Limit = 8;

    private readonly TKey[] _keys = new TKey[Limit];
    private readonly string[] _texts = new string[Limit];
    private int _count;
    private Localization? _store;
    private LanguageType _language;

    /// <summary>The text of <paramref name="key"/>: the kept one, or what <paramref name="make"/> makes of it (give
    /// a lambda that captures nothing, so asking costs no delegate).</summary>
    public string Get(TKey key, Func<TKey, string> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        var store = Localization.Instance;
        var language = GameDataHooks.DeviceLanguage();
        if (!ReferenceEquals(store, _store) || language != _language)
        {
            Clear();
            _store = store;
            _language = language;
        }
        for (var i = 0; i < _count; i++)
        {
            if (!_keys[i].Equals(key))
                continue;
            var found = _texts[i];
            MoveToFront(i, key, found);
            return found;
        }
        var made = make(key);
        if (_count < Limit)
            _count++;
        MoveToFront(_count - 1, key, made);
        return made;
    }

    /// <summary>How many are kept now.</summary>
    public int Count => _count;

    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_texts);
        _count = 0;
    }

    private void MoveToFront(int from, TKey key, string text)
    {
        Array.Copy(_keys, 0, _keys, 1, from);
        Array.Copy(_texts, 0, _texts, 1, from);
        _keys[0] = key;
        _texts[0] = text;
    }
}
