namespace Kestrune;

/// <summary>The style a kit button was made with (for tests and for screens that restyle a button).</summary>
public sealed class ButtonStyleMark : ScriptBehaviour
{
    public ButtonStyle Style { get; set; }
}
