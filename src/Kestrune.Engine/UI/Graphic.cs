using System.Numerics;
using SkiaSharp;

namespace Kestrune.Engine;

/// <summary>
/// Something drawn in a canvas. The renderer calls <see cref="Draw"/> with the SKCanvas already in this object's
/// local space (origin at the pivot, y down, reference units); <see cref="RectTransform.Rect"/> is the area to
/// fill. Subclasses override it for custom drawing.
/// </summary>
public abstract class Graphic : ScriptBehaviour
{
    private Color _color = Color.White;
    private Color _tintColor = Color.White;

    /// <summary>The graphic's own colour, multiplied with what it draws.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (value == _color)
                return;
            _color = value;
            LookChanged();
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic (an invisible one still blocks when set).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// Whether graphics that an opaque graphic drawn after them covers completely are left out of the drawing (their
    /// pixels would be painted over). Off only to compare the two.
    /// </summary>
    public static bool SkipCovered { get; set; } = true;

    /// <summary>
    /// Whether what lies under a full-screen graphic that held still (a dialog's dim backdrop over another screen) is
    /// kept as one picture of the frame up to and with it, drawn again only when something there changes. Off only to
    /// compare the two.
    /// </summary>
    public static bool RetainBeneath { get; set; } = true;

    /// <summary>
    /// Whether the frame's snapshot keeps the look, bounds and opaque part of a graphic that tells its changes
    /// (<see cref="StampsLook"/>) while nothing of it changed, rather than reading them every frame. Off only to
    /// compare the two (KESTRUNE_KEEP_STATES=0).
    /// </summary>
    public static bool KeepStates { get; set; } = Environment.GetEnvironmentVariable("KESTRUNE_KEEP_STATES") != "0";

    /// <summary>Whether an image or a text drawn from its copy whose stamp, transform, rectangle and alpha held since
    /// its last draw is drawn as that draw without working out its copy's key again (off: to compare,
    /// KESTRUNE_REPEAT_DRAWS=0).</summary>
    internal static bool RepeatDraws = Environment.GetEnvironmentVariable("KESTRUNE_REPEAT_DRAWS") != "0";

    /// <summary>What the host's still picture knows of this graphic (see <see cref="Hosting.StillPicture"/>).</summary>
    internal Hosting.StillMark Still;

    /// <summary>A second colour multiplied in, owned by controls (a button's pressed tint).</summary>
    public Color TintColor
    {
        get => _tintColor;
        set
        {
            if (value == _tintColor)
                return;
            _tintColor = value;
            LookChanged();
        }
    }

    private static int s_lookStamps;
    private int _lookStamp;

    /// <summary>Bumped by every change of any graphic's own look (see <see cref="LookChanged"/>): while it and
    /// <see cref="RectTransform.WorldVersion"/> hold, no graphic that tells its look changes has changed.</summary>
    internal static int LookVersion => Volatile.Read(ref s_lookStamps);

    /// <summary>The <see cref="LookVersion"/> of this graphic's last own change (0: none since it was made).</summary>
    internal int LookStamp => _lookStamp;

    /// <summary>Notes that something this graphic's drawing, ink bounds or opaque part depend on changed (besides
    /// its place, rectangle and the canvas groups, which the tree reads itself).</summary>
    protected internal void LookChanged() => _lookStamp = Interlocked.Increment(ref s_lookStamps);

    /// <summary>
    /// Whether every change of what <see cref="AddLook"/>, <see cref="InkBounds"/> and <see cref="OpaquePixels"/>
    /// read calls <see cref="LookChanged"/>: the tree's snapshot then keeps the graphic's look, bounds and opaque part
    /// while its stamp, its place and its clip hold, and reads them again only after a change. False (the default)
    /// reads them every frame. One answer for the graphic's type: the tree reads it when it collects the graphic.
    /// </summary>
    protected internal virtual bool StampsLook => false;

    /// <summary>What the tree's snapshot kept of this graphic (see <see cref="StampsLook"/>).</summary>
    internal SnapshotMark Snap;

