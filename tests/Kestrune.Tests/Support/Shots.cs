using Kestrune.Engine;
using Kestrune.Engine.Hosting;

namespace Kestrune.Tests;

/// <summary>Screenshots of tests, for a look at what a test saw: all in $TMPDIR/kestrune-shots/.</summary>
public static class Shots
{
    public static string Folder => Path.Combine(Path.GetTempPath(), "kestrune-shots");

    /// <summary>Saves the host's current frame as <paramref name="name"/> (".png" is added when missing). Every screen a
    /// test looks at is also drawn with the graphics that opaque ones cover drawn and left out: both must be the same
    /// to the byte.</summary>
    public static string Save(HeadlessHost host, string name)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png");
        AssertSameWithCoveredLeftOut(host, path);
        host.SaveScreenshot(path);
        return path;
    }

    /// <summary>Draws the current frame with the graphics under opaque ones drawn (and everything under a still dim drawn
    /// afresh, every graphic's state read afresh), then left out (and from the picture kept of what lies under the dim), and fails when a byte differs (both frames are saved beside <paramref name="path"/>). Answers how many graphics were left out.</summary>
    public static int AssertSameWithCoveredLeftOut(HeadlessHost host, string path)
    {
        // Unchanged texts and images are drawn from copies made on an earlier frame: compare two such frames.
        host.Capture().Dispose();
        var covered = 0;
        try
        {
            Graphic.SkipCovered = false;
            Graphic.RetainBeneath = false;
            Graphic.KeepStates = false;
            host.Capture().Dispose();
            using var drawn = host.Capture();
            Graphic.SkipCovered = true;
            Graphic.RetainBeneath = true;
            Graphic.KeepStates = true;
            host.Capture().Dispose();
            DrawProfile.Clear();
            DrawProfile.Enabled = true;
            // Drawn whole (over the last frame nothing would be drawn: nothing changed), to count what it leaves out.
            host.InvalidateFrame();
            using var skipped = host.Capture();
            DrawProfile.Enabled = false;
            covered = DrawProfile.Covered;
            if (!drawn.Bytes.AsSpan().SequenceEqual(skipped.Bytes))
            {
                Save(drawn, Path.ChangeExtension(path, ".covered-drawn.png"));
                Save(skipped, Path.ChangeExtension(path, ".covered-left-out.png"));
                Assert.Fail($"The frame of {Path.GetFileName(path)} differs with the {covered} covered graphics left out.");
            }
        }
        finally
        {
            Graphic.SkipCovered = true;
            Graphic.RetainBeneath = true;
            Graphic.KeepStates = true;
            DrawProfile.Enabled = false;
            DrawProfile.Clear();
        }
        return covered;
    }

    private static void Save(SkiaSharp.SKBitmap bitmap, string path)
    {
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
