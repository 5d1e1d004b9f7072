namespace Kestrune.DevTools;

/// <summary>
/// Whether this run carries the developer tools. A released game has none: its title drops the developer button, no
/// developer screen is registered and the server type reads as Production. The desktop program turns them on in its
/// Debug build or with its developer option; tests turn them on per host.
/// </summary>
public static class DeveloperTools
{
    public static bool Enabled { get; set; }

    /// <summary>The last text a developer screen put on the clipboard (the desktop program has no system clipboard
    /// of its own; a host may plug one in through <see cref="CopyToClipboard"/>).</summary>
    public static string? ClipboardText { get; private set; }

    /// <summary>Puts a text on the clipboard; the default keeps it in <see cref="ClipboardText"/>.</summary>
    public static Action<string> CopyToClipboard { get; set; } = KeepClipboardText;

    private static void KeepClipboardText(string text) => ClipboardText = text;

    [ResetOnRun]
    private static void ResetRunState()
    {
        Enabled = false;
        ClipboardText = null;
        CopyToClipboard = KeepClipboardText;
    }
}
