namespace Kestrune.Engine.Hosting;

/// <summary>
/// What the plain X11 window makes of the system's key symbols and pointer buttons: the game's keys (a key's
/// unshifted symbol, so Shift+A is still A), the mouse buttons (X numbers them 1 left, 2 middle, 3 right, 8 back,
/// 9 forward) and the wheel (buttons 4 and 5, one step each, as the GL window reports it; sideways 6 and 7 are not read).
/// </summary>
internal static class X11Input
{
    private static readonly Dictionary<ulong, Key> Keys = BuildKeys();

    /// <summary>The game's key for an X key symbol, or <see cref="Key.None"/>.</summary>
    public static Key MapKeySym(ulong keysym)
    {
        // Letters come lower case as the key's first symbol; a layout whose first symbol is upper case still counts.
        if (keysym is >= 'A' and <= 'Z')
            keysym += 'a' - 'A';
        return Keys.GetValueOrDefault(keysym);
    }

    /// <summary>The button an X pointer button stands for, or the wheel's step (positive away from the user), or neither.</summary>
    public static (MouseButton? Button, float Wheel) MapButton(uint button) => button switch
    {
        1 => (MouseButton.Left, 0),
        2 => (MouseButton.Middle, 0),
        3 => (MouseButton.Right, 0),
        4 => (null, 1),
        5 => (null, -1),
        8 => (MouseButton.Back, 0),
        9 => (MouseButton.Forward, 0),
        _ => (null, 0),
    };

    /// <summary>Typed text without an input method: a Latin-1 or Unicode key symbol's character, none for keys that type nothing.</summary>
    public static string? TextOfKeySym(ulong keysym)
    {
        int code;
        if (keysym is >= 0x20 and <= 0x7E or >= 0xA0 and <= 0xFF)
            code = (int)keysym;
        else if (keysym is >= 0x0100_0100 and <= 0x0110_FFFF)
            code = (int)(keysym - 0x0100_0000);
        else
            return null;
        return code is >= 0xD800 and <= 0xDFFF ? null : char.ConvertFromUtf32(code);
    }

    /// <summary>Drops what a text field must not get: control characters (Backspace, Enter and Delete arrive as keys).</summary>
    public static string? CleanTyped(string text)
    {
        var clean = string.Concat(text.Where(c => !char.IsControl(c)));
        return clean.Length == 0 ? null : clean;
    }

    private static Dictionary<ulong, Key> BuildKeys()
    {
        var map = new Dictionary<ulong, Key>
        {
            [0xFF1B] = Key.Escape, [0xFF0D] = Key.Enter, [0xFF8D] = Key.Enter, [0x20] = Key.Space,
            [0xFF08] = Key.Backspace, [0xFF09] = Key.Tab, [0xFE20] = Key.Tab, [0xFFFF] = Key.Delete, [0xFF9F] = Key.Delete,
            [0xFF51] = Key.Left, [0xFF53] = Key.Right, [0xFF52] = Key.Up, [0xFF54] = Key.Down,
            [0xFF96] = Key.Left, [0xFF98] = Key.Right, [0xFF97] = Key.Up, [0xFF99] = Key.Down,
            [0xFF55] = Key.PageUp, [0xFF56] = Key.PageDown, [0xFF50] = Key.Home, [0xFF57] = Key.End,
            [0xFF9A] = Key.PageUp, [0xFF9B] = Key.PageDown, [0xFF95] = Key.Home, [0xFF9C] = Key.End,
            [0xFFE1] = Key.LeftShift, [0xFFE2] = Key.RightShift, [0xFFE3] = Key.LeftControl, [0xFFE4] = Key.RightControl,
            [0xFFE9] = Key.LeftAlt, [0xFFEA] = Key.RightAlt, [0xFE03] = Key.RightAlt,
        };
        for (var i = 0; i < 26; i++)
            map['a' + (ulong)i] = Key.A + i;
        for (var i = 0; i < 10; i++)
            map['0' + (ulong)i] = Key.Digit0 + i;
        for (var i = 0; i < 12; i++)
            map[0xFFBE + (ulong)i] = Key.F1 + i;
        return map;
    }
}
