/*
 * Supplies the layout that the transfer dialogs share. CodeRow and InputRow stack a caption and a
 * box in the same positions; the first returns a text to fill, the second a field to type in.
 */
using System.Numerics;

namespace Kestrune.Migration;

/// <summary>The parts the transfer dialogs share: their panel size and the captioned code rows.</summary>
public static class MigrationDialogParts
{
    public static readonly Vector2 PanelSize = new(940f, 900f);

    /// <summary>
    /// Here top is the caption's centre, not its edge. With top 70 the caption spans 40 to 100 and
    /// the box 115 to 215, so a second row at 260 starts at 230, clear of the first.
    /// </summary>
    public static Text CodeRow(GameObject body, string name, float top, float width, string captionKey)
    {
        var caption = Ui.Rect(body, name + "Caption", new Vector2(width / 2f, top), new Vector2(width - 40f, 60f));
        Ui.TextLabel(caption, captionKey, 36, Theme.Ink);
        var box = Ui.Rect(body, name, new Vector2(width / 2f, top + 95f), new Vector2(width - 40f, 100f));
        Ui.Panel(box, Color.White, raycastTarget: false);
        // A transfer code is 26 characters: one line, fitted to the box.
        var text = Ui.Label(box, "Value", "", 40, Theme.Ink);
        text.Bold = true;
        text.Wrap = false;
        return text;
    }

    public static InputField InputRow(GameObject body, string name, float top, float width, string captionKey)
    {
        var caption = Ui.Rect(body, name + "Caption", new Vector2(width / 2f, top), new Vector2(width - 40f, 60f));
        Ui.TextLabel(caption, captionKey, 36, Theme.Ink);
        var box = Ui.Rect(body, name, new Vector2(width / 2f, top + 95f), new Vector2(width - 40f, 100f));
        Ui.Panel(box, Color.White);
        var text = Ui.Stretched(box, "Text").AddComponent<RichText>();
        // Keeps the typed text 24 away from the box's left and right edges.
        text.Transform.OffsetMin = new Vector2(24f, 0f);
        text.Transform.OffsetMax = new Vector2(-24f, 0f);
        text.FontSize = 44;
        text.Color = Theme.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        // Taps have to reach the box, which carries the InputField, and not stop at the text.
        text.RaycastTarget = false;
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        // A 26-character code leaves 14 characters for separators. The user id row gets the same
        // limit.
        field.CharacterLimit = CodeCharacterLimit;
        return field;
    }

    /// <summary>Room for a transfer code typed with hyphens and blanks.</summary>
    public const int CodeCharacterLimit = 40;
}
