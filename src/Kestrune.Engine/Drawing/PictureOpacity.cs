using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kestrune.Engine.Drawing;

/// <summary>
/// Whether a region of a picture is opaque in every pixel, read from the picture once per region and remembered
/// while the picture lives (pictures do not change once made).
/// </summary>
internal static class PictureOpacity
{
    private const int BandRows = 64;

    private static readonly ConditionalWeakTable<SKImage, Dictionary<SKRectI, bool>> Known = new();
    private static readonly Lock Gate = new();

    /// <summary>Whether every pixel of <paramref name="region"/> (clipped to the picture) has full alpha.</summary>
    public static bool IsOpaque(SKImage image, SKRectI region)
    {
        region = SKRectI.Intersect(region, new SKRectI(0, 0, image.Width, image.Height));
        if (region.IsEmpty)
            return false;
        lock (Gate)
        {
            var known = Known.GetValue(image, static _ => new Dictionary<SKRectI, bool>());
            if (known.TryGetValue(region, out var opaque))
                return opaque;
            opaque = image.AlphaType == SKAlphaType.Opaque || Read(image, region);
            known[region] = opaque;
            return opaque;
        }
    }

    private static bool Read(SKImage image, SKRectI region)
    {
        var rows = Math.Min(BandRows, region.Height);
        var info = new SKImageInfo(region.Width, rows, SKColorType.Rgba8888, SKAlphaType.Premul);
        var buffer = ArrayPool<byte>.Shared.Rent(info.BytesSize);
        var handle = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        try
        {
            for (var y = region.Top; y < region.Bottom; y += rows)
            {
                var band = new SKImageInfo(region.Width, Math.Min(rows, region.Bottom - y), SKColorType.Rgba8888, SKAlphaType.Premul);
                if (!image.ReadPixels(band, handle.AddrOfPinnedObject(), band.RowBytes, region.Left, y))
                    return false;
                for (var i = 3; i < band.BytesSize; i += 4)
                {
                    if (buffer[i] != 255)
                        return false;
                }
            }
            return true;
        }
        finally
        {
            handle.Free();
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
