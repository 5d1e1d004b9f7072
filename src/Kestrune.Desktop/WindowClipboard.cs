using Kestrune.DevTools;
using Kestrune.Engine.Hosting;

namespace Kestrune.Desktop;

/// <summary>The system clipboard of the program's window: the GL window's (GLFW's) or the X11 window's CLIPBOARD
/// selection.</summary>
public sealed class WindowClipboard(DesktopWindowHost window) : IClipboard
{
    public bool SetText(string text) => window.SetClipboardText(text);
}
