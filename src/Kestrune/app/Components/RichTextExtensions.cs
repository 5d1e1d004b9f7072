namespace Kestrune;

/// <summary>Measures the size a plain text component would need for another text, leaving its own text as it was
/// (rich texts measure themselves: <see cref="RichText.GetPreferredSize(string, float)"/>).</summary>
public static class RichTextExtensions
{
    public static System.Numerics.Vector2 GetPreferredSize(this Text text, string referenceText)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(referenceText);
        string kept = text.Value;
        try
        {
            text.Value = referenceText;
            return new System.Numerics.Vector2(text.PreferredWidth, text.PreferredHeight);
        }
        finally
        {
            text.Value = kept;
        }
    }
}
