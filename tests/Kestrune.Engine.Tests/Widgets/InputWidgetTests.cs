/*
 * Drives toggles, sliders, input fields and dropdowns the way a player would: each test opens a
 * headless host, builds its widgets on a canvas, steps a frame and then sends taps, drags or keys.
 * The Make helpers put the widgets at known places, and the tap points in the tests are worked out
 * from those numbers, so the two must change together. Events are gathered in lists the tests own,
 * which shows both what was raised and what was not.
 */
using System.Numerics;
using Kestrune.Engine.Hosting;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests.Widgets;

public class InputWidgetTests
{
    /// <summary>
    /// The box is 80 by 80 from (100, y), so its middle is (140, y + 40): a toggle made at 300 is
    /// tapped at (140, 340). The check mark takes no raycasts, so a tap on it reaches the box,
    /// where the Toggle sits.
    /// </summary>
    private static Toggle MakeToggle(RectTransform parent, float y, List<bool> events, ToggleGroup? group = null)
    {
        var bg = Box("Toggle", parent, 100, y, 80, 80, Color.White);
        var check = Box("Check", bg.RectTransform, 10, 10, 60, 60, Color.Black);
        check.RaycastTarget = false;
        var toggle = bg.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.OnValueChanged.AddListener(events.Add);
        if (group is not null) toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void A_toggle_flips_on_click_and_can_be_set_without_raising_its_event()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var events = new List<bool>();
        var toggle = MakeToggle(canvas, 100, events);
        host.StepFrames(1);
        Assert.False(toggle.Checkmark!.Enabled);
        host.Tap(140, 140);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark.Enabled);
        host.Tap(140, 140);
        // Both taps turned it on, the second only because the silent reset came between them; the
        // reset itself left no false in the list.
        Assert.Equal(new[] { true, true }, events);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var e1 = new List<bool>();
        var e2 = new List<bool>();
        var first = MakeToggle(canvas, 100, e1, group);
        var second = MakeToggle(canvas, 300, e2, group);
        host.StepFrames(1);
        host.Tap(140, 140);
        host.Tap(140, 340);
        Assert.Equal((false, true), (first.IsOn, second.IsOn));
        // The first toggle raises its own event when the group switches it off, so its listener
        // hears false without a tap on it.
        Assert.Equal(new[] { true, false }, e1);
        // The one that is on stays on when clicked: the group may not be empty.
        host.Tap(140, 340);
        Assert.True(second.IsOn);
    }

    /// <summary>
    /// The bar runs from x 100 to 900 and the fill area covers it whole, so a pointer at x stands
    /// for (x - 100) / 800 of the range. The start value is set before the listener is added, so
    /// the list holds only what the pointer caused.
    /// </summary>
    private static Slider MakeSlider(RectTransform parent, float min, float max, bool whole, List<float> events)
    {
        var bar = Box("Slider", parent, 100, 500, 800, 60, Color.Gray);
        var fillArea = Rect("Fill Area", bar.RectTransform, 0, 0, 800, 60);
        var fill = new GameObject("Fill", fillArea).AddComponent<Image>();
        fill.Color = Color.Blue;
        fill.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(min);
        slider.OnValueChanged.AddListener(events.Add);
        return slider;
    }

    /// <summary>
    /// At x 700 the share is 600 / 800: 0.75 of a range of 0 to 1, and 7.5 rounded to 8 in whole
    /// numbers up to 10. At x 100 the value stays at its start of -5, so no event is expected, and
    /// x 2000 is held to the maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 700f, 0.75f)]
    [InlineData(0f, 10f, true, 700f, 8f)]
    [InlineData(-5f, 5f, false, 100f, -5f)]
    [InlineData(0f, 1f, false, 2000f, 1f)]
    public void A_slider_takes_the_value_under_the_pointer(float min, float max, bool whole, float tapX, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var events = new List<float>();
        var slider = MakeSlider(canvas, min, max, whole, events);
        host.StepFrames(1);
        // The press has to land on the bar, which ends at 900, for the slider to take the pointer;
        // x 2000 is then reached by a move, as in a drag past the end.
        host.Press(Math.Min(tapX, 899), 530);
        if (tapX > 900) host.Move(tapX, 530);
        host.Release(tapX, 530);
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected != min, events.Count > 0);
        host.StepFrames(1);
        // The fill ends at the slider's value, not under the pointer: for 8 of 10 that is 100 +
        // 640 = 740, though the tap was at 700.
        Assert.Equal(100 + 800 * slider.NormalizedValue, slider.FillRect!.WorldRect.XMax, 1);
    }

    [Fact]
    public void A_slider_follows_a_drag()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var events = new List<float>();
        var slider = MakeSlider(canvas, 0, 100, true, events);
        host.StepFrames(1);
        host.Drag(new Vector2(150, 530), new Vector2(500, 530), steps: 5);
        // The release at x 500 is (500 - 100) / 800 of the range of 100, and the last event must
        // carry that final value.
        Assert.Equal(50f, slider.Value);
        Assert.Equal(50f, events[^1]);
    }

    /// <summary>
    /// The field spans x 100 to 900 and y 700 to 800, so (500, 750) is its middle. The text starts
    /// 20 further in, at x 120, is 760 wide, and takes no raycasts, so a tap reaches the field
    /// under it.
    /// </summary>
    private static InputField MakeField(RectTransform parent, List<string> submitted)
    {
        var bg = Box("Field", parent, 100, 700, 800, 100, Color.White);
        var text = new GameObject("Text", bg.RectTransform).AddComponent<RichText>();
        Place(text.RectTransform, 20, 0, 760, 100);
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.OnSubmit.AddListener(submitted.Add);
        return field;
    }

    [Fact]
    public void An_input_field_takes_typed_text_edits_at_the_caret_and_submits_on_enter()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var submitted = new List<string>();
        var field = MakeField(canvas, submitted);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        host.StepFrames(1);
        // No field has focus before the first tap, so these keys must go nowhere.
        host.TypeText("ignored");
        Assert.Equal("", field.Text);

        host.Tap(500, 750);
        Assert.True(field.IsFocused);
        host.TypeText("abc");
        host.PressKey(Key.Backspace);
        host.PressKey(Key.Left);
        host.TypeText("錬金");
        // Backspace leaves ab, Left puts the caret after the a, and the two new characters go in
        // there, moving the caret from 1 to 3.
        Assert.Equal("a錬金b", field.Text);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal("a錬金b", field.TextComponent!.Value);
        host.PressKey(Key.Enter);
        Assert.Equal(new[] { "a錬金b" }, submitted);
        Assert.False(field.IsFocused);
        Assert.Contains("abc", changes);
    }

    [Fact]
    public void An_input_field_shows_tags_as_typed_and_keeps_its_caret_visible_while_focused()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.White);
        var field = MakeField(canvas, new List<string>());
        host.StepFrames(1);
        host.Tap(500, 750);
        host.TypeText("<b>x</b>");
        // PlainText is what remains once tags are parsed, so finding the tags in it proves that
        // the field passes its text on as literal characters.
        Assert.Equal("<b>x</b>", field.TextComponent!.PlainText);
        var caret = field.GameObject.Transform.Find("Caret")?.GameObject.GetComponent<Image>();
        Assert.NotNull(caret);
        Assert.True(caret!.Enabled);
        // The text begins at x 120 and the caret stands after its last character, with 2 units of
        // slack.
        Assert.True(caret.RectTransform.WorldRect.X > 120 + field.TextComponent.GetPreferredWidth() - 2);
        host.Tap(500, 200);
        Assert.False(field.IsFocused);
        Assert.False(caret.Enabled);
    }

    /// <summary>
    /// A minus is kept only at the front, so -12a3- loses its last one; a second decimal point is
    /// dropped while the digits after it stay. A limit of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(InputField.InputContentType.Standard, 0, "Ab 1-2\n", "Ab 1-2")]
    [InlineData(InputField.InputContentType.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(InputField.InputContentType.DecimalNumber, 0, "1.5.2", "1.52")]
    [InlineData(InputField.InputContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    [InlineData(InputField.InputContentType.Standard, 4, "abcdef", "abcd")]
    public void An_input_field_filters_by_content_type_and_limit(InputField.InputContentType type, int limit, string typed, string expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var field = MakeField(canvas, new List<string>());
        field.ContentType = type;
        field.CharacterLimit = limit;
        host.StepFrames(1);
        host.Tap(500, 750);
        host.TypeText(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_dropdown_opens_its_list_and_a_choice_closes_it()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var box = Box("Dropdown", canvas, 100, 300, 600, 80, Color.White);
        var caption = new GameObject("Caption", box.RectTransform).AddComponent<RichText>();
        caption.RectTransform.Stretch();
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        // The control ends at y 380, so rows of 80 put the middle of item 2 at 380 + 160 + 40 =
        // 580, the point tapped below.
        dropdown.ItemHeight = 80;
        dropdown.SetOptions(new[] { "Herb", "Ore", "Crystal", "Feather" });
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        host.StepFrames(1);
        Assert.Equal("Herb", caption.Value);

        host.Tap(400, 340);
        Assert.True(dropdown.IsExpanded);
        // The list opens below the control: item 2 is the third row.
        host.Tap(400, 380 + 2 * 80 + 40);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Crystal", caption.Value);
        Assert.Equal(new[] { 2 }, chosen);

        host.Tap(400, 340);
        Assert.True(dropdown.IsExpanded);
        host.Tap(1000, 1800);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        // The silent setter still refreshes the caption but adds nothing to the list of events.
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("Herb", caption.Value);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_short_wait()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var field = MakeField(canvas, new List<string>());
        host.StepFrames(1);
        host.Tap(500, 750);
        host.TypeText("abcdefghijklmnopqrstuvwxyz");
        host.KeyDown(Key.Backspace);
        // The press itself deletes one of the 26 letters at once; repeats start only after the
        // delay.
        Assert.Equal(25, field.Text.Length);
        host.Step(InputField.KeyRepeatDelaySeconds - 0.1f);
        Assert.Equal(25, field.Text.Length);
        // The hold now lasts the delay plus ten intervals, so ten or so of the 25 letters go; the
        // range of 13 to 15 allows for how the frames fall against the intervals.
        host.Step(0.1f + InputField.KeyRepeatIntervalSeconds * 10);
        host.KeyUp(Key.Backspace);
        Assert.InRange(field.Text.Length, 13, 15);
        int left = field.Text.Length;
        host.Step(1f);
        Assert.Equal(left, field.Text.Length);
    }

    [Fact]
    public void A_long_text_scrolls_inside_the_field_so_the_caret_stays_visible()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.White);
        var field = MakeField(canvas, new List<string>());
        host.StepFrames(1);
        host.Tap(500, 750);
        // 84 characters at size 40 are wider than the 760 the text has, so the field must scroll.
        host.TypeText(string.Concat(Enumerable.Repeat("potion ", 12)));
        host.StepFrames(1);
        var caret = field.GameObject.Transform.Find("Caret")!.GameObject.GetComponent<Image>()!;
        var box = field.RectTransform.WorldRect;
        Assert.InRange(caret.RectTransform.WorldRect.X, box.XMin, box.XMax);
        Assert.True(field.TextComponent!.RectTransform.WorldRect.X < 120 - 100, "the text moved left");
        // Nothing of the text is drawn outside the field.
        var outside = host.GetPixelAtReference(990, 750);
        // x 990 lies 90 past the field's right edge, where only the white canvas may show.
        Assert.True(outside.Red > 240, $"{outside}");
        host.PressKey(Key.Home);
        host.StepFrames(1);
        Assert.Equal(120f, field.TextComponent.RectTransform.WorldRect.X, 1);
        Assert.InRange(caret.RectTransform.WorldRect.X, 118f, 124f);
    }
}