    /// <summary>Whether the tree's last snapshot found it faded out by its canvas groups (it drew no pixel): what it
    /// does only for its pixels may wait until it is read again (a waiting customer's pose).</summary>
    internal bool FadedOut;

    /// <summary>The colour actually drawn: <see cref="Color"/> times <see cref="TintColor"/>.</summary>
    public Color EffectiveColor => Color * TintColor;

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Whether a point in local space hits this graphic; the rectangle by default.</summary>
    public virtual bool Raycast(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    /// <summary>Draws into <paramref name="canvas"/> (local space); <paramref name="alpha"/> is the canvas groups' combined alpha.</summary>
    public abstract void Draw(SKCanvas canvas, float alpha);

    /// <summary>
    /// A faster draw the renderer tries first, with the canvas in device pixels (identity matrix) and
    /// <paramref name="toDevice"/> mapping local space to device pixels. Return false to be drawn by <see cref="Draw"/>.
    /// </summary>
    internal virtual bool TryDrawDevice(SKCanvas canvas, in Matrix3x2 toDevice, float alpha) => false;

    /// <summary>
    /// Adds to <paramref name="look"/> everything this graphic's drawing depends on besides its colours, rectangle
    /// and place (the renderer adds those), so a window can skip frames that would look the same. Return false
    /// when that cannot be told: the graphic then counts as changed on every frame (the default, always safe).
    /// </summary>
    protected internal virtual bool AddLook(ref HashCode look) => false;

    /// <summary>Where in local space this graphic may put ink; null when it may draw anywhere (the default).</summary>
    protected internal virtual Rect? InkBounds => null;

    /// <summary>Whether it puts no ink at all as it is (a clear image kept for its taps): the tree gives it no pixels, so
    /// it is tested against no area and makes none. Read with <see cref="InkBounds"/>, under the same stamps.</summary>
    protected internal virtual bool DrawsNothing => false;

    /// <summary>
    /// The output pixels this graphic, drawn with <paramref name="alpha"/> under <paramref name="toDevice"/> (local
    /// space to output pixels), paints with fully opaque colour in ordinary blending, so that nothing drawn before it
    /// shows there; empty when it cannot tell (the default). Graphics drawn before it that lie wholly inside are left
    /// out, so claim only pixels that can show nothing from beneath.
    /// </summary>
    protected internal virtual SKRectI OpaquePixels(in Matrix3x2 toDevice, float alpha) => SKRectI.Empty;

    /// <summary>
    /// The whole output pixels that lie inside <paramref name="local"/> under <paramref name="toDevice"/>, less
    /// <paramref name="margin"/> pixels on each side; empty when the transform rotates or skews.
    /// </summary>
    protected internal static SKRectI PixelsInside(Rect local, in Matrix3x2 toDevice, int margin = 0)
    {
        if (toDevice.M12 != 0 || toDevice.M21 != 0 || local.Width <= 0 || local.Height <= 0)
            return SKRectI.Empty;
        var ax = local.XMin * toDevice.M11 + toDevice.M31;
        var bx = local.XMax * toDevice.M11 + toDevice.M31;
        var ay = local.YMin * toDevice.M22 + toDevice.M32;
        var by = local.YMax * toDevice.M22 + toDevice.M32;
        var x0 = MathF.Ceiling(Math.Min(ax, bx)) + margin;
        var x1 = MathF.Floor(Math.Max(ax, bx)) - margin;
        var y0 = MathF.Ceiling(Math.Min(ay, by)) + margin;
        var y1 = MathF.Floor(Math.Max(ay, by)) - margin;
        if (!(x1 > x0 && y1 > y0) || !float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
            return SKRectI.Empty;
        const float limit = 1e6f;
        return new SKRectI((int)Math.Max(x0, -limit), (int)Math.Max(y0, -limit), (int)Math.Min(x1, limit), (int)Math.Min(y1, limit));
    }
}

/// <summary>Controls how a graphic's canvas draws above or below others.</summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;

    /// <summary>Higher draws on top. Used by root canvases and by nested ones with <see cref="OverrideSorting"/>.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            UiTree.Restructured();
        }
    }

    private bool _overrideSorting;

    /// <summary>For a nested canvas: sort by its own order instead of drawing with its parent canvas.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value)
                return;
            _overrideSorting = value;
            UiTree.Restructured();
        }
    }

    private bool _resting;

    /// <summary>Set while an opaque screen over it hides every pixel it draws: its graphics are left out of the frame's
    /// collection (not drawn, not hit by taps), unless covered graphics are drawn (<see cref="Graphic.SkipCovered"/>
    /// off, to compare).</summary>
    public bool Resting
    {
        get => _resting;
        set
        {
            if (_resting == value)
                return;
            _resting = value;
            UiTree.Restructured();
        }
    }

    public bool IsRootCanvas
    {
        get
        {
            for (var t = RectTransform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                    return false;
            }
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = RectTransform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c)
                    root = c;
            }
            return root;
        }
    }

    /// <summary>The order this canvas actually sorts by: its own when root or overriding, else its parent canvas's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (OverrideSorting || IsRootCanvas)
                return _sortingOrder;
            for (var t = RectTransform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c)
                    return c.EffectiveSortingOrder;
            }
            return _sortingOrder;
        }
    }

    /// <summary>Layout units are reference pixels, so a canvas's own scale is 1; <see cref="PixelScale"/> maps to output pixels.</summary>
    public float ScaleFactor => 1f;

    public float PixelScale => Screen.Scale;

    internal override void OnAttached()
    {
        // A root canvas covers the whole reference screen.
        if (RectTransform.Parent is null)
            RectTransform.Stretch();
    }
}

