using Kestrune.Engine;

namespace Kestrune;

/// <summary>Pieces the shared dialogs draw with.</summary>
public static class SharedUiArt
{
    /// <summary>Inline icons of the texts: "currency_1/2" are the currency icons, other names our generated pictures.</summary>
    public static IInlineSpriteSource InlineIcons { get; } = InlineSprites.FromLookup(name =>
        Engine.Assets.ResourceLoader.Default.Load<Sprite>(name.StartsWith(Constant.CurrencyIconPrefix, StringComparison.Ordinal)
            ? "receive_" + name
            : name));

    public static RichText RichLabel(GameObject parent, float fontSize, Color colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Ui.Stretched(parent, "Text");
        var text = go.AddComponent<RichText>();
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = alignment;
        text.SpriteSource = InlineIcons;
        text.RaycastTarget = false;
        return text;
    }
}
