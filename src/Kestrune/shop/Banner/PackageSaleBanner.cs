using SkiaSharp;

namespace Kestrune.PackageSaleWindow;

/// <summary>One page of the footer banner: a sale and its footer image.</summary>
public sealed record PackageSaleBanner(int OfferId, SKImage Image);
