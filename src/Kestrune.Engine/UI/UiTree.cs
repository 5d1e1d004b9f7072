using System.Numerics;
using Kestrune.Engine.EventSystems;
using SkiaSharp;

namespace Kestrune.Engine;

/// <summary>
/// Flattens the loaded scenes into draw groups: one per root canvas and per nested canvas that overrides
/// sorting, ordered by sorting order (then by scene and hierarchy order). Drawing walks them bottom to top;
/// raycasts walk them top to bottom, so both agree on what is on top.
/// </summary>
internal sealed class UiTree
{
    private struct Item
    {
        public Graphic Graphic;
        /// <summary>The graphic's rectangle (a component's never changes), read every frame by the snapshot and the draw.</summary>
        public RectTransform Rect;
        /// <summary>A character: its parts may go into the pixels with the library's clips put on first.</summary>
        public bool Skeleton;
        /// <summary>Its <see cref="Graphic.StampsLook"/> (one for its type).</summary>
        public bool Stamps;
        public float Alpha;
        public bool BlocksRaycasts;
        public int Clip;
        /// <summary>The innermost canvas group whose alpha it takes (an index into the walk's groups, -1: none).</summary>
        public int Fade;
    }

    private sealed class Group
    {
        public Canvas Canvas = null!;
        public int Order;
        public int Sequence;
        public readonly List<Item> Items = new();
    }

    private readonly List<Group> _groups = new();
    private readonly List<Group> _pool = new();
    private readonly List<Rect> _clips = new();
    private readonly List<Vector2> _softness = new();
    // Where each clip's soft edges fade: its own rectangle, or for a mask without softness of its own the faded
    // rectangle of the soft mask it inherits from (a hard mask inside a wipe fades where the wipe does).
    private readonly List<Rect> _fades = new();
    private readonly List<bool> _softLayer = new();
    private int _sequence;

    public int GraphicCount { get; private set; }

    /// <summary>What one collected graphic looks like this frame, to tell which parts of the output changed.</summary>
    internal struct DrawState
    {
        public Graphic Graphic;
        /// <summary>Hash of everything the drawing depends on: colours, alpha, place, rectangle, clip and the graphic's own look.</summary>
        public int Look;
        /// <summary>The graphic could not tell its look: it counts as changed every frame.</summary>
        public bool Changing;
        /// <summary>Output pixels it may touch (the whole output when it may draw anywhere).</summary>
        public SKRectI Bounds;
        /// <summary>Output pixels it paints fully opaque (empty when none or it cannot tell).</summary>
        public SKRectI Opaque;
        /// <summary>Every pixel it may touch is painted over, opaque, by a graphic drawn after it: it is not drawn.</summary>
        public bool Covered;
        /// <summary>A large part of it that a graphic drawn after it paints over opaque: it is drawn around it (empty: none).</summary>
        public SKRectI Hole;
        /// <summary>Every pixel it may touch lies whole inside its mask's rectangle: it is drawn without setting the clip.</summary>
        public bool InsideClip;
    }

    /// <summary>A graphic is drawn around an opaque one over it when that hides at least this many pixels of it and a
    /// quarter of its area (a clip around a small part costs more than it saves).</summary>
    private const long MinHolePixels = 4096;

    /// <summary>At most this many opaque rectangles are kept while looking for covered graphics (the largest).</summary>
    private const int MaxOccluders = 16;

    private readonly List<SKRectI> _occluders = new();

