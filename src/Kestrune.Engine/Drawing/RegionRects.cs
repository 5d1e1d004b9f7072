using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kestrune.Engine.Drawing;

/// <summary>
/// Reads the rectangles a region is the union of (apart from one another, in the library's order) into a list. The
/// library's own iterator is a managed object made for every walk, which a frame that walks its changed region makes
/// garbage of; this walks it through the library's native iterator, made and freed on the native side.
/// </summary>
internal static class RegionRects
{
    private const string Skia = "libSkiaSharp";

    // -1: not yet tried, 0: the native entry points are missing (an older library): the managed iterator, 1: native.
    private static int s_native = -1;

    /// <summary>Fills <paramref name="into"/> (cleared first) with <paramref name="region"/>'s rectangles.</summary>
    public static void Fill(SKRegion region, List<SKRectI> into)
    {
        into.Clear();
        if (region.IsEmpty)
            return;
        if (s_native != 0)
        {
            try
            {
                FillNative(region, into);
                s_native = 1;
                return;
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
            {
                s_native = 0;
                into.Clear();
            }
        }
        using var rects = region.CreateRectIterator();
        while (rects.Next(out var r))
            into.Add(r);
    }

    private static unsafe void FillNative(SKRegion region, List<SKRectI> into)
    {
        var iterator = sk_region_iterator_new(region.Handle);
        if (iterator == 0)
            throw new InvalidOperationException("The drawing library could not walk a region.");
        try
        {
            while (sk_region_iterator_done(iterator) == 0)
            {
                SKRectI r;
                sk_region_iterator_rect(iterator, &r);
                into.Add(r);
                sk_region_iterator_next(iterator);
            }
        }
        finally
        {
            sk_region_iterator_delete(iterator);
        }
        GC.KeepAlive(region);
    }

    [DllImport(Skia, CallingConvention = CallingConvention.Cdecl)]
    private static extern nint sk_region_iterator_new(nint region);

    [DllImport(Skia, CallingConvention = CallingConvention.Cdecl)]
    private static extern void sk_region_iterator_delete(nint iterator);

    [DllImport(Skia, CallingConvention = CallingConvention.Cdecl)]
    private static extern byte sk_region_iterator_done(nint iterator);

    [DllImport(Skia, CallingConvention = CallingConvention.Cdecl)]
    private static extern void sk_region_iterator_next(nint iterator);

    [DllImport(Skia, CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe void sk_region_iterator_rect(nint iterator, SKRectI* rect);
}
