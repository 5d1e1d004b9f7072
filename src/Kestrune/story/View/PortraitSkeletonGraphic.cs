using Kestrune.Engine.Skeletal;
using SkiaSharp;

namespace Kestrune.StoryScene;

/// <summary>
/// A portrait's skeleton. An emotion plays once and then holds its last pose, so most frames of a story show
/// the same pose: while it holds, the skeleton is drawn once into a picture at the screen's pixel size and that
/// picture is copied each frame (moves, fades and darkening included). Anything else (an animation playing, a
/// rotated or mirrored transform) draws the skeleton part by part as usual.
/// </summary>
public sealed class PortraitSkeletonGraphic : SkeletonGraphic
{
    private SKImage? _cache;
    private CacheKey _cacheKey;
    private SKRect _cacheBounds;

    private readonly record struct CacheKey(object? Entry, object? Skin, bool FlipX, float DeviceScale, float Scale, Color Fill, Color Tint, int Width, int Height);

    /// <summary>True when the last frame drew the copy.</summary>
    public bool IsDrawnFromCache { get; private set; }

    /// <summary>Off draws part by part every frame (to compare the two).</summary>
    public bool UseCache { get; set; } = true;

    private bool IsPoseHeld
    {
        get
        {
            var entry = AnimationState?.GetCurrent(0);
            return entry is null || (!entry.Loop && entry.IsComplete && entry.MixingFrom is null && entry.Next is null);
        }
    }

    /// <summary>A held pose looks the same while its animation, skin, side, scale and fill stay; a playing one changes
    /// every frame.</summary>
    protected override bool AddLook(ref HashCode look)
    {
        if (Skeleton is not { } skeleton || !IsPoseHeld)
            return false;
        look.Add(AnimationState?.GetCurrent(0));
        look.Add(skeleton.Skin);
        look.Add(skeleton.FlipX);
        look.Add(Scale);
        look.Add(FillColor);
        look.Add(UseCache);
        look.Add(SkeletonRenderer.SmoothRotatedParts);
        look.Add(SkeletonRenderer.ExactUprightCopies);
        return true;
    }

    /// <summary>The pose's box with room for smoothed edges (the copy is placed to a whole pixel).</summary>
    protected override Rect? InkBounds
    {
        get
        {
            const float margin = 4f;
            var b = Bounds;
            return new Rect(b.X - margin, b.Y - margin, b.Width + 2 * margin, b.Height + 2 * margin);
        }
    }

    // One paint for every copy drawn (frames draw on one thread): a paint a draw was a managed and a native object.
    private static readonly SKPaint CopyPaint = new();

    public override void Draw(SKCanvas canvas, float alpha)
    {
        IsDrawnFromCache = false;
        var skeleton = Skeleton;
        var m = canvas.TotalMatrix;
        bool axisAligned = m.SkewX == 0f && m.SkewY == 0f && m.ScaleX > 0f && MathF.Abs(m.ScaleX - m.ScaleY) < 1e-4f;
        if (skeleton is null || !UseCache || !axisAligned || !IsPoseHeld)
        {
            base.Draw(canvas, alpha);
            return;
        }
        var c = EffectiveColor;
        float a = c.A * alpha;
        if (a <= 0f)
        {
            return;
        }
        float deviceScale = m.ScaleX * Scale;
        var bounds = SkeletonRenderer.Bounds(skeleton);
        int width = (int)MathF.Ceiling(bounds.Width * deviceScale) + 2;
        int height = (int)MathF.Ceiling(bounds.Height * deviceScale) + 2;
        if (width <= 2 || height <= 2 || width > 4096 || height > 4096)
        {
            base.Draw(canvas, alpha);
            return;
        }
        // The tint (bright or dark) is baked into the copy; it changes far less often than the alpha.
        var tint = new Color(c.R, c.G, c.B);
        var key = new CacheKey(AnimationState?.GetCurrent(0), skeleton.Skin, skeleton.FlipX, m.ScaleX, Scale, FillColor, tint, width, height);
        if (_cache is null || key != _cacheKey)
        {
            _cache?.Dispose();
            _cache = Render(skeleton, bounds, deviceScale, width, height, tint);
            _cacheKey = key;
            _cacheBounds = bounds;
        }
        float x = m.TransX + (_cacheBounds.Left * deviceScale) - 1f;
        float y = m.TransY + (_cacheBounds.Top * deviceScale) - 1f;
        var paint = CopyPaint;
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
        canvas.ResetMatrix();
        canvas.DrawImage(_cache, MathF.Round(x), MathF.Round(y), paint);
        canvas.SetMatrix(m);
        IsDrawnFromCache = true;
    }

    private SKImage Render(Skeleton skeleton, SKRect bounds, float deviceScale, int width, int height, Color tint)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.SetMatrix(SKMatrix.CreateTranslation(1f - bounds.Left * deviceScale, 1f - bounds.Top * deviceScale)
            .PreConcat(SKMatrix.CreateScale(deviceScale / Scale, deviceScale / Scale)));
        var saved = skeleton.Color;
        skeleton.Color = saved * tint;
        try
        {
            SkeletonRenderer.Draw(canvas, skeleton, SKMatrix.CreateScale(Scale, Scale), 1f, FillColor);
        }
        finally
        {
            skeleton.Color = saved;
        }
        return surface.Snapshot();
    }

    protected override void OnDestroy()
    {
        _cache?.Dispose();
        _cache = null;
        base.OnDestroy();
    }
}