    /// <summary>Fills <paramref name="into"/> with the state of every collected graphic, in drawing order.</summary>
    public void Snapshot(List<DrawState> into, Letterbox box, SKRectI output)
    {
        into.Clear();
        // Every graphic's state is written in place, field by field: a frame's two hundred were each made and then
        // copied in.
        var total = 0;
        foreach (var group in _groups)
            total += group.Items.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(into, total);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into);
        var n = 0;
        var host = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.OffsetX, box.OffsetY);
        // Graphics draw only inside the letterboxed screen: what they cover lies inside its whole pixels.
        var screen = SKRectI.Intersect(output, Graphic.PixelsInside(new Rect(0, 0, EngineInfo.ReferenceWidth, EngineInfo.ReferenceHeight), host));
        // What every kept state was read under: another output, letterbox or switch reads every graphic again.
        if (_snapEpoch == 0 || _snapOutput != output || _snapBox != box || _snapInsideClips != RectMask.SkipInsideClips)
        {
            _snapEpoch = Interlocked.Increment(ref s_snapEpochs);
            (_snapOutput, _snapBox, _snapInsideClips) = (output, box, RectMask.SkipInsideClips);
        }
        var keep = Graphic.KeepStates;
        foreach (var group in _groups)
        {
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(group.Items);
            for (var i = 0; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                var g = item.Graphic;
                ref var entry = ref span[n++];
                entry.Graphic = g;
                entry.Changing = false;
                entry.Covered = false;
                entry.Hole = default;
                g.FadedOut = item.Alpha <= 0f;
                if (item.Alpha <= 0f)
                {
                    // Faded out by its canvas group, it draws no pixel (the draw passes over it): nothing of it is read
                    // (a shop's customers wait unseen, posed every frame), and it comes into sight as a change of its
                    // look and of the pixels it touches.
                    entry.Look = HashCode.Combine(group.Order, 0f);
                    entry.Bounds = default;
                    entry.Opaque = default;
                    entry.InsideClip = false;
                    continue;
                }
                var rt = item.Rect;
                var stamps = keep && item.Stamps;
                var worldStamp = rt.WorldStamp;
                var lookStamp = g.LookStamp;
                ref var mark = ref g.Snap;
                if (stamps && mark.Epoch == _snapEpoch && mark.LookStamp == lookStamp && mark.WorldStamp == worldStamp
                    && mark.Order == group.Order && mark.Alpha == item.Alpha && SameClip(ref mark, item.Clip))
                {
                    entry.Look = mark.Look;
                    entry.Bounds = mark.Bounds;
                    entry.Opaque = mark.Opaque;
                    entry.InsideClip = mark.InsideClip;
                    continue;
                }
                var world = rt.LocalToWorldMatrix;
                var look = new HashCode();
                look.Add(group.Order);
                look.Add(item.Alpha);
                look.Add(world);
                look.Add(rt.Rect);
                look.Add(g.EffectiveColor);
                var changing = false;
                try
                {
                    changing = !g.AddLook(ref look);
                }
                catch (Exception ex)
                {
                    changing = true;
                    Log.Exception(ex, $"Reading the look of {g.GetType().Name} on '{g.GameObject.Name}' failed");
                }
                var toDevice = world * host;
                var bounds = output;
                if (g.DrawsNothing)
                    bounds = SKRectI.Empty;
                else if (g.InkBounds is { } ink)
                    bounds = DeviceBounds(ink, toDevice, output);
                var opaque = SKRectI.Empty;
                // Only what lands on the output as drawn can cover: not inside a layer that fades at its edges.
                if (item.Alpha >= 1f && (item.Clip < 0 || !_softLayer[item.Clip]))
                {
                    try
                    {
                        opaque = SKRectI.Intersect(g.OpaquePixels(toDevice, item.Alpha), screen);
                        if (item.Clip >= 0 && !opaque.IsEmpty)
                            opaque = SKRectI.Intersect(opaque, Graphic.PixelsInside(_clips[item.Clip], host));
                    }
                    catch (Exception ex)
                    {
                        opaque = SKRectI.Empty;
                        stamps = false;
                        Log.Exception(ex, $"Reading the opaque part of {g.GetType().Name} on '{g.GameObject.Name}' failed");
                    }
                }
                var inside = false;
                if (item.Clip >= 0)
                {
                    var clip = _clips[item.Clip];
                    look.Add(clip);
                    look.Add(_softLayer[item.Clip]);
                    look.Add(_softness[item.Clip]);
                    look.Add(_fades[item.Clip]);
                    var whole = Graphic.PixelsInside(clip, host);
                    inside = RectMask.SkipInsideClips && !whole.IsEmpty && Holds(whole, bounds);
                    var c = DeviceBounds(clip, host, output);
                    bounds = SKRectI.Intersect(bounds, c);
                }
                var state = new DrawState { Graphic = g, Look = look.ToHashCode(), Changing = changing, Bounds = bounds, Opaque = opaque, InsideClip = inside };
                entry = state;
                if (stamps && !changing)
                {
                    mark = new SnapshotMark
                    {
                        Epoch = _snapEpoch, LookStamp = lookStamp, WorldStamp = worldStamp, Order = group.Order, Alpha = item.Alpha,
                        Look = state.Look, Bounds = bounds, Opaque = opaque, InsideClip = inside,
                    };
                    KeepClip(ref mark, item.Clip);
                }
                else if (stamps)
                {
                    mark.Epoch = 0;
                }
            }
        }
        FindCovered(into, keep: true);
        FindRetained(into, output, screen);
    }

    private static int s_snapEpochs;
    private int _snapEpoch;
    private SKRectI _snapOutput;
    private Letterbox _snapBox;
    private bool _snapInsideClips;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool SameClip(ref SnapshotMark mark, int clip)
    {
        if (clip < 0)
            return !mark.Clipped;
        return mark.Clipped && mark.Clip == _clips[clip] && mark.SoftLayer == _softLayer[clip] && mark.Softness == _softness[clip]
            && mark.Fade == _fades[clip];
    }

    private void KeepClip(ref SnapshotMark mark, int clip)
    {
        mark.Clipped = clip >= 0;
        if (clip < 0)
            return;
        (mark.Clip, mark.SoftLayer, mark.Softness, mark.Fade) = (_clips[clip], _softLayer[clip], _softness[clip], _fades[clip]);
    }

    /// <summary>A picture of what lies beneath is kept only when at least this many graphics draw there (a lone
    /// background costs about what copying the picture does).</summary>
    private const int MinRetainedGraphics = 3;

    /// <summary>Over an opaque full-screen graphic, a picture of what lies beneath a change is kept only when the
    /// graphics it stands for draw at least this many times the screen's pixels.</summary>
    private const float MinLayersOverGround = 1.25f;

    /// <summary>The last snapshot's graphics that a retained picture may stand for: the first this many, in drawing
    /// order (none: 0). They end with one that touches the whole screen outside any soft layer, or, when something
    /// there changed since the last snapshot, just before the first graphic that changed.</summary>
    public int RetainEnd { get; private set; }

    /// <summary>Hash of everything that decides the pixels of the first <see cref="RetainEnd"/> graphics: equal keys
    /// draw the same pixels.</summary>
    public int RetainKey { get; private set; }

    // Each graphic's part of the last snapshot's retain key, in drawing order: what held since then is the run of
    // graphics at the start whose parts are the same now.
    private readonly List<int> _lastParts = new();
    private readonly List<int> _parts = new();
    // What each part was made of on the last snapshot, in drawing order: where it holds, the part is the last one (a
    // frame's parts are hashed only for the graphics that changed).
    private PartMark[] _partMarks = [];

    private struct PartMark
    {
        public Graphic? Graphic;
        public int Look;
        public SKRectI Bounds, Hole;
        public bool Covered;
        public int Part;
    }
    private int _lastCount;

    private void FindRetained(List<DrawState> states, SKRectI output, SKRectI screen)
    {
        RetainEnd = 0;
        RetainKey = 0;
        var end = -1;
        var held = -1;
        var fullScreenHeld = true;
        var index = 0;
        _parts.Clear();
        if (_partMarks.Length < states.Count)
            _partMarks = new PartMark[Math.Max(states.Count, _partMarks.Length * 2)];
        var marks = _partMarks;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(states);
        foreach (var group in _groups)
        {
            foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(group.Items))
            {
                ref readonly var state = ref span[index];
                ref var mark = ref marks[index];
                int part;
                if (ReferenceEquals(mark.Graphic, state.Graphic) && mark.Covered == state.Covered
                    && (state.Covered || (mark.Look == state.Look && mark.Bounds == state.Bounds && mark.Hole == state.Hole)))
                {
                    part = mark.Part;
                }
                else
                {
                    // A graphic covered now draws nothing: only that it stays covered decides the pixels.
                    part = state.Covered
                        ? HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(state.Graphic), true)
                        : HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(state.Graphic), state.Look, state.Bounds, state.Hole);
                    mark = new PartMark { Graphic = state.Graphic, Look = state.Look, Bounds = state.Bounds, Hole = state.Hole, Covered = state.Covered, Part = part };
                }
                _parts.Add(part);
                if (held < 0 && ((state.Changing && !state.Covered) || index >= _lastParts.Count || _lastParts[index] != part))
                    held = index;
                if (state.Changing && !state.Covered)
                {
                    // Nothing from here on can be kept under a full-screen graphic: one that cannot tell its look
                    // changes every frame.
                    fullScreenHeld = false;
                }
                else if (fullScreenHeld && !state.Covered && state.Bounds.Contains(screen) && item.Alpha > 0f
                    && (item.Clip < 0 || !_softLayer[item.Clip]))
                {
                    end = index;
                }
                index++;
            }
        }
        _lastParts.Clear();
        _lastParts.AddRange(_parts);
        // Past the last graphic the marks let theirs go (a scene unloaded since is not kept alive by them).
        if (states.Count < marks.Length)
            Array.Clear(marks, states.Count, marks.Length - states.Count);
        if (!Graphic.RetainBeneath)
            return;
        var last = _lastCount;
        _lastCount = 0;
        // What lies up to and with the last full-screen graphic (a dialog's dim over a still screen), or what was kept
        // on the last snapshot, the more of the two that held since then.
        var still = held < 0 ? states.Count : held;
        if (end >= 0 && end < still)
            SetRetained(states, output, end + 1);
        if (last > RetainEnd && last <= still && SoftLayerStart(last) == last)
            SetRetained(states, output, last);
        if (RetainEnd > 0 || held < 0)
            return;
        // Something beneath it changed: what held at the start is kept (beneath the gauges that change over a still
        // panel, under a dialog's dim), made on the next snapshot where it holds again.
        if (held == 0)
            return;
        var cut = SoftLayerStart(held);
        // Over an opaque graphic that paints the whole screen the frame is not cleared, and that graphic is mostly a
        // plain copy of rows itself: a copy of the picture costs about what drawing it does, so a picture is kept there
        // only of layers over it (the home's floors, carpet and wallpaper over its walls, beneath its customers).
        var opaqueGround = false;
        long drawn = 0;
        for (var i = 0; i < cut; i++)
        {
            var state = states[i];
            if (state.Covered)
                continue;
            opaqueGround |= state.Opaque.Contains(screen);
            drawn += Area(state.Bounds) - Area(state.Hole);
        }
        if (opaqueGround && drawn < Area(screen) * MinLayersOverGround)
            return;
        if (cut > 0)
            SetRetained(states, output, cut);
    }

    /// <summary>Where a picture of the first <paramref name="cut"/> graphics may end: a soft layer is drawn whole or not
    /// at all, so one that would end inside a layer ends before the first graphic of that layer in its group.</summary>
    private int SoftLayerStart(int cut)
    {
        var index = 0;
        foreach (var group in _groups)
        {
            var items = group.Items;
            if (cut >= index + items.Count)
            {
                index += items.Count;
                continue;
            }
            var clip = items[cut - index].Clip;
            if (clip >= 0 && _softLayer[clip])
            {
                for (var i = 0; i < cut - index; i++)
                {
                    if (items[i].Clip == clip)
                        return index + i;
                }
            }
            break;
        }
        return cut;
    }

    /// <summary>Keeps the first <paramref name="count"/> graphics as the retained ones, when enough of them draw.</summary>
    private void SetRetained(List<DrawState> states, SKRectI output, int count)
    {
        var drawn = 0;
        var key = new HashCode();
        key.Add(output);
        key.Add(count - 1);
        for (var i = 0; i < count; i++)
        {
            var state = states[i];
            if (!state.Covered)
                drawn++;
            key.Add(_parts[i]);
            key.Add(state.Covered);
        }
        if (drawn <= MinRetainedGraphics)
            return;
        RetainEnd = count;
        _lastCount = count;
        var hash = key.ToHashCode();
        RetainKey = hash == 0 ? 1 : hash;
    }

    /// <summary>What the covered search found for the graphic at one place from the top on the last snapshot: its
    /// bounds, the opaque rectangles above it (as the chain of what was added to them) and what it found; for one that
    /// added its opaque part to them, that part (empty: none), the chain after it and the rectangles after it.</summary>
    private struct CoverMark
    {
        public Graphic? Graphic;
        public SKRectI Bounds, Hole, Opaque;
        public int Above, AboveAfter, Occluders;
        public bool Covered;
    }

    // The snapshot's own search, kept by place from the top and updated in place: where a graphic's bounds and the
    // opaque rectangles above it held (everything above the first change from the top, and what lies clear of the
    // changes' opaque parts), its finds are the last ones, and where its opaque part held as well, so are the
    // rectangles after it (MaxOccluders a place in _coverOccluders).
    private CoverMark[] _covers = [];
    private SKRectI[] _coverOccluders = [];
    private int _coverCount;

    /// <summary>
    /// Whether the snapshot's covered search takes the last snapshot's finds for a graphic whose bounds and the opaque
    /// rectangles above it held, rather than testing it against them again. Off only to compare the two
    /// (KESTRUNE_KEEP_COVERS=0).
    /// </summary>
    public static bool KeepCovers { get; set; } = Environment.GetEnvironmentVariable("KESTRUNE_KEEP_COVERS") != "0";

    /// <summary>Marks the graphics that an opaque graphic drawn after them covers completely (all the pixels they may
    /// touch lie inside its opaque ones), and the large part of others that one hides, walking from the top down.
    /// <paramref name="keep"/>: the snapshot's own states, whose finds are kept for the next snapshot (another list,
    /// the still picture's, is searched afresh and leaves them alone).</summary>
    internal void FindCovered(List<DrawState> states, bool keep = false)
    {
        _occluders.Clear();
        if (!Graphic.SkipCovered)
        {
            if (keep)
                ForgetCovers();
            return;
        }
        // Every graphic against every kept rectangle, every frame: the rectangle tests are written out here (the
        // library's rectangle methods cost several times as much, called across the assembly).
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(states);
        if (keep && _covers.Length < span.Length)
        {
            Array.Resize(ref _covers, Math.Max(span.Length, _covers.Length * 2));
            Array.Resize(ref _coverOccluders, _covers.Length * MaxOccluders);
        }
        // The places whose marks the last snapshot left (none: every graphic is tested afresh).
        var kept = keep && KeepCovers ? Math.Min(_coverCount, span.Length) : 0;
        // What the opaque rectangles above a graphic are: the chain of what was added to them from the top (the same
        // additions make the same rectangles).
        var above = 17;
        for (var i = span.Length - 1; i >= 0; i--)
        {
            ref var state = ref span[i];
            var bounds = state.Bounds;
            var place = span.Length - 1 - i;
            var covered = false;
            var held = place < kept && ReferenceEquals(_covers[place].Graphic, state.Graphic) && _covers[place].Above == above
                && _covers[place].Bounds == bounds;
            if (held)
            {
                covered = _covers[place].Covered;
                state.Covered = covered;
                state.Hole = _covers[place].Hole;
            }
            else
            {
                var occluders = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_occluders);
                for (var k = 0; k < occluders.Length; k++)
                {
                    if (Holds(occluders[k], bounds))
                    {
                        covered = true;
                        break;
                    }
                }
                state.Covered = covered;
                state.Hole = SKRectI.Empty;
                var area = Area(bounds);
                if (!covered && area >= MinHolePixels)
                {
                    var best = 0L;
                    for (var k = 0; k < occluders.Length; k++)
                    {
                        var o = occluders[k];
                        int l = Math.Max(o.Left, bounds.Left), t = Math.Max(o.Top, bounds.Top);
                        int r = Math.Min(o.Right, bounds.Right), b = Math.Min(o.Bottom, bounds.Bottom);
                        var hidden = r > l && b > t ? (long)(r - l) * (b - t) : 0;
                        if (hidden > best && hidden >= MinHolePixels && hidden * 4 >= area)
                        {
                            best = hidden;
                            state.Hole = new SKRectI(l, t, r, b);
                        }
                    }
                }
                if (keep)
                    _covers[place] = new CoverMark { Graphic = state.Graphic, Bounds = bounds, Hole = state.Hole, Above = above, Covered = covered };
            }
            if (covered || state.Opaque.IsEmpty)
                continue;
            if (held && _covers[place].Opaque == state.Opaque)
            {
                // The same rectangles before it and the same opaque part added: the same rectangles after it (a table's
                // part under every customer walking by was joined with the rectangles above it again each frame).
                ref readonly var mark = ref _covers[place];
                above = mark.AboveAfter;
                System.Runtime.InteropServices.CollectionsMarshal.SetCount(_occluders, mark.Occluders);
                _coverOccluders.AsSpan(place * MaxOccluders, mark.Occluders).CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_occluders));
                continue;
            }
            above = HashCode.Combine(above, state.Opaque);
            AddOccluder(state.Opaque);
            if (keep)
            {
                ref var mark = ref _covers[place];
                (mark.Opaque, mark.AboveAfter, mark.Occluders) = (state.Opaque, above, _occluders.Count);
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_occluders).CopyTo(_coverOccluders.AsSpan(place * MaxOccluders, MaxOccluders));
            }
        }
        if (!keep)
            return;
        // Past the last graphic the marks let theirs go (a scene unloaded since is not kept alive by them).
        if (_coverCount > span.Length)
            Array.Clear(_covers, span.Length, _coverCount - span.Length);
        _coverCount = span.Length;
    }

    /// <summary>Adds an opaque part to the rectangles the graphics beneath are tested against.</summary>
    private void AddOccluder(SKRectI opaque)
    {
        // Opaque rectangles that meet along a whole side paint their union: a wall above a floor covers what
        // lies under both as one.
        for (var k = 0; k < _occluders.Count; k++)
        {
            var o = _occluders[k];
            if (Joins(o, opaque))
            {
                opaque = new SKRectI(Math.Min(o.Left, opaque.Left), Math.Min(o.Top, opaque.Top),
                    Math.Max(o.Right, opaque.Right), Math.Max(o.Bottom, opaque.Bottom));
                _occluders.RemoveAt(k);
                k = -1;
            }
        }
        if (_occluders.Count < MaxOccluders)
        {
            _occluders.Add(opaque);
            return;
        }
        var smallest = 0;
        for (var k = 1; k < _occluders.Count; k++)
        {
            if (Area(_occluders[k]) < Area(_occluders[smallest]))
                smallest = k;
        }
        if (Area(opaque) > Area(_occluders[smallest]))
            _occluders[smallest] = opaque;
    }

    private void ForgetCovers()
    {
        Array.Clear(_covers, 0, _coverCount);
        _coverCount = 0;
    }

    /// <summary>Whether <paramref name="a"/> holds every pixel of <paramref name="b"/> (as the library's rectangle
    /// test: edges may meet).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Holds(in SKRectI a, in SKRectI b) =>
        a.Left <= b.Left && a.Top <= b.Top && a.Right >= b.Right && a.Bottom >= b.Bottom;

    /// <summary>The pixels two rectangles share, if any (the library's intersection, written out: it is called for
    /// every graphic against every area each frame).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Cut(in SKRectI a, in SKRectI b, out SKRectI cut)
    {
        int l = Math.Max(a.Left, b.Left), r = Math.Min(a.Right, b.Right);
        int t = Math.Max(a.Top, b.Top), bottom = Math.Min(a.Bottom, b.Bottom);
        cut = new SKRectI(l, t, r, bottom);
        return l < r && t < bottom;
    }

    /// <summary>The library's test of two rectangles meeting (<c>IntersectsWith</c>), written out.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Meets(in SKRectI a, in SKRectI b) =>
        a.Left < b.Right && a.Right > b.Left && a.Top < b.Bottom && a.Bottom > b.Top;

    /// <summary>Whether the union of two rectangles is a rectangle of their pixels only: one holds the other, or they
    /// share both edges across and touch or overlap along the other way.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Joins(in SKRectI a, in SKRectI b) =>
        Holds(a, b) || Holds(b, a)
        || (a.Left == b.Left && a.Right == b.Right && a.Top <= b.Bottom && b.Top <= a.Bottom)
        || (a.Top == b.Top && a.Bottom == b.Bottom && a.Left <= b.Right && b.Left <= a.Right);

    /// <summary>Whether one graphic of <paramref name="states"/> (from the one at <paramref name="from"/> on) paints every
    /// pixel of <paramref name="area"/> opaque (what lay there before is painted over).</summary>
    public static bool PaintsOver(List<DrawState> states, SKRectI area, int from = 0)
    {
        for (var i = from; i < states.Count; i++)
        {
            if (states[i].Opaque.Contains(area))
                return true;
        }
        return false;
    }

    /// <summary>The largest part of <paramref name="area"/> that one graphic drawn (from the one at <paramref name="from"/>
    /// on) paints opaque: what lay there before it is painted over, so that part needs no clearing and nothing copied
    /// beneath (empty: none).</summary>
    public static SKRectI LargestOpaque(List<DrawState> states, SKRectI area, int from)
    {
        var best = SKRectI.Empty;
        var bestArea = 0L;
        for (var i = from; i < states.Count; i++)
        {
            var state = states[i];
            if (state.Covered || state.Opaque.IsEmpty)
                continue;
            var part = SKRectI.Intersect(state.Opaque, area);
            if (part.IsEmpty)
                continue;
            var a = Area(part);
            if (a > bestArea)
            {
                bestArea = a;
                best = part;
            }
        }
        return best;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static long Area(SKRectI r) => (long)r.Width * r.Height;

    /// <summary>The whole output pixels that <paramref name="local"/> under <paramref name="toDevice"/> covers, with a pixel of margin for smoothing.</summary>
    private static SKRectI DeviceBounds(Rect local, Matrix3x2 toDevice, SKRectI output)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), toDevice);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), toDevice);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), toDevice);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMax), toDevice);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            return output;
        var r = new SKRectI((int)MathF.Floor(Math.Max(min.X, -1e6f)) - 1, (int)MathF.Floor(Math.Max(min.Y, -1e6f)) - 1,
            (int)MathF.Ceiling(Math.Min(max.X, 1e6f)) + 1, (int)MathF.Ceiling(Math.Min(max.Y, 1e6f)) + 1);
        return SKRectI.Intersect(r, output);
    }

    // Bumped by every change that decides what the collection holds (an object made, moved in the hierarchy,
    // activated or destroyed, a component added, removed or switched, a canvas's order, a group's alpha, a mask's
    // insets, a scene loaded or unloaded). Shared by every tree: a change anywhere collects every tree afresh.
    private static int s_structure = 1;

    // Bumped when a canvas group's alpha changes (a fade): the kept collection reads the alphas again.
    private static int s_alphas = 1;

    /// <summary>Tells every tree that a canvas group's alpha changed: the next <see cref="Collect"/> reads the alphas again.</summary>
    internal static void Faded() => Interlocked.Increment(ref s_alphas);

    /// <summary>Tells every tree that what it collects may have changed: the next <see cref="Collect"/> walks the scenes again.</summary>
    internal static void Restructured() => Interlocked.Increment(ref s_structure);

    /// <summary>
    /// Whether <see cref="Collect"/> keeps its last walk while nothing it depends on changed (then only the masks'
    /// rectangles are read again when something moved). Off only to compare the two (KESTRUNE_KEEP_COLLECTION=0).
    /// </summary>
    public static bool KeepCollection { get; set; } = Environment.GetEnvironmentVariable("KESTRUNE_KEEP_COLLECTION") != "0";

    private SceneRegistry? _collectedScenes;
    private int _collectedStructure;
    private int _collectedTransforms;
    private int _collectedAlphas;
    // The walk's enabled canvas groups, each with the group it lies in (-1: none), in the order the walk met them.
    private readonly List<(CanvasGroup Group, int Parent)> _fadeGroups = new();
    private readonly List<float> _fadeAlphas = new();
    private bool _collectedSkipCovered;
    private bool _collectedSkipSoftEdges;
    // Each clip's mask and the clip it lies inside (-1: none), in the order the walk made them, so a kept walk reads
    // their rectangles again where things moved.
    private readonly List<(RectMask Mask, int Parent)> _clipMasks = new();

    public void Collect(SceneRegistry scenes)
    {
        var structure = Volatile.Read(ref s_structure);
        if (KeepCollection && _collectedStructure == structure && ReferenceEquals(_collectedScenes, scenes)
            && _collectedSkipCovered == Graphic.SkipCovered && _collectedSkipSoftEdges == RectMask.SkipHiddenSoftEdges)
        {
            if (_collectedTransforms != RectTransform.Version)
            {
                _collectedTransforms = RectTransform.Version;
                ReadClips();
            }
            var alphas = Volatile.Read(ref s_alphas);
            if (_collectedAlphas != alphas)
            {
                _collectedAlphas = alphas;
                ReadAlphas();
            }
            return;
        }
        _collectedAlphas = Volatile.Read(ref s_alphas);
        _collectedScenes = scenes;
        _collectedStructure = structure;
        _collectedTransforms = RectTransform.Version;
        _collectedSkipCovered = Graphic.SkipCovered;
        _collectedSkipSoftEdges = RectMask.SkipHiddenSoftEdges;
        foreach (var g in _groups)
        {
            // A pooled group lets its canvas go: a scene unloaded since (a story played once) is not kept alive, with
            // every picture it drew, by the group that last held its canvas.
            g.Items.Clear();
            g.Canvas = null!;
            _pool.Add(g);
        }
        _groups.Clear();
        _clips.Clear();
        _clipMasks.Clear();
        _fadeGroups.Clear();
        _fadeAlphas.Clear();
        _softness.Clear();
        _fades.Clear();
        _softLayer.Clear();
        _sequence = 0;
        GraphicCount = 0;
        foreach (var scene in scenes.AllLiveScenes())
        {
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++)
                Visit(roots[i], null, 1f, true, -1, -1);
        }
        _groups.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    private void Visit(GameObject go, Group? group, float alpha, bool blocks, int clip, int fade)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        var components = go.Components;
        Canvas? canvas = null;
        CanvasGroup? canvasGroup = null;
        RectMask? mask = null;
        var hasGraphic = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c: canvas = c; break;
                case CanvasGroup cg: canvasGroup = cg; break;
                case RectMask m: mask = m; break;
                case Graphic: hasGraphic = true; break;
            }
        }
        if (canvas is not null)
        {
            if (!canvas.Enabled || (canvas.Resting && Graphic.SkipCovered))
                return;
            if (group is null || canvas.OverrideSorting)
                group = NewGroup(canvas);
        }
        if (canvasGroup is { Enabled: true })
        {
            alpha = canvasGroup.IgnoreParentGroups ? canvasGroup.Alpha : alpha * canvasGroup.Alpha;
            _fadeGroups.Add((canvasGroup, fade));
            _fadeAlphas.Add(alpha);
            fade = _fadeGroups.Count - 1;
            blocks = (canvasGroup.IgnoreParentGroups || blocks) && canvasGroup.BlocksRaycasts;
        }
        if (group is not null && hasGraphic)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true } g)
                {
                    group.Items.Add(new Item { Graphic = g, Rect = g.RectTransform, Skeleton = g is Skeletal.SkeletonGraphic, Stamps = g.StampsLook, Alpha = alpha, BlocksRaycasts = blocks, Clip = clip, Fade = fade });
                    GraphicCount++;
                }
            }
        }
        if (mask is { Enabled: true })
        {
            _clipMasks.Add((mask, clip));
            _clips.Add(default);
            _softness.Add(default);
            _fades.Add(default);
            _softLayer.Add(false);
            clip = _clips.Count - 1;
            ReadClip(clip);
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, group, alpha, blocks, clip, fade);
    }

    /// <summary>Reads clip <paramref name="index"/> from its mask where it lies now (the clip it lies in read first).</summary>
    private void ReadClip(int index)
    {
        var (mask, clip) = _clipMasks[index];
        var r = mask.GameObject.Transform.WorldRect;
        var p = mask.Padding;
        r = Rect.FromMinMax(new Vector2(r.XMin + p.X, r.YMin + p.Y), new Vector2(r.XMax - p.Z, r.YMax - p.W));
        if (clip >= 0)
            r = Intersect(r, _clips[clip]);
        var own = mask.Softness != Vector2.Zero || clip < 0;
        var softness = own ? Vector2.Max(mask.Softness, Vector2.Zero) : _softness[clip];
        var fade = own ? r : _fades[clip];
        _softness[index] = softness;
        _fades[index] = fade;
        _softLayer[index] = softness != Vector2.Zero && (!RectMask.SkipHiddenSoftEdges || SoftEdgeVisible(fade, softness));
        _clips[index] = r;
    }

    /// <summary>Reads every canvas group's alpha again (a group before those inside it) and gives each graphic its
    /// innermost group's, as the walk does.</summary>
    private void ReadAlphas()
    {
        for (var i = 0; i < _fadeGroups.Count; i++)
        {
            var (group, parent) = _fadeGroups[i];
            _fadeAlphas[i] = group.IgnoreParentGroups ? group.Alpha : (parent >= 0 ? _fadeAlphas[parent] : 1f) * group.Alpha;
        }
        foreach (var g in _groups)
        {
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.Items);
            for (var i = 0; i < items.Length; i++)
            {
                if (items[i].Fade >= 0)
                    items[i].Alpha = _fadeAlphas[items[i].Fade];
            }
        }
    }

    /// <summary>Reads every clip again, in the order they were made (a clip's outer clip comes before it).</summary>
    private void ReadClips()
    {
        for (var i = 0; i < _clipMasks.Count; i++)
            ReadClip(i);
    }

    /// <summary>Whether any part of the faded bands of a soft clip <paramref name="r"/> falls on the reference screen.</summary>
    private static bool SoftEdgeVisible(Rect r, Vector2 softness)
    {
        // The fade runs from each edge inwards over the softness, at most half the clip (as the layer draws it).
        if (softness.X > 0 && r.Width > 0)
        {
            var band = Math.Min(softness.X, r.Width / 2f);
            if (r.XMin + band > 0f || r.XMax - band < EngineInfo.ReferenceWidth)
                return true;
        }
        if (softness.Y > 0 && r.Height > 0)
        {
            var band = Math.Min(softness.Y, r.Height / 2f);
            if (r.YMin + band > 0f || r.YMax - band < EngineInfo.ReferenceHeight)
                return true;
        }
        return false;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    private Group NewGroup(Canvas canvas)
    {
        Group g;
        if (_pool.Count > 0)
        {
            g = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else
        {
            g = new Group();
        }
        g.Canvas = canvas;
        g.Order = canvas.SortingOrder;
        g.Sequence = _sequence++;
        _groups.Add(g);
        return g;
    }

    /// <summary>
    /// Draws the collected graphics. With <paramref name="states"/> (this frame's <see cref="Snapshot"/>) and a
    /// <paramref name="damage"/> rectangle, graphics whose pixels lie outside it are passed over (the caller clips to
    /// it), and so are graphics covered by opaque ones drawn after them; with a <paramref name="region"/> (the caller clips
    /// to it, <paramref name="damage"/> its bounds) so are those whose pixels lie outside the region. With
    /// <paramref name="pieces"/> as well (rectangles whose union is the region), the caller does not clip: each graphic
    /// is clipped to its part of them. <paramref name="pixels"/>: what the canvas draws into, outside any layer of its
    /// own (parts of characters may be drawn straight into them).
    /// </summary>
    public void Draw(SKCanvas canvas, Letterbox box, List<DrawState>? states = null, SKRectI damage = default, int start = 0, int end = int.MaxValue,
        SKRegion? region = null, List<SKRectI>? pieces = null, SKBitmap? pixels = null, List<SKRectI>? regionRects = null)
    {
        try
        {
            DrawItems(canvas, box, states, damage, start, end, region, pieces, pixels, regionRects);
        }
        finally
        {
            Skeletal.TurnedParts.SetTarget(null, null);
            Drawing.DeviceCopy.SetTarget(null, default);
        }
    }

    private void DrawItems(SKCanvas canvas, Letterbox box, List<DrawState>? states, SKRectI damage, int start, int end, SKRegion? region,
        List<SKRectI>? pieces, SKBitmap? pixels, List<SKRectI>? regionRects)
    {
        var index = -1;
        var host = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.OffsetX, box.OffsetY);
        var hostMatrix = ToSK(host);
        canvas.ResetMatrix();
        // The pixels parts may be put into, and the caller's clip (read once: a graphic's own clips are whole rectangles
        // within it, or read from the canvas where a mask clips it).
        var framePixels = pixels is not null && !HasSoftLayer ? Skeletal.TurnedParts.PixelsOf(pixels) : default;
        var outerIsRect = framePixels.Address != 0 && canvas.IsClipRect;
        var outer = outerIsRect ? canvas.DeviceClipBounds : SKRectI.Empty;
        // The region's rectangles (the host's, read once a frame, when it has them), else read once the first graphic
        // that meets several pieces asks for them.
        var piece = SKRectI.Empty;
        var pieceKind = PieceKind.Inside;
        var grid = pieces is not null && PieceGrid && states is not null && _pieceGrid.Build(pieces);
        var outerAll = new SKRectI(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue);
        var stateSpan = states is null ? default : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(states);
        foreach (var group in _groups)
        {
            var items = group.Items;
            var openSoft = -1;
            var layerSave = 0;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                index++;
                if (index < start)
                    continue;
                if (index >= end)
                    break;
                if (item.Alpha <= 0f)
                    continue;
                // The output pixels it may touch (none known: anywhere), whether they lie inside its mask's rectangle and
                // the part of it drawn around.
                var bounds = outerAll;
                var insideClip = false;
                var hole = SKRectI.Empty;
                if (index < stateSpan.Length)
                {
                    ref readonly var state = ref stateSpan[index];
                    bounds = state.Bounds;
                    if (state.Covered)
                    {
                        if (DrawProfile.Enabled)
                            DrawProfile.AddCovered();
                        continue;
                    }
                    if (!Meets(state.Bounds, damage))
                        continue;
                    if (pieces is not null)
                    {
                        pieceKind = grid ? Piece(pieces, _pieceGrid.Near(state.Bounds), state.Bounds, out piece) : Piece(pieces, state.Bounds, out piece);
                        if (pieceKind == PieceKind.Outside)
                            continue;
                    }
                    else if (region is not null && !region.Intersects(state.Bounds))
                    {
                        continue;
                    }
                    insideClip = state.InsideClip;
                    hole = state.Hole;
                }
                // Graphics under a soft mask draw into one layer that is faded at its edges when it closes.
                var soft = item.Clip >= 0 && _softLayer[item.Clip] ? item.Clip : -1;
                if (soft != openSoft)
                {
                    if (openSoft >= 0)
                        CloseSoftLayer(canvas, hostMatrix, openSoft, layerSave);
                    openSoft = soft;
                    if (soft >= 0)
                    {
                        canvas.SetMatrix(hostMatrix);
                        layerSave = canvas.SaveLayer(_clips[soft].ToSKRect(), null);
                        canvas.ResetMatrix();
                    }
                }
                var g = item.Graphic;
                var toDevice = item.Rect.LocalToWorldMatrix * host;
                // The canvas matrix is identity between items; only clipped and plain draws change it, inside a save.
                var save = -1;
                var started = DrawProfile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                try
                {
                    // A mask's clip is set only for what may reach past its rectangle (a clip costs a save and restore).
                    var masked = item.Clip >= 0 && !insideClip;
                    if (masked)
                    {
                        save = canvas.Save();
                        canvas.SetMatrix(hostMatrix);
                        canvas.ClipRect(_clips[item.Clip].ToSKRect());
                        canvas.ResetMatrix();
                    }
                    // A character's parts and a graphic's device copy may be put straight into the pixels (not inside a
                    // layer, which the canvas draws into, nor on a frame with one: every frame of a screen draws them one
                    // way), given the clip as whole rectangles apart: what the rectangles clipped so far leave (the
                    // caller's clip, the mask's, the piece), less the areas' gaps and the hole.
                    var direct = default(Skeletal.TurnedParts.Pixels);
                    var several = pieceKind == PieceKind.Several && pieces is not null;
                    if (framePixels.Address != 0 && openSoft < 0)
                    {
                        var isRect = outerIsRect;
                        var clip = outer;
                        if (masked)
                        {
                            isRect = canvas.IsClipRect;
                            clip = isRect ? canvas.DeviceClipBounds : SKRectI.Empty;
                        }
                        if (pieces is not null && pieceKind == PieceKind.One)
                            clip = Within(clip, piece);
                        // Through several areas: only the areas' rectangles across the pixels it may touch (a table's
                        // parts were each tested against all 60-120 of a crowded frame's).
                        if (several)
                            clip = Within(clip, bounds);
                        if (several && regionRects is null)
                            regionRects = RegionRects(region!);
                        if (isRect && TurnedClips(clip, several ? regionRects : null, hole))
                            direct = framePixels;
                    }
                    Skeletal.TurnedParts.SetTarget(canvas, direct.Address != 0 && item.Skeleton ? pixels : null, direct);
                    if (started != 0 && !hole.IsEmpty)
                        DrawProfile.AddDrawnAround();
                    // The piece's, the region's and the hole's clips go onto the canvas when something is drawn through it:
                    // a copy put into the pixels needs none of them (a clip costs a save, its operations and a restore).
                    _pending = new PendingClip(canvas, save, pieces is not null ? pieceKind : PieceKind.Inside, piece, region, hole);
                    if (direct.Address == 0 || masked || item.Skeleton)
                        ApplyPending();
                    t_pendingTree = this;
                    Drawing.DeviceCopy.SetTarget(canvas, direct);
                    var drawn = g.TryDrawDevice(canvas, toDevice, item.Alpha);
                    Drawing.DeviceCopy.SetTarget(null, default);
                    t_pendingTree = null;
                    if (!drawn)
                        ApplyPending();
                    save = _pending.Save;
                    if (!drawn)
                    {
                        if (save < 0)
                            save = canvas.Save();
                        canvas.SetMatrix(ToSK(toDevice));
                        g.Draw(canvas, item.Alpha);
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Drawing {g.GetType().Name} on '{g.GameObject.Name}' failed");
                    // What the graphic's clips saved is restored all the same.
                    if (_pending.Active && _pending.Save >= 0 && (save < 0 || _pending.Save < save))
                        save = _pending.Save;
                    t_pendingTree = null;
                    Drawing.DeviceCopy.SetTarget(null, default);
                }
                _pending = default;
                if (save >= 0)
                    canvas.RestoreToCount(save);
                if (started != 0)
                    DrawProfile.Add(g, System.Diagnostics.Stopwatch.GetTimestamp() - started);
            }
            if (openSoft >= 0)
                CloseSoftLayer(canvas, hostMatrix, openSoft, layerSave);
            if (index >= end)
                break;
        }
        canvas.ResetMatrix();
    }


    /// <summary>Fills the direct draws' clip rectangles with <paramref name="clip"/>, less what lies outside the
    /// rectangles of <paramref name="region"/> (when given: apart from one another) and less <paramref name="hole"/>;
    /// false when nothing is left to draw into.</summary>
    private static bool TurnedClips(SKRectI clip, List<SKRectI>? region, SKRectI hole)
    {
        var clips = Skeletal.TurnedParts.Clips;
        clips.Clear();
        if (clip.Left >= clip.Right || clip.Top >= clip.Bottom)
            return false;
        if (region is null)
        {
            AddLess(clips, clip, hole);
        }
        else
        {
            // For every graphic drawn through several of the areas, against each of their rectangles: the common
            // case (no hole, or a rectangle clear of it) written out.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(region);
            var noHole = hole.Left >= hole.Right || hole.Top >= hole.Bottom;
            // The region's rectangles come in bands from the top (a band's rectangles share its top and bottom, the
            // bands apart): only the bands across the clip are tested, not all 60-70 of a crowded frame's.
            for (var i = FirstBelow(span, clip.Top); i < span.Length && span[i].Top < clip.Bottom; i++)
            {
                if (!Cut(span[i], clip, out var cut))
                    continue;
                if (noHole || !Meets(cut, hole))
                    clips.Add(cut);
                else
                    AddLess(clips, cut, hole);
            }
        }
        return clips.Count > 0;
    }

    // The first of a region's rectangles whose bottom lies below y (the bands' bottoms rise down the list).
    private static int FirstBelow(ReadOnlySpan<SKRectI> rects, int y)
    {
        int lo = 0, hi = rects.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (rects[mid].Bottom <= y)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    /// <summary>The clips of the graphic being drawn still to be put on its canvas (<see cref="Applied"/>: put on already),
    /// and the save to restore after it (-1: none).</summary>
    private struct PendingClip(SKCanvas canvas, int save, PieceKind kind, SKRectI piece, SKRegion? region, SKRectI hole)
    {
        public readonly SKCanvas Canvas = canvas;
        public int Save = save;
        public readonly PieceKind Kind = kind;
        public readonly SKRectI Piece = piece;
        public readonly SKRegion? Region = region;
        public readonly SKRectI Hole = hole;
        public readonly bool Active = true;
        public bool Applied;
    }

    private PendingClip _pending;

    [ThreadStatic]
    private static UiTree? t_pendingTree;

    /// <summary>Puts the clips of the graphic being drawn on its canvas before something is drawn through it (a device
    /// copy the library draws).</summary>
    internal static void ApplyPendingClip() => t_pendingTree?.ApplyPending();

    private void ApplyPending()
    {
        ref var p = ref _pending;
        if (!p.Active || p.Applied)
            return;
        p.Applied = true;
        var canvas = p.Canvas;
        // Drawn over the last frame in pieces: only inside this frame's areas, a rectangle where the graphic meets one (a
        // plain clip), the areas' union where it meets several.
        if (p.Kind == PieceKind.One)
        {
            if (p.Save < 0)
                p.Save = canvas.Save();
            canvas.ClipRect(SKRect.Create(p.Piece.Left, p.Piece.Top, p.Piece.Width, p.Piece.Height), SKClipOperation.Intersect, false);
        }
        else if (p.Kind == PieceKind.Several)
        {
            if (p.Save < 0)
                p.Save = canvas.Save();
            canvas.ClipRegion(p.Region!);
        }
        // The part an opaque graphic drawn later paints over is left out (whole pixels, not smoothed).
        if (!p.Hole.IsEmpty)
        {
            if (p.Save < 0)
                p.Save = canvas.Save();
            canvas.ClipRect(p.Hole, SKClipOperation.Difference, false);
        }
    }

    private readonly List<SKRectI> _regionRects = new();

    /// <summary>The rectangles <paramref name="region"/> is the union of (apart from one another), read once a draw.</summary>
    private List<SKRectI> RegionRects(SKRegion region)
    {
        Drawing.RegionRects.Fill(region, _regionRects);
        return _regionRects;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static SKRectI Within(in SKRectI a, in SKRectI b) =>
        new(Math.Max(a.Left, b.Left), Math.Max(a.Top, b.Top), Math.Min(a.Right, b.Right), Math.Min(a.Bottom, b.Bottom));

    // The parts of r outside hole, as up to four rectangles (the bands above and below, the sides between).
    private static void AddLess(List<SKRectI> into, SKRectI r, SKRectI hole)
    {
        // For every rectangle of the region a graphic meets: the tests written out.
        var cut = Within(r, hole);
        if (cut.Left >= cut.Right || cut.Top >= cut.Bottom)
        {
            into.Add(r);
            return;
        }
        Span<SKRectI> parts =
        [
            new(r.Left, r.Top, r.Right, cut.Top), new(r.Left, cut.Bottom, r.Right, r.Bottom),
            new(r.Left, cut.Top, cut.Left, cut.Bottom), new(cut.Right, cut.Top, r.Right, cut.Bottom),
        ];
        foreach (var part in parts)
        {
            if (part.Width > 0 && part.Height > 0)
                into.Add(part);
        }
    }

    private enum PieceKind { Outside, Inside, One, Several }

    /// <summary>Where a graphic drawn in pieces meets them: none, inside one whole (drawn without a clip), in one
    /// rectangle (<paramref name="piece"/>: its part of every piece it meets lies in it), or in several.</summary>
    private static PieceKind Piece(List<SKRectI> pieces, SKRectI bounds, out SKRectI piece)
    {
        // Every graphic against every piece, every frame: the rectangle tests are written out (the library's cost
        // several times as much, called across the assembly).
        piece = SKRectI.Empty;
        var found = false;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces);
        for (var k = 0; k < span.Length; k++)
        {
            if (!Cut(span[k], bounds, out var cut))
                continue;
            if (cut == bounds)
            {
                piece = bounds;
                return PieceKind.Inside;
            }
            if (!found || Holds(cut, piece))
            {
                piece = cut;
                found = true;
            }
            else if (!Holds(piece, cut))
            {
                // Two parts neither of which holds the other: the union of the pieces clips it (unless one holds it whole).
                for (k++; k < span.Length; k++)
                {
                    if (Holds(span[k], bounds))
                    {
                        piece = bounds;
                        return PieceKind.Inside;
                    }
                }
                return PieceKind.Several;
            }
        }
        return found ? PieceKind.One : PieceKind.Outside;
    }

    /// <summary>
    /// Whether a frame drawn in pieces tests each graphic only against the pieces that lie in the same cells of a
    /// coarse grid as it does (the same finds: a piece that meets a graphic shares a cell with it). Off only to compare
    /// the two (KESTRUNE_PIECE_GRID=0).
    /// </summary>
    internal static bool PieceGrid { get; set; } = Environment.GetEnvironmentVariable("KESTRUNE_PIECE_GRID") != "0";

    private readonly Cells _pieceGrid = new();

    /// <summary>Which of a frame's pieces (at most 64) lie in each cell of a grid over the pieces' bounds.</summary>
    private sealed class Cells
    {
        private const int Shift = 5;
        private ulong[] _cells = [];
        private int _left, _top, _columns, _rows;

        /// <summary>Fills the grid, over the box around <paramref name="pieces"/>, with them; false when there are too few
        /// to be worth it or too many for a cell's mask.</summary>
        public bool Build(List<SKRectI> pieces)
        {
            if (pieces.Count < 8 || pieces.Count > 64)
                return false;
            var bounds = pieces[0];
            foreach (var p in pieces)
                bounds = new SKRectI(Math.Min(bounds.Left, p.Left), Math.Min(bounds.Top, p.Top), Math.Max(bounds.Right, p.Right), Math.Max(bounds.Bottom, p.Bottom));
            if (bounds.Width <= 0 || bounds.Height <= 0 || (long)bounds.Width * bounds.Height > 1L << 26)
                return false;
            (_left, _top) = (bounds.Left, bounds.Top);
            _columns = ((bounds.Width - 1) >> Shift) + 1;
            _rows = ((bounds.Height - 1) >> Shift) + 1;
            var count = _columns * _rows;
            if (_cells.Length < count)
                _cells = new ulong[count];
            else
                Array.Clear(_cells, 0, count);
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces);
            for (var k = 0; k < span.Length; k++)
            {
                if (!Span(span[k], out var c0, out var r0, out var c1, out var r1))
                    continue;
                var bit = 1UL << k;
                for (var r = r0; r <= r1; r++)
                {
                    var row = r * _columns;
                    for (var c = c0; c <= c1; c++)
                        _cells[row + c] |= bit;
                }
            }
            return true;
        }

        /// <summary>The pieces that share a cell with <paramref name="r"/>: every one that meets it, and maybe others.</summary>
        public ulong Near(in SKRectI r)
        {
            if (!Span(r, out var c0, out var r0, out var c1, out var r1))
                return 0;
            var near = 0UL;
            for (var y = r0; y <= r1; y++)
            {
                var row = y * _columns;
                for (var c = c0; c <= c1; c++)
                    near |= _cells[row + c];
            }
            return near;
        }

        // The cells r's pixels lie in, within the grid (false: none).
        private bool Span(in SKRectI r, out int c0, out int r0, out int c1, out int r1)
        {
            c0 = Math.Max(0, (r.Left - _left) >> Shift);
            r0 = Math.Max(0, (r.Top - _top) >> Shift);
            c1 = Math.Min(_columns - 1, (r.Right - 1 - _left) >> Shift);
            r1 = Math.Min(_rows - 1, (r.Bottom - 1 - _top) >> Shift);
            return r.Right > r.Left && r.Bottom > r.Top && c0 <= c1 && r0 <= r1;
        }
    }

    /// <summary><see cref="Piece(List{SKRectI}, SKRectI, out SKRectI)"/> over the pieces of <paramref name="near"/> only
    /// (bit k: piece k), in their order: those that do not meet the graphic are passed over there as well.</summary>
    private static PieceKind Piece(List<SKRectI> pieces, ulong near, SKRectI bounds, out SKRectI piece)
    {
        piece = SKRectI.Empty;
        var found = false;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces);
        while (near != 0)
        {
            var k = System.Numerics.BitOperations.TrailingZeroCount(near);
            near &= near - 1;
            if (!Cut(span[k], bounds, out var cut))
                continue;
            if (cut == bounds)
            {
                piece = bounds;
                return PieceKind.Inside;
            }
            if (!found || Holds(cut, piece))
            {
                piece = cut;
                found = true;
            }
            else if (!Holds(piece, cut))
            {
                while (near != 0)
                {
                    var m = System.Numerics.BitOperations.TrailingZeroCount(near);
                    near &= near - 1;
                    if (Holds(span[m], bounds))
                    {
                        piece = bounds;
                        return PieceKind.Inside;
                    }
                }
                return PieceKind.Several;
            }
        }
        return found ? PieceKind.One : PieceKind.Outside;
    }

    /// <summary>Whether any graphic draws into a layer faded at its edges (those are drawn inside one clip).</summary>
    public bool HasSoftLayer => _softLayer.Contains(true);

    private void CloseSoftLayer(SKCanvas canvas, SKMatrix hostMatrix, int clip, int layerSave)
    {
        var started = DrawProfile.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        CloseSoftLayerCore(canvas, hostMatrix, clip, layerSave);
        if (started != 0)
            DrawProfile.AddLayer(_fades[clip], _softness[clip], System.Diagnostics.Stopwatch.GetTimestamp() - started);
    }

    private static readonly SKColor[] FadeColors = [SKColors.Transparent, SKColors.White, SKColors.White, SKColors.Transparent];
    private readonly SKPaint _fadePaint = new() { BlendMode = SKBlendMode.DstIn, IsAntialias = false };
    private readonly float[] _fadeStops = [0f, 0f, 1f, 1f];

    private void CloseSoftLayerCore(SKCanvas canvas, SKMatrix hostMatrix, int clip, int layerSave)
    {
        var r = _clips[clip];
        var fade = _fades[clip];
        var s = _softness[clip];
        canvas.SetMatrix(hostMatrix);
        // The paint and the stops are the pass's own (a soft list closes its layer every frame); the shaders differ.
        var paint = _fadePaint;
        var stops = _fadeStops;
        if (s.X > 0 && fade.Width > 0)
        {
            var f = Math.Min(0.5f, s.X / fade.Width);
            (stops[1], stops[2]) = (f, 1 - f);
            using var shader = SKShader.CreateLinearGradient(new SKPoint(fade.XMin, 0), new SKPoint(fade.XMax, 0), FadeColors, stops, SKShaderTileMode.Clamp);
            paint.Shader = shader;
            canvas.DrawRect(r.ToSKRect(), paint);
        }
        if (s.Y > 0 && fade.Height > 0)
        {
            var f = Math.Min(0.5f, s.Y / fade.Height);
            (stops[1], stops[2]) = (f, 1 - f);
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, fade.YMin), new SKPoint(0, fade.YMax), FadeColors, stops, SKShaderTileMode.Clamp);
            paint.Shader = shader;
            canvas.DrawRect(r.ToSKRect(), paint);
        }
        paint.Shader = null;
        canvas.RestoreToCount(layerSave);
        canvas.ResetMatrix();
    }

    /// <summary>Every graphic under <paramref name="point"/> that takes raycasts, topmost first (the first
    /// <paramref name="max"/> of them).</summary>
    public void Raycast(Vector2 point, List<RaycastResult> results, int max = int.MaxValue)
    {
        var depth = 0;
        for (var gi = _groups.Count - 1; gi >= 0; gi--)
        {
            var group = _groups[gi];
            var items = group.Items;
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                var g = item.Graphic;
                if (!item.BlocksRaycasts || !g.RaycastTarget || g.IsDestroyed)
                    continue;
                if (item.Clip >= 0 && !_clips[item.Clip].Contains(point))
                    continue;
                if (!g.RectTransform.ScreenToLocal(point, out var local) || !g.Raycast(local))
                    continue;
                results.Add(new RaycastResult
                {
                    GameObject = g.GameObject,
                    Graphic = g,
                    Canvas = group.Canvas,
                    SortingOrder = group.Order,
                    Index = depth++,
                    ScreenPosition = point,
                    WorldPosition = new Vector3(point, 0),
                });
                if (depth >= max)
                    return;
            }
        }
    }

    internal static SKMatrix ToSK(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
}

/// <summary>What the tree's snapshot read of a graphic that tells its changes, and what it was read under: kept while
/// the graphic's own stamp, its rectangle's place, its canvas's order, its alpha and its clip hold.</summary>
internal struct SnapshotMark
{
    /// <summary>The tree's reading it was made under (0: nothing kept).</summary>
    public int Epoch;
    public int LookStamp, WorldStamp, Order;
    public float Alpha;
    public bool Clipped, SoftLayer;
    public Rect Clip, Fade;
    public Vector2 Softness;
    public int Look;
    public SKRectI Bounds, Opaque;
    public bool InsideClip;
}
