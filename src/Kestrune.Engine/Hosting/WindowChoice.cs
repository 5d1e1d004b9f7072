namespace Kestrune.Engine.Hosting;

/// <summary>Which desktop window shows the frames.</summary>
public enum WindowKind
{
    /// <summary>The plain X11 window where the system would render GL in software, the GL window otherwise.</summary>
    Auto,

    /// <summary>A plain X11 window: the frame is put as an image, no GL context is made.</summary>
    X11,

    /// <summary>Raylib's window with a GL context, the frame drawn as one texture.</summary>
    Gl,
}

/// <summary>
/// Picks the window. The game draws every frame on the CPU and the window only shows it, so a GL context buys
/// nothing where the system has no graphics device to render with: there Mesa's software renderer would load (about
/// 90 MiB of LLVM code and context) only to copy one texture. <see cref="WindowKind.Auto"/> therefore takes the plain
/// X11 window on Linux with an X display when there is no GPU render node (/dev/dri/renderD*) or Mesa is forced to
/// software (LIBGL_ALWAYS_SOFTWARE), and the GL window otherwise.
/// </summary>
public static class WindowChoice
{
    /// <summary>The environment variable that sets the window when the command line does not.</summary>
    public const string EnvironmentVariable = "KESTRUNE_WINDOW";

    /// <summary>Parses "auto", "x11" or "gl" (any case); null for anything else.</summary>
    public static WindowKind? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => WindowKind.Auto,
        "x11" => WindowKind.X11,
        "gl" => WindowKind.Gl,
        _ => null,
    };

    /// <summary>What <paramref name="asked"/> comes to on this system (the X11 window is built for 64-bit x86 Linux:
    /// elsewhere the automatic choice is the GL window, not an X11 window that would refuse at every start).</summary>
    public static WindowKind Resolve(WindowKind asked) =>
        Resolve(asked, OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture
            == System.Runtime.InteropServices.Architecture.X64, Environment.GetEnvironmentVariable, HasRenderNode);

    /// <summary>What <paramref name="asked"/> comes to, given whether the system is one the X11 window runs on
    /// (<paramref name="linux"/>: 64-bit x86 Linux), its environment and whether it has a GPU render node.</summary>
    public static WindowKind Resolve(WindowKind asked, bool linux, Func<string, string?> environment, Func<bool> hasRenderNode)
    {
        if (asked != WindowKind.Auto)
            return asked;
        if (!linux || string.IsNullOrEmpty(environment("DISPLAY")))
            return WindowKind.Gl;
        return IsTrue(environment("LIBGL_ALWAYS_SOFTWARE")) || !hasRenderNode() ? WindowKind.X11 : WindowKind.Gl;
    }

    /// <summary>Mesa's reading of a yes/no variable: 1, true, yes or y.</summary>
    private static bool IsTrue(string? value) => value?.Trim().ToLowerInvariant() is "1" or "true" or "yes" or "y";

    private static bool HasRenderNode()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
