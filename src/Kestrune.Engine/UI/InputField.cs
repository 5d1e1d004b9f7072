/*
 * Edits one line of text and shows it through a RichText, with a thin image as the caret. While
 * focused, Update takes typed text first, then editing keys, then raises the events, and ends
 * editing on Enter, Escape or a press outside. Changes to the text or focus go through Refresh,
 * which hands the text to the RichText before PlaceCaret reads its layout. LateUpdate blinks the
 * caret and places it again while it shows. The text, caret index and scroll offset are shared
 * state: the caret must stay within the text, because typed text is inserted at that index.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrune.Engine.EventSystems;

namespace Kestrune.Engine;

/// <summary>
/// A single-line text box: click to focus, type (keyboard text comes from the host, IME output included),
/// Backspace/Delete, Left/Right/Home/End move the caret, Enter submits, Escape or a click elsewhere ends editing.
/// Tags are never interpreted: the text shows as typed.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

    /// <summary>Seconds the caret is shown, then hidden.</summary>
    public const float CaretBlinkSeconds = 0.5f;

    /// <summary>Seconds a held editing key waits before it repeats, then seconds between repeats.</summary>
    public const float KeyRepeatDelaySeconds = 0.5f;
    public const float KeyRepeatIntervalSeconds = 0.05f;

    /// <summary>
    /// Keys pressed in the same frame are applied in this order, and the last of them becomes the
    /// one that repeats.
    /// </summary>
    private static readonly Key[] EditingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End];

    private const float CaretWidth = 3f;
    private const char PasswordMask = '•';

    private string _text = "";
    /// <summary>
    /// UTF-16 index into _text where typed text goes in, from 0 to _text.Length. Code that shortens
    /// the text must bring it back into range.
    /// </summary>
    private int _caret;
    private bool _focused;
    private Image? _caretImage;
    private float _blinkStart;
    private Key? _repeatKey;
    /// <summary>
    /// How far the text is shifted left of its resting place, in the text's own units; 0 when it
    /// all fits or the field is not focused.
    /// </summary>
    private float _scrollX;
    /// <summary>
    /// The text's unscrolled anchored X, taken at the first scroll and null until then.
    /// </summary>
    private float? _textHomeX;
    private float _repeatAt;

    /// <summary>Shows the text; the field makes it single-line and plain.</summary>
    public RichText? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends (Enter, Escape, focus lost).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised when Enter is pressed.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _caret;
        // Only stores the index; LateUpdate moves the caret image when it is next shown.
        set => _caret = ClampCaret(value);
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        // The value replaces everything, so it is filtered as if typed at the start of an empty
        // field. Filtering comes before the limit so that rejected characters use up no room: with
        // IntegerNumber and a limit of 3, "1a234" becomes "1234", then "123".
        value = Filter(value ?? "", 0, "");
        if (CharacterLimit > 0) value = Truncate(value, CharacterLimit);
        // An unchanged text raises no event, so a listener that writes the same text back does not
        // start a loop.
        if (value == _text) return;
        _text = value;
        // The old caret may lie past the end of a shorter text, or inside a surrogate pair of the
        // new one.
        _caret = ClampCaret(_caret);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    public void ActivateInputField()
    {
        // A field that already has focus keeps its caret where it is.
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
        _blinkStart = Time.UnscaledTime;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a listener that calls this method again returns at once and
        // OnEndEdit is raised once. Refresh also needs it cleared to hide the caret and undo the
        // scroll.
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    protected override void Awake()
    {
        // Text longer than the field scrolls inside it; the field clips it to its rectangle.
        if (GetComponent<RectMask>() is null) GameObject.AddComponent<RectMask>();
        // The caret is placed beside the text, under the same parent, when TextComponent is set by
        // now; otherwise it goes directly under the field.
        var caret = new GameObject("Caret", TextComponent?.RectTransform.Parent ?? RectTransform);
        caret.Transform.AnchorMin = caret.Transform.AnchorMax = Vector2.Zero;
        // Zero pivot Y stands for the top edge here, matching PlaceCaret, which positions the
        // caret by the top of the line.
        caret.Transform.Pivot = new Vector2(0.5f, 0f);
        _caretImage = caret.AddComponent<Image>();
        _caretImage.RaycastTarget = false;
        _caretImage.Enabled = false;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        // Disabling the field counts as the end of editing, so listeners still get OnEndEdit.
        if (_focused) DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        ActivateInputField();
        // Must follow activation, which puts the caret at the end of the text. On a focused field
        // activation does nothing and the click just moves the caret.
        _caret = CaretFromPointer(eventData.Position);
        _blinkStart = Time.UnscaledTime;
        Refresh();
    }

    protected override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        // A press anywhere outside the field ends editing.
        if (Input.GetMouseButtonDown(MouseButton.Left) && !RectTransform.ContainsScreenPoint(Input.MousePosition))
        {
            DeactivateInputField();
            return;
        }
        bool changed = false, moved = false;
        string typed = Input.TypedText;
        if (typed.Length > 0)
        {
            string accepted = Filter(typed, _caret, _text);
            // Only the room left is filled: with a limit of 5 and "abc" present, typing "xyz"
            // inserts "xy". The lower bound of 0 covers a text already longer than the limit.
            if (CharacterLimit > 0) accepted = Truncate(accepted, Math.Max(0, CharacterLimit - new StringInfo(_text).LengthInTextElements));
            if (accepted.Length > 0)
            {
                _text = _text.Insert(_caret, accepted);
                _caret += accepted.Length;
                changed = true;
            }
        }
        // Runs after the typed text, so a Backspace in the same frame removes what was just
        // inserted.
        foreach (var key in EditingKeys)
        {
            if (Input.GetKeyDown(key))
            {
                // The newest key takes over repeating from one still held.
                _repeatKey = key;
                _repeatAt = Time.UnscaledTime + KeyRepeatDelaySeconds;
                Edit(key, ref changed, ref moved);
            }
        }
        // A held editing key repeats, as in any text box.
        if (_repeatKey is { } held)
        {
            if (!Input.GetKey(held))
            {
                _repeatKey = null;
            }
            else
            {
                // A loop, so a slow frame catches up on missed repeats: with a repeat due at 0.50
                // and the time at 0.62, the key is applied for 0.50, 0.55 and 0.60, and is next
                // due at 0.65.
                while (Time.UnscaledTime >= _repeatAt)
                {
                    Edit(held, ref changed, ref moved);
                    _repeatAt += KeyRepeatIntervalSeconds;
                }
            }
        }
        if (changed || moved)
        {
            // Restarting the blink keeps the caret solid while the user types or moves it.
            _blinkStart = Time.UnscaledTime;
            Refresh();
        }
        // Raised once per frame however many edits were made, and before Enter is handled, so
        // OnSubmit passes on any change a listener makes here.
        if (changed) OnValueChanged.Invoke(_text);
        if (Input.GetKeyDown(Key.Enter))
        {
            // OnSubmit comes before OnEndEdit, which DeactivateInputField raises.
            OnSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
    }

    protected override void LateUpdate()
    {
        if (_caretImage is null || _caretImage.IsDestroyed) return;
        // Even half-periods show the caret, odd ones hide it: 0.7 seconds after the start gives 1,
        // hidden; 1.1 seconds gives 2, shown.
        bool visible = _focused && ((int)((Time.UnscaledTime - _blinkStart) / CaretBlinkSeconds) % 2 == 0);
        _caretImage.Enabled = visible;
        // The frame of the caret's next blink (a still screen sleeps until then).
        if (_focused) Time.RequestFrameIn(CaretBlinkSeconds - (Time.UnscaledTime - _blinkStart) % CaretBlinkSeconds + Time.CountdownMargin);
        if (visible) PlaceCaret();
    }

    /// <summary>
    /// Applies one key press or repeat. Changed and moved are kept apart because both need a
    /// refresh but only a changed text raises OnValueChanged; Backspace at the start and Delete at
    /// the end set neither.
    /// </summary>
    private void Edit(Key key, ref bool changed, ref bool moved)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                int start = PreviousBoundary(_caret);
                _text = _text.Remove(start, _caret - start);
                _caret = start;
                changed = true;
                break;
            case Key.Delete when _caret < _text.Length:
                _text = _text.Remove(_caret, NextBoundary(_caret) - _caret);
                changed = true;
                break;
            case Key.Left:
                _caret = PreviousBoundary(_caret);
                moved = true;
                break;
            case Key.Right:
                _caret = NextBoundary(_caret);
                moved = true;
                break;
            case Key.Home:
                _caret = 0;
                moved = true;
                break;
            case Key.End:
                _caret = _text.Length;
                moved = true;
                break;
        }
    }

    private string DisplayText => ContentType == InputContentType.Password ? new string(PasswordMask, new StringInfo(_text).LengthInTextElements) : _text;

    private void Refresh()
    {
        if (TextComponent is { IsDestroyed: false } t)
        {
            // Set on each refresh so that tags stay plain text and the line never wraps. The
            // RichText ignores a value it already has, so repeating this does not discard its
            // layout.
            t.RichTextEnabled = false;
            t.Wrap = false;
            t.Value = DisplayText;
        }
        if (Placeholder is { IsDestroyed: false } p) p.Enabled = _text.Length == 0 && !_focused;
        // Once editing ends the text returns to its start; a text that was never scrolled is left
        // where it is.
        if (!_focused && _scrollX != 0 && TextComponent is { IsDestroyed: false } shown) ApplyScroll(shown, 0);
        if (_caretImage is not null && !_caretImage.IsDestroyed)
        {
            _caretImage.Color = CaretColor;
            _caretImage.Enabled = _focused;
            if (_focused) PlaceCaret();
        }
    }

    private void PlaceCaret()
    {
        if (TextComponent is not { IsDestroyed: false } t || _caretImage is null) return;
        var layout = t.CurrentLayout();
        int element = ElementIndex(_caret);
        float x = 0;
        var placements = layout.Placements;
        // The caret stands at the left edge of the character after it, or at the right edge of the
        // last one when it is at the end. An empty text leaves x at 0.
        if (placements.Count > 0)
            x = element < placements.Count ? placements[element].X : placements[^1].X + placements[^1].Width;
        var rect = t.RectTransform.Rect;
        float lineHeight = layout.Lines.Count > 0 ? layout.Lines[0].Height : t.FontSize * 1.2f;
        // The alignment's remainder by 3 picks left, centre or right, and its quotient picks the
        // row. For a 200 wide field and 80 wide text the left edge is shifted by 0, 60 or 120.
        float left = rect.XMin + ((int)t.Alignment % 3 == 1 ? (rect.Width - layout.Width) / 2f : (int)t.Alignment % 3 == 2 ? rect.Width - layout.Width : 0);
        int row = (int)t.Alignment / 3;
        float top = row switch { 0 => rect.YMin, 1 => rect.YMin + (rect.Height - lineHeight) / 2f, _ => rect.YMax - lineHeight };
        // Keep the caret inside the field: shift the text left (or back) as it moves.
        float visible = rect.Width;
        float caretX = left + x - rect.XMin; // from the text's left edge; the visible part starts at _scrollX
        float scroll = _scrollX;
        // Scrolls just far enough: in a field 100 wide, a caret at 130 gives a scroll of 33,
        // leaving 3 for the caret itself. Moving back to 20 then gives 20.
        if (caretX - scroll > visible - CaretWidth) scroll = caretX - visible + CaretWidth;
        if (caretX - scroll < 0) scroll = caretX;
        if (layout.Width <= visible) scroll = 0;
        if (scroll != _scrollX) ApplyScroll(t, scroll);
        // Read after scrolling, so the caret lands on the text in its shifted place.
        var world = t.RectTransform.LocalToWorld(new Vector2(left + x, top));
        var parent = _caretImage.RectTransform.Parent;
        var local = parent is null ? world : parent.WorldToLocal(world);
        var ct = _caretImage.RectTransform;
        ct.SizeDelta = new Vector2(CaretWidth, lineHeight);
        ct.Position = new Vector3(parent is null ? local : parent.LocalToWorld(local), 0);
    }

    private void ApplyScroll(RichText t, float scroll)
    {
        var rt = t.RectTransform;
        // Later scrolls are measured from this fixed point, so shifts do not add up: from a home
        // of 10, a scroll of 33 gives -23 and a scroll of 0 gives 10 again.
        _textHomeX ??= rt.AnchoredPosition.X + _scrollX;
        _scrollX = scroll;
        rt.AnchoredPosition = rt.AnchoredPosition with { X = _textHomeX.Value - scroll };
    }

    private int CaretFromPointer(Vector2 pointer)
    {
        if (TextComponent is not { IsDestroyed: false } t) return _text.Length;
        var layout = t.CurrentLayout();
        // The text's own transform carries the scroll shift, so a click in scrolled text needs no
        // correction.
        var local = t.RectTransform.WorldToLocal(pointer);
        var rect = t.RectTransform.Rect;
        float left = rect.XMin + ((int)t.Alignment % 3 == 1 ? (rect.Width - layout.Width) / 2f : (int)t.Alignment % 3 == 2 ? rect.Width - layout.Width : 0);
        float x = local.X - left;
        var placements = layout.Placements;
        int element = placements.Count;
        for (int i = 0; i < placements.Count; i++)
        {
            // The middle of a character decides the side: with two characters 10 wide, x = 4 gives
            // element 0, x = 7 gives 1, and x = 16 passes both and gives the end.
            if (x < placements[i].X + placements[i].Width / 2f)
            {
                element = i;
                break;
            }
        }
        return CharIndex(element);
    }

    // The text is edited in UTF-16 positions; the layout counts characters (surrogate pairs as one).
    private int ElementIndex(int charIndex)
    {
        // Skipping low surrogates counts a pair once: in "a", a pair, then "b", index 3 (before
        // "b") gives 2.
        int elements = 0;
        for (int i = 0; i < charIndex && i < _text.Length; i++)
            if (!char.IsLowSurrogate(_text[i])) elements++;
        return elements;
    }

    private int CharIndex(int elementIndex)
    {
        // The reverse of ElementIndex: in that same text element 2 gives index 3, and an element
        // past the last gives the text's length.
        int elements = 0;
        for (int i = 0; i < _text.Length; i++)
        {
            if (char.IsLowSurrogate(_text[i])) continue;
            if (elements == elementIndex) return i;
            elements++;
        }
        return _text.Length;
    }

    private int PreviousBoundary(int index)
    {
        // Steps over a whole surrogate pair, so Backspace and Left never split one: for a pair at
        // 1 and 2, index 3 gives 1.
        if (index <= 0) return 0;
        index--;
        if (index > 0 && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1])) index--;
        return index;
    }

    private int NextBoundary(int index)
    {
        // The mirror of PreviousBoundary: for a pair at 1 and 2, index 1 gives 3.
        if (index >= _text.Length) return _text.Length;
        index++;
        if (index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1])) index++;
        return index;
    }

    private int ClampCaret(int value)
    {
        value = Math.Clamp(value, 0, _text.Length);
        // An index between the halves of a pair moves back to the pair's start.
        if (value > 0 && value < _text.Length && char.IsLowSurrogate(_text[value])) value--;
        return value;
    }

    private static string Truncate(string s, int maxElements)
    {
        // Reached when the field is full, and nothing more is taken. Otherwise the cut falls
        // between text elements, so a letter keeps its combining marks.
        if (maxElements <= 0) return "";
        var info = new StringInfo(s);
        return info.LengthInTextElements <= maxElements ? s : info.SubstringByTextElements(0, maxElements);
    }

    private string Filter(string typed, int caretForSign, string? existing = null) => Filter(typed, ContentType, caretForSign, existing ?? "");

    /// <summary>Keeps what the content type accepts; control characters (line breaks, tabs) never get in.</summary>
    internal static string Filter(string typed, InputContentType type, int caret, string existing)
    {
        var sb = new StringBuilder(typed.Length);
        // A point already in the text uses up the single one allowed. It is also noted as points
        // are accepted, so "1.2.3" becomes "1.23".
        bool hasPoint = existing.Contains('.');
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            switch (type)
            {
                case InputContentType.IntegerNumber:
                case InputContentType.DecimalNumber:
                    // A minus counts only as the very first character of the result: "-5" typed at
                    // the start of "12" gives "-512", while at caret 1 only the 5 gets in.
                    if (char.IsAsciiDigit(c)) sb.Append(c);
                    else if (c == '-' && caret + sb.Length == 0 && !existing.StartsWith('-')) sb.Append(c);
                    else if (c == '.' && type == InputContentType.DecimalNumber && !hasPoint) { sb.Append(c); hasPoint = true; }
                    break;
                case InputContentType.Alphanumeric:
                    if (char.IsAsciiLetterOrDigit(c)) sb.Append(c);
                    break;
                // Standard and Password take everything except control characters, surrogate
                // halves included, so pairs pass through whole.
                default:
                    sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
