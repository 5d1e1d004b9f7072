using System.Numerics;

namespace Kestrune;

/// <summary>The kit's widgets. Labels made from a text key follow the current texts (<see cref="TextLabel"/>);
/// every button has a <see cref="ButtonStyle"/>; every way back is the screen's back target.</summary>
public static partial class Ui
{
    /// <summary>A label filling <paramref name="parent"/> that shows the text of <paramref name="key"/> and keeps
    /// showing its current value.</summary>
    public static Text TextLabel(GameObject parent, string key, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter,
        string? fallback = null, bool wrap = true)
    {
        var text = Label(parent, "Text", "", size, color, alignment);
        text.Wrap = wrap;
        var label = text.GameObject.AddComponent<TextLabel>();
        label.Target = text;
        label.Fallback = fallback;
        label.Key = key;
        return text;
    }

    /// <summary>A label whose key has placeholders; fill them with <see cref="Kestrune.TextLabel.SetArgs"/>.</summary>
    public static TextLabel FormattedLabel(GameObject parent, string key, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        TextLabel(parent, key, size, color, alignment).GetComponent<TextLabel>()!;

    /// <summary>A rounded button of a style with a label from <paramref name="labelKey"/>, centred at <paramref name="centre"/>.</summary>
    public static KSButton Button(GameObject parent, string name, Vector2 centre, Vector2 size, ButtonStyle style, string labelKey,
        float fontSize = Theme.FontSize.Button)
    {
        var go = Rect(parent, name, centre, size);
        return MakeButton(go, style, labelKey, fontSize);
    }

    /// <summary>A button for a layout group: its height is preferred, its width given by the group.</summary>
    public static KSButton StackedButton(GameObject parent, string name, ButtonStyle style, string labelKey,
        float height = Theme.Space.ButtonHeight, float fontSize = Theme.FontSize.Button)
    {
        var go = Child(parent, name);
        var element = go.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
        return MakeButton(go, style, labelKey, fontSize);
    }

    /// <summary>A button with a fixed text, for the developer screens, whose texts are not in the localization files.</summary>
    public static KSButton FixedTextButton(GameObject parent, string name, Vector2 centre, Vector2 size, ButtonStyle style, string text,
        float fontSize = Theme.FontSize.Button)
    {
        var go = Rect(parent, name, centre, size);
        var button = MakeButton(go, style, null, fontSize);
        var label = Label(go.Transform.Find("Label")!.GameObject, "Text", text, fontSize, Theme.OnButton);
        label.Bold = true;
        return button;
    }

    private static KSButton MakeButton(GameObject go, ButtonStyle style, string? labelKey, float fontSize)
    {
        var image = Image(go, Theme.ButtonColor(style));
        image.Sprite = KitArt.RaisedPanel;
        image.Type = ImageType.Sliced;
        var area = Stretched(go, "Label");
        area.Transform.OffsetMin = new Vector2(16f, 6f);
        area.Transform.OffsetMax = new Vector2(-16f, -10f);
        if (labelKey is not null)
        {
            TextLabel(area, labelKey, fontSize, Theme.OnButton).Bold = true;
        }
        var button = go.AddComponent<KSButton>();
        button.SelectedAudioClipName = Theme.ButtonSound(style);
        go.AddComponent<ButtonStyleMark>().Style = style;
        return button.WithGreyOut();
    }

    /// <summary>Makes <paramref name="button"/> what the back key presses while it shows and nothing covers it.</summary>
    public static KSButton AsBackTarget(this KSButton button)
    {
        if (button.GetComponent<BackButtonTarget>() is null)
        {
            button.GameObject.AddComponent<BackButtonTarget>();
        }
        return button;
    }

    /// <summary>The return button of a screen: neutral, sounding "Return", and the screen's back target.</summary>
    public static KSButton ReturnButton(GameObject parent, Vector2 centre, string labelKey = "ui_return", Vector2? size = null) =>
        Button(parent, "Return", centre, size ?? new Vector2(420f, 110f), ButtonStyle.Neutral, labelKey).AsBackTarget();

    /// <summary>An on/off switch: a track with a sliding knob and its state written on it.</summary>
    public static Toggle Switch(GameObject parent, string name, Vector2 centre)
    {
        var go = Rect(parent, name, centre, SwitchView.Size);
        var track = Panel(go, Theme.Neutral);
        var knob = Rect(go, "Knob", new Vector2(SwitchView.Size.Y / 2f, SwitchView.Size.Y / 2f),
            new Vector2(SwitchView.Size.Y - 14f, SwitchView.Size.Y - 14f));
        Panel(knob, Color.White, raycastTarget: false);
        var stateArea = Rect(go, "State", new Vector2(SwitchView.Size.X / 2f, SwitchView.Size.Y / 2f),
            new Vector2(SwitchView.Size.X - SwitchView.Size.Y, SwitchView.Size.Y));
        var state = TextLabel(stateArea, "ui_switch_off", Theme.FontSize.Small, Color.White, wrap: false);
        state.Bold = true;
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        var view = go.AddComponent<SwitchView>();
        view.Toggle = toggle;
        view.Track = track;
        view.Knob = knob.Transform;
        view.StateLabel = state.GetComponent<TextLabel>();
        view.Refresh();
        return toggle;
    }

    /// <summary>A check box with a caption from <paramref name="labelKey"/> to its right.</summary>
    public static Toggle CheckBox(GameObject parent, string name, Vector2 leftCentre, float width, string labelKey)
    {
        var row = Rect(parent, name, leftCentre + new Vector2(width / 2f, 0f), new Vector2(width, 100f));
        var box = Rect(row, "Box", new Vector2(50f, 50f), new Vector2(84f, 84f));
        Panel(box, Color.White);
        var check = Rect(box, "Check", new Vector2(42f, 42f), new Vector2(54f, 54f));
        var checkImage = Panel(check, Theme.Accent, raycastTarget: false);
        var toggle = box.AddComponent<Toggle>();
        toggle.Checkmark = checkImage;
        var caption = Rect(row, "Caption", new Vector2(120f + (width - 120f) / 2f, 50f), new Vector2(width - 130f, 100f));
        TextLabel(caption, labelKey, Theme.FontSize.Caption, Theme.Ink, TextAnchor.MiddleLeft);
        return toggle;
    }

    /// <summary>A header line across the top of a panel.</summary>
    public static Text Header(GameObject panel, float panelWidth, string key, float rightInset = 0f)
    {
        var header = Rect(panel, "Header", new Vector2((panelWidth - rightInset) / 2f, 20f + Theme.Space.HeaderHeight / 2f),
            new Vector2(panelWidth - 2f * Theme.Space.Edge - rightInset, Theme.Space.HeaderHeight));
        var text = TextLabel(header, key, Theme.FontSize.Header, Theme.Ink);
        text.Bold = true;
        return text;
    }

    /// <summary>A column that stacks its children top to bottom with the theme's gap, inside a rectangle.</summary>
    public static VerticalLayoutGroup Column(GameObject parent, string name, Vector2 centre, Vector2 size, float spacing = Theme.Space.Gap,
        TextAnchor alignment = TextAnchor.UpperCenter)
    {
        var go = Rect(parent, name, centre, size);
        var group = go.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildAlignment = alignment;
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = true;
        group.ChildControlHeight = true;
        group.ChildControlWidth = true;
        return group;
    }

    /// <summary>One row of a list or settings column: a rounded fill, its height given to the column.</summary>
    public static GameObject ListRow(GameObject parent, string name, float height = Theme.Space.RowHeight, Color? fill = null)
    {
        var row = Child(parent, name);
        var element = row.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
        Panel(row, fill ?? Theme.RowFill, raycastTarget: false);
        return row;
    }

    /// <summary>A part placed inside a row (or any parent) by its left-top corner offsets, stretched vertically.</summary>
    public static GameObject RowPart(GameObject row, string name, float left, float right)
    {
        var go = Child(row, name);
        var t = go.Transform;
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.One;
        t.OffsetMin = new Vector2(left, 0f);
        t.OffsetMax = new Vector2(-right, 0f);
        return go;
    }
}
