namespace Kestrune.DevTools;

/// <summary>
/// Whether this run carries the developer tools. A released game has none: its title drops the developer button, no
/// developer screen is registered and the server type reads as Production. The desktop program turns them on in its
/// Debug build or with its developer option; tests turn them on per host.
/// </summary>
public static class DeveloperTools
{
    public static bool Enabled { get; set; }

    /// <summary>Where the developer screens copy to: the window's system clipboard in the desktop program; a run
    /// without a window reaches none (<see cref="NoSystemClipboard"/>).</summary>
    public static IClipboard Clipboard { get; set; } = new NoSystemClipboard();

    [ResetOnRun]
    private static void ResetRunState()
    {
        Enabled = false;
        Clipboard = new NoSystemClipboard();
    }
}

/// <summary>A system clipboard the developer screens copy to.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard, where other programs paste it from; false when it did
    /// not get there.</summary>
    bool SetText(string text);
}

/// <summary>A run without a window (headless): no system clipboard to reach. It keeps the last text asked for.</summary>
public sealed class NoSystemClipboard : IClipboard
{
    public string? LastText { get; private set; }

    public bool SetText(string text)
    {
        LastText = text;
        return false;
    }
}
