/*
 * Shifts a landscape layer's UV rectangle sideways on updates while scrolling is on, and hands the
 * picture it is given straight to that layer.
 */
namespace Kestrune;

/// <summary>A landscape layer whose picture scrolls sideways (UV units per second) while enabled.</summary>
public sealed class ScrollingRawImage : ScriptBehaviour
{
    public float ScrollSpeed { get; set; } = 0.05f;
    public bool AutoStart { get; set; }
    public LandscapeLayer? RawImage { get; set; }
    public bool IsScrolling { get; private set; }

    public Sprite? Texture
    {
        get => RawImage?.Texture;
        set
        {
            if (RawImage is not null) RawImage.Texture = value;
        }
    }

    protected override void Start()
    {
        if (AutoStart) IsScrolling = true;
    }

    protected override void Update()
    {
        if (RawImage is null || !IsScrolling) return;
        var uv = RawImage.UvRect;
        // Only X moves, so the rectangle's size is kept, and the remainder holds the offset within
        // one picture width: 0.98 moved by 0.05 becomes 0.03.
        RawImage.UvRect = uv with { X = (uv.X + ScrollSpeed * Time.DeltaTime) % 1f };
    }

    public void StartScroll() => IsScrolling = true;

    public void StopScroll(bool resetImage)
    {
        IsScrolling = false;
        if (resetImage && RawImage is not null) RawImage.UvRect = new Rect(0, 0, 1, 1);
    }
}
