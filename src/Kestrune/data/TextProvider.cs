using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrune;

/// <summary>One bracketed tag inside a text: the indices of its brackets.</summary>
public readonly struct TagInfo
{
    private readonly string? _text;

    public TagInfo(string text, int startIndex, int endIndex)
    {
        _text = text;
        StartIndex = startIndex;
        EndIndex = endIndex;
        HasValue = true;
    }

    public static TagInfo None => default;

    public bool HasValue { get; }
    public int StartIndex { get; }
    public int EndIndex { get; }

    /// <summary>The tag with both brackets.</summary>
    public string Tag => HasValue ? _text!.Substring(StartIndex, EndIndex - StartIndex + 1) : "";

    /// <summary>What stands between the brackets.</summary>
    public string Value => HasValue ? _text!.Substring(StartIndex + 1, EndIndex - StartIndex - 1) : "";
}

public interface ITagConverter
{
    /// <summary>The replacement of the tag, or null when this converter does not take it.</summary>
    string? ConvertTag(TagInfo tag);
}

public abstract class ValueTagConverter : ITagConverter
{
    public virtual string? ConvertTag(TagInfo tag) => MatchingPattern.IsMatch(tag.Tag) ? ConvertValue(tag) : null;

    protected abstract Regex MatchingPattern { get; }

    protected abstract string? ConvertValue(TagInfo tag);

    public static bool IsSame(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);
}

/// <summary>[item_N] becomes the name of item N.</summary>
public sealed partial class ItemNameTagConverter : ValueTagConverter
{
    private const int PrefixLength = 5; // "item_"

    [GeneratedRegex(@"\[item_[0-9]*\]")]
    private static partial Regex Pattern();

    protected override Regex MatchingPattern => Pattern();

    protected override string? ConvertValue(TagInfo tag)
    {
        if (!int.TryParse(tag.Value.AsSpan(PrefixLength), NumberStyles.None, CultureInfo.InvariantCulture, out var itemId))
        {
            Log.Error("Invalid tagContent: " + tag.Tag);
            return null;
        }
        return Localization.Instance?.GetItemName(itemId);
    }
}

/// <summary>[chara_Name] becomes the character's name, found through the story character-name table.</summary>
public sealed partial class CharacterNameTagConverter : ValueTagConverter
{
    private const int PrefixLength = 6; // "chara_"

    [GeneratedRegex(@"\[chara_[a-zA-Z0-9]*\]")]
    private static partial Regex Pattern();

    protected override Regex MatchingPattern => Pattern();

    protected override string? ConvertValue(TagInfo tag)
    {
        var name = tag.Value[PrefixLength..];
        Log.Info("charaName: " + name);
        var row = MasterData.Instance?.storyCharaNameList.FirstOrDefault(r => string.Equals(r.chara_name, name, StringComparison.Ordinal));
        if (row == null)
        {
            Log.Error("Invalid tagContent: " + tag.Tag);
            return null;
        }
        return Localization.Instance?.GetCharacterName(row.chara_id);
    }
}

/// <summary>[text_icon_X] becomes an inline sprite named X.</summary>
public sealed partial class IconTagConverter : ValueTagConverter
{
    private const int PrefixLength = 10; // "text_icon_"

    [GeneratedRegex(@"\[text_icon_[a-zA-Z0-9_]*\]")]
    private static partial Regex Pattern();

    protected override Regex MatchingPattern => Pattern();

    protected override string? ConvertValue(TagInfo tag) => "<sprite name=\"" + tag.Value[PrefixLength..] + "\">";
}

/// <summary>[align_X] opens an alignment X; [/align] closes it.</summary>
public sealed partial class TextAlignTagConverter : ValueTagConverter
{
    private const int PrefixLength = 6; // "align_"

    [GeneratedRegex(@"\[\/?align[a-zA-Z0-9_]*\]")]
    private static partial Regex Pattern();

    protected override Regex MatchingPattern => Pattern();

    protected override string? ConvertValue(TagInfo tag)
    {
        var value = tag.Value;
        if (value.StartsWith('/')) return "</align>";
        // The bare [align] names no alignment; leave it to the fallback.
        if (value.Length < PrefixLength) return null;
        return "<align=\"" + value[PrefixLength..] + "\">";
    }
}

public interface ITextProvider
{
    string GetText(string key);
}

/// <summary>Expands the bracketed tags of localized texts and turns the two characters \n into line breaks.</summary>
public sealed class TextProvider : ITextProvider
{
    public const string NewLineCharacter = "\\n";

    private static TextProvider? _default;

    [ResetOnRun]
    private static void ResetRunState() => _default = null;

    public static TextProvider Default => _default ??= new TextProvider();

    public ITagConverter[] ConverterArray { get; } =
    [
        new ItemNameTagConverter(),
        new CharacterNameTagConverter(),
        new IconTagConverter(),
        new TextAlignTagConverter(),
    ];

    private static Localization Store =>
        Localization.Instance ?? throw new InvalidOperationException("The localization store is not loaded.");

    public string GetText(string key) => ReplaceMacros(Store.GetLocalizedValue(key));

    public string GetTextRandomized(string key) => ReplaceMacros(Store.GetLocalizedValueRandomized(key));

    public string ReplaceMacros(string? text) => ParseAllTags(text).Replace(NewLineCharacter, "\n", StringComparison.Ordinal);

    public string ParseAllTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('[') < 0) return text;
        var output = new StringBuilder(text.Length);
        var position = 0;
        while (true)
        {
            var tag = FindTag(text, position);
            if (!tag.HasValue) break;
            output.Append(text, position, tag.StartIndex - position);
            output.Append(ProcessTag(tag));
            position = tag.EndIndex + 1;
        }
        output.Append(text, position, text.Length - position);
        return output.ToString();
    }

    /// <summary>The first "[" from <paramref name="start"/> and the first "]" after it; tags do not nest.</summary>
    public static TagInfo FindTag(string text, int start = 0)
    {
        var open = text.IndexOf('[', start);
        if (open < 0) return TagInfo.None;
        var close = text.IndexOf(']', open + 1);
        return close < 0 ? TagInfo.None : new TagInfo(text, open, close);
    }

    /// <summary>The first converter that takes the tag wins; an unknown tag shows its content without brackets.</summary>
    public string ProcessTag(TagInfo tag)
    {
        foreach (var converter in ConverterArray)
        {
            var replacement = converter.ConvertTag(tag);
            if (replacement != null) return replacement;
        }
        return tag.Value.Replace('[', '!').Replace(']', '!');
    }
}