/// <summary>Fades and gates input for a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var alpha = Math.Clamp(value, 0f, 1f);
            if (alpha == _alpha)
                return;
            _alpha = alpha;
            UiTree.Faded();
        }
    }

    /// <summary>When false, controls below do not react (they still block raycasts).</summary>
    public bool Interactable { get; set; } = true;

    private bool _blocksRaycasts = true;

    /// <summary>When false, graphics below are invisible to raycasts.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value)
                return;
            _blocksRaycasts = value;
            UiTree.Restructured();
        }
    }

    private bool _ignoreParentGroups;

    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value)
                return;
            _ignoreParentGroups = value;
            UiTree.Restructured();
        }
    }

    /// <summary>Whether the canvas groups above (and on) <paramref name="go"/> allow interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            // By index: asked for buttons as they wake and are tapped, and the list's enumerator was boxed each time.
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable)
                        return false;
                    if (g.IgnoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }
}

/// <summary>Clips everything below it to its rectangle (the axis-aligned bounds on screen), for drawing and raycasts.</summary>
public sealed class RectMask : Behaviour
{
    private Vector4 _padding;
    private Vector2 _softness;

    /// <summary>Insets of the clip from the rectangle: left, top, right, bottom (negative grows it).</summary>
    public Vector4 Padding
    {
        get => _padding;
        set
        {
            if (_padding == value)
                return;
            _padding = value;
            UiTree.Restructured();
        }
    }

    /// <summary>Width (x) and height (y) of the soft edges: the children fade out towards the clip's edges over this distance.</summary>
    public Vector2 Softness
    {
        get => _softness;
        set
        {
            if (_softness == value)
                return;
            _softness = value;
            UiTree.Restructured();
        }
    }

    /// <summary>
    /// Whether a soft mask whose faded edges all lie off the screen draws without its fading layer (the fade would
    /// multiply every visible pixel by one, and the layer costs a full-screen pass). Off only to compare the two.
    /// </summary>
    public static bool SkipHiddenSoftEdges { get; set; } = true;

    /// <summary>
    /// Whether a graphic whose pixels all lie inside its mask's rectangle is drawn without setting the clip (it would
    /// clip nothing). Off only to compare the two.
    /// </summary>
    public static bool SkipInsideClips { get; set; } = true;
}
