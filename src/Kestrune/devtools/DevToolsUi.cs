using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>The developer screens' parts, made of the kit's primitives: a full-screen panel with a fixed title, fixed
/// labels, switch rows, dropdowns and text fields. Their texts come from the texts' keys (the keyed parts), or are
/// what the tool shows of its own (a saved user's code).</summary>
public static class DevToolsUi
{
    public const float Width = 1080f;
    public const float FieldHeight = 100f;

    /// <summary>The screen's root on its own canvas over a backdrop, with a paper panel and its title from the texts
    /// (<paramref name="titleKey"/>, in the run's language) on top.</summary>
    public static (ScreenCanvas Screen, GameObject Panel) KeyedFrame(string sceneName, int order, string titleKey, float top = 60f, float bottom = 1860f)
    {
        var (screen, panel, header) = Frame(sceneName, order, top, bottom);
        Ui.TextLabel(header, titleKey, Theme.FontSize.Header, Theme.Ink).Bold = true;
        return (screen, panel);
    }

    private static (ScreenCanvas Screen, GameObject Panel, GameObject Header) Frame(string sceneName, int order, float top, float bottom)
    {
        var screen = ScreenCanvas.Build(sceneName, order, Theme.Backdrop);
        var panel = Ui.Rect(screen.Root, "Panel", new Vector2(Width / 2f, (top + bottom) / 2f), new Vector2(Width - 40f, bottom - top));
        Ui.Panel(panel, Theme.Paper);
        var header = Ui.Rect(panel, "Title", new Vector2((Width - 40f) / 2f, 60f), new Vector2(Width - 120f, 90f));
        return (screen, panel, header);
    }

    /// <summary>A label from the texts (<paramref name="key"/>), in the run's language.</summary>
    public static Text KeyedLabel(GameObject parent, string name, string key, Vector2 centre, Vector2 size, float fontSize = Theme.FontSize.Body,
        TextAnchor alignment = TextAnchor.MiddleLeft) =>
        Ui.TextLabel(Ui.Rect(parent, name, centre, size), key, fontSize, Theme.Ink, alignment);

    /// <summary>A caption from the texts on the left, the kit's switch on the right.</summary>
    public static Toggle KeyedSwitchRow(GameObject parent, string name, string captionKey, float y, float width)
    {
        KeyedLabel(parent, name + "Caption", captionKey, new Vector2(40f + (width - 300f) / 2f, y), new Vector2(width - 300f, 90f), Theme.FontSize.Caption);
        return Ui.Switch(parent, name, new Vector2(width - 40f - SwitchView.Size.X / 2f, y));
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 centre, Vector2 size, float fontSize = Theme.FontSize.Body,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var box = Ui.Rect(parent, name, centre, size);
        var label = Ui.Label(box, "Text", text, fontSize, Theme.Ink, alignment);
        label.Wrap = true;
        return label;
    }

    /// <summary>The one line of a white field: left-aligned, inset from its left edge and by <paramref name="right"/>
    /// from its right (where a dropdown keeps its arrow), passing taps to the field.</summary>
    private static RichText InsetText(GameObject box, string name, float right, float fontSize)
    {
        var text = Ui.Stretched(box, name).AddComponent<RichText>();
        text.Transform.OffsetMin = new Vector2(24f, 0f);
        text.Transform.OffsetMax = new Vector2(-right, 0f);
        text.FontSize = fontSize;
        text.Color = Theme.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        return text;
    }

    public static Dropdown Dropdown(GameObject parent, string name, Vector2 centre, Vector2 size, IEnumerable<string> options)
    {
        var box = Ui.Rect(parent, name, centre, size);
        Ui.Panel(box, Color.White);
        var caption = InsetText(box, "Caption", 70f, Theme.FontSize.Caption);
        var arrow = Ui.Rect(box, "Arrow", new Vector2(size.X - 40f, size.Y / 2f), new Vector2(60f, size.Y));
        Ui.Label(arrow, "Text", "▼", Theme.FontSize.Caption, Theme.Ink);
        var dropdown = box.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 80f;
        dropdown.ItemFontSize = Theme.FontSize.Caption;
        dropdown.MaxListHeight = 800f;
        dropdown.SetOptions(options);
        return dropdown;
    }

    public static InputField TextField(GameObject parent, string name, Vector2 centre, Vector2 size, string placeholder,
        InputField.InputContentType content = InputField.InputContentType.Standard)
    {
        var box = Ui.Rect(parent, name, centre, size);
        Ui.Panel(box, Color.White);
        var text = InsetText(box, "Text", 24f, Theme.FontSize.Body);
        var hint = Ui.Label(box, "Placeholder", placeholder, Theme.FontSize.Caption, Theme.Neutral, TextAnchor.MiddleLeft);
        hint.Transform.OffsetMin = new Vector2(24f, 0f);
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = content;
        field.CharacterLimit = 12;
        return field;
    }

    /// <summary>Centre of cell <paramref name="index"/> of a two-column grid of buttons starting at <paramref name="top"/>.</summary>
    public static Vector2 GridCell(int index, float top, float panelWidth, float rowStep = 130f) =>
        new(index % 2 == 0 ? panelWidth * 0.25f + 10f : panelWidth * 0.75f - 10f, top + index / 2 * rowStep);

    public static readonly Vector2 GridButtonSize = new(470f, 110f);
}
