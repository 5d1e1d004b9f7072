using Kestrune.Engine.Hosting;

namespace Kestrune.Tests;

/// <summary>Screenshots of tests, for a look at what a test saw: all in $TMPDIR/kestrune-shots/.</summary>
public static class Shots
{
    public static string Folder => Path.Combine(Path.GetTempPath(), "kestrune-shots");

    /// <summary>Saves the host's current frame as <paramref name="name"/> (".png" is added when missing).</summary>
    public static string Save(HeadlessHost host, string name)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png");
        host.SaveScreenshot(path);
        return path;
    }
}
