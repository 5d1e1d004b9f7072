namespace Kestrune.Engine;

/// <summary>Where a line may break, for every layout of the engine: at a space, or between two characters of a wide
/// script (Japanese), but never before a closing mark, a small kana, a prolonged sound or an iteration mark, and
/// never after an opening mark (the Japanese rules for line starts and ends).</summary>
public static class LineBreaking
{
    /// <summary>Characters that never start a line.</summary>
    public const string NoBreakBefore =
        "、。，．,.・：；？！!?）)」』】〉》〕］｝〙〗’”ーぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ々〻ゝゞヽヾ〜～…‥%％";

    /// <summary>Characters that never end a line.</summary>
    public const string NoBreakAfter = "（(「『【〈《〔［｛〘〖‘“";

    /// <summary>Whether a line may break between <paramref name="previous"/> and <paramref name="current"/>.</summary>
    public static bool CanBreakBetween(char previous, char current)
    {
        if (NoBreakBefore.Contains(current) || NoBreakAfter.Contains(previous))
            return false;
        if (previous == ' ' && current != ' ')
            return true;
        return IsWide(current) || IsWide(previous);
    }

    /// <summary>Whether a character is of a script that breaks between any two characters.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' or >= '\uAC00' and <= '\uD7AF'
            or >= '\uD800' and <= '\uDBFF';
}
