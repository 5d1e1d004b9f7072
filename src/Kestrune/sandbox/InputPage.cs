/*
 * Builds one sample of each input control from plain panels and labels, then adds the control
 * component to the panel and hands it the parts it drives. Starting values are set without
 * notifying, so the page opens with its prompt still showing. After that, each change reaches a
 * listener that writes to the shared echo line, except the slider, which has its own number label.
 * MakeToggle serves both the single toggle and the grouped ones.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Sandbox.SandboxPages;

namespace Kestrune.Sandbox;

/// <summary>Input page: toggles (single and grouped), a slider, a text field and a dropdown, each echoing its value.</summary>
public static class InputPage
{

    /// <summary>
    /// Build centres the field's panel here, so code that reads this point follows when the control
    /// is moved.
    /// </summary>
    public static readonly Vector2 FieldCenter = new(540, 1000);

    /// <summary>
    /// Plays the same part for the dropdown's panel.
    /// </summary>
    public static readonly Vector2 DropdownCenter = new(540, 1300);

    public static void Build(Scene scene)
    {
        var root = Frame("Input");
        // Created first because nearly every listener below captures it.
        var echo = Label(root, "Try the controls.", new Vector2(540, 1760), new Vector2(1000, 90), 36);

        // A single toggle, and three that form a group.
        var sound = MakeToggle(root, "Sound effects", new Vector2(120, 260), null);
        sound.SetIsOnWithoutNotify(true);
        sound.OnValueChanged.AddListener(on => echo.Value = on ? "Sound on" : "Sound off");
        var group = root.GameObject.AddComponent<ToggleGroup>();
        string[] speeds = ["Slow", "Normal", "Fast"];
        for (int i = 0; i < speeds.Length; i++)
        {
            // Declared inside the loop so each listener keeps its own speed name.
            string name = speeds[i];
            var t = MakeToggle(root, name, new Vector2(120 + i * 320, 400), group);
            // Preselects "Normal" without an event, so the echo line is not overwritten while the
            // page is built.
            if (i == 1) t.SetIsOnWithoutNotify(true);
            // Choosing one speed also turns another off; reacting only to "on" keeps the toggle
            // being switched off from writing its own name.
            t.OnValueChanged.AddListener(on => { if (on) echo.Value = "Speed: " + name; });
        }

        // A slider from 0 to 10 in whole steps.
        Label(root, "Volume", new Vector2(170, 600), new Vector2(260, 80), 40, TextAnchor.MiddleLeft);
        var bar = Panel(root, "Slider", new Vector2(620, 600), new Vector2(620, 40), Color.FromHex("#D8C7A6"));
        // The fill and the handle each sit in a stretched area as large as the bar, which gives
        // the slider a full-size parent to position them in.
        var fillArea = new GameObject("Fill Area", bar.RectTransform).Transform;
        fillArea.Stretch();
        var fill = Panel(fillArea, "Fill", Vector2.Zero, Vector2.Zero, Accent);
        // Fill and handle ignore pointer hits, so a press anywhere on them reaches the bar, which
        // carries the Slider.
        fill.RaycastTarget = false;
        var handleArea = new GameObject("Handle Area", bar.RectTransform).Transform;
        handleArea.Stretch();
        var handle = Panel(handleArea, "Handle", Vector2.Zero, new Vector2(60, 0), Color.White);
        handle.RectTransform.SizeDelta = new Vector2(60, 30);
        handle.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The range and the whole-number rule come before the value, because 7 has to fall inside
        // the range.
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(7);
        // The starting text is written by hand, as the silent set above raises no event; it must
        // match that value.
        var volume = Label(root, "7", new Vector2(1000, 600), new Vector2(100, 80), 40);
        slider.OnValueChanged.AddListener(v => volume.Value = v.ToString("0", CultureInfo.InvariantCulture));

        // A one-line text field.
        Label(root, "Shop name", new Vector2(540, 880), new Vector2(900, 70), 36, TextAnchor.MiddleLeft);
        var fieldBg = Panel(root, "Field", FieldCenter, new Vector2(900, 110), Color.White);
        var fieldText = Label(fieldBg.RectTransform, "", Vector2.Zero, Vector2.Zero, 42, TextAnchor.MiddleLeft);
        fieldText.RectTransform.Stretch();
        // Insets the text by 24 on each side of the stretched rectangle; the right-hand offset is
        // negative because it is measured inwards from the far edge.
        fieldText.RectTransform.OffsetMin = new Vector2(24, 0);
        fieldText.RectTransform.OffsetMax = new Vector2(-24, 0);
        var placeholder = Label(fieldBg.RectTransform, "Type a name…", Vector2.Zero, Vector2.Zero, 42, TextAnchor.MiddleLeft);
        placeholder.RectTransform.Stretch();
        placeholder.RectTransform.OffsetMin = new Vector2(24, 0);
        placeholder.Color = Color.Gray;
        var field = fieldBg.GameObject.AddComponent<InputField>();
        // Typed text and placeholder are separate labels laid over each other with the same left
        // inset, so the text begins where the hint did.
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        field.CharacterLimit = 20;
        field.OnValueChanged.AddListener(v => echo.Value = "Typing: " + v);
        field.OnSubmit.AddListener(v => echo.Value = "Submitted: " + v);

        // A dropdown.
        Label(root, "Ingredient", new Vector2(540, 1180), new Vector2(900, 70), 36, TextAnchor.MiddleLeft);
        var dd = Panel(root, "Dropdown", DropdownCenter, new Vector2(900, 110), Color.White);
        // Left empty here, since the dropdown is given this label as its CaptionText.
        var caption = Label(dd.RectTransform, "", Vector2.Zero, Vector2.Zero, 42, TextAnchor.MiddleLeft);
        caption.RectTransform.Stretch();
        caption.RectTransform.OffsetMin = new Vector2(24, 0);
        // Positioned within the 900 by 110 panel: halfway down, with its centre 50 from the right
        // edge.
        Label(dd.RectTransform, "▼", new Vector2(850, 55), new Vector2(60, 60), 36);
        var dropdown = dd.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 90;
        dropdown.ItemFontSize = 40;
        dropdown.SetOptions(["Moonleaf", "Ember ore", "Dew crystal", "Griffin feather", "Salt of stars", "Mandrake", "Sunstone", "Frost lily"]);
        // The event carries an index, which is looked up in the dropdown's own options to get the
        // name.
        dropdown.OnValueChanged.AddListener(i => echo.Value = "Chosen: " + dropdown.Options[i]);
    }

    /// <summary>
    /// Builds the box from the top left corner given: its centre lies 40 in and its size is 80, so
    /// it starts exactly there. The label, 320 wide and centred at 260, starts at 100, leaving a
    /// gap of 20. It is a sibling of the box, which alone carries the Toggle.
    /// </summary>
    private static Toggle MakeToggle(RectTransform parent, string title, Vector2 topLeft, ToggleGroup? group)
    {
        var box = Panel(parent, title + " Toggle", topLeft + new Vector2(40, 40), new Vector2(80, 80), Color.White);
        var check = Panel(box.RectTransform, "Check", new Vector2(40, 40), new Vector2(50, 50), Accent);
        check.RaycastTarget = false;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        // A null group leaves the toggle independent of the others.
        if (group is not null) toggle.Group = group;
        var label = Label(parent, title, topLeft + new Vector2(260, 40), new Vector2(320, 80), 36, TextAnchor.MiddleLeft);
        label.Wrap = false;
        return toggle;
    }
}
