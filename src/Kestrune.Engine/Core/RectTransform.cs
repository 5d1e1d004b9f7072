using System.Numerics;

namespace Kestrune.Engine;

// Layout space: the 1080 x 1920 reference screen with (0, 0) at its TOP-LEFT corner and y growing DOWNWARD,
// the same space that taps, Input.MousePosition and raycasts use. So, unlike some engines:
//  - AnchorMin (0, 0) is the parent's top-left corner and AnchorMax (1, 1) its bottom-right corner;
//  - Pivot (0, 0) is the rect's top-left corner;
//  - a positive AnchoredPosition.Y / LocalPosition.Y moves an object DOWN the screen;
//  - a positive LocalRotation (degrees about z) turns it clockwise on screen.
// A root object (no parent) is placed relative to the whole reference screen. World space is layout space:
// a root canvas is not scaled; the host scales the finished frame to the window and letterboxes it.

/// <summary>Places a game object's rectangle relative to its parent's rectangle.</summary>
public sealed class RectTransform : Component
{
    private static int s_version = 1;

    internal RectTransform? ParentRef;
    internal readonly List<RectTransform> ChildList = new(0);

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private float _localZ;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    private int _cacheVersion;
    private Rect _rect;
    private Vector2 _localPivotPosition;
    private Vector2 _anchorReference;
    private Matrix3x2 _localToWorld;
    private static int s_worldStamps;
    private int _worldStamp;
    // What the cache was computed from besides this rectangle's own values: its own changes' count then, its parent
    // and the parent's world stamp. While all three hold, a change elsewhere (any other rectangle moved) leaves it as
    // it is without computing it again.
    private int _ownChanges;
    private int _cachedOwnChanges = -1;
    private RectTransform? _cachedParent;
    private int _cachedParentStamp;

    /// <summary>Counter bumped by any change of any rect transform; caches compare against it.</summary>
    internal static int Version => s_version;

    /// <summary>Stamp of the last change of this rectangle or of its place on the screen (its own or a parent's):
    /// equal stamps mean the same <see cref="Rect"/> and <see cref="LocalToWorldMatrix"/>.</summary>
    internal int WorldStamp
    {
        get
        {
            EnsureCache();
            return _worldStamp;
        }
    }

    private void Changed()
    {
        _ownChanges++;
        s_version++;
    }

    // ---------------------------------------------------------------- hierarchy

    public RectTransform? Parent => ParentRef;

    public IReadOnlyList<RectTransform> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public RectTransform GetChild(int index) => ChildList[index];

    public RectTransform Root
    {
        get
        {
            var t = this;
            while (t.ParentRef is not null)
                t = t.ParentRef;
            return t;
        }
    }

    public bool IsChildOf(RectTransform other)
    {
        for (var t = this; t is not null; t = t.ParentRef)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Panel/Button".</summary>
    public RectTransform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            RectTransform? next = null;
            foreach (var child in current.ChildList)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the object keeps its place, turn and size on screen.</summary>
    public void SetParent(RectTransform? parent, bool worldPositionStays = true)
    {
        if (parent == ParentRef)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot make '{GameObject.Name}' a child of its own descendant.");
        if (parent is not null && parent.GameObject.IsDestroyed)
            throw new InvalidOperationException("Cannot parent to a destroyed object.");

        var go = GameObject;
        var wasLive = go.IsLive;
        Vector3 worldPos = default;
        Vector3 worldScale = default;
        float worldRot = 0;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldScale = LossyScale;
            worldRot = WorldRotation;
        }

        if (ParentRef is not null)
        {
            ParentRef.ChildList.Remove(this);
            LayoutRebuilder.Mark(ParentRef);
        }
        else
        {
            go.SceneRef?.RootList.Remove(go);
        }

        ParentRef = parent;
        LayoutRebuilder.Mark(this);
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            if (parent.GameObject.SceneRef != go.SceneRef && parent.GameObject.SceneRef is not null)
                go.SetSceneRecursive(parent.GameObject.SceneRef);
        }
        else
        {
            go.SceneRef?.RootList.Add(go);
        }
        Changed();
        UiTree.Restructured();

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            _localRotation = worldRot - (parent?.WorldRotation ?? 0f);
            Changed();
            Position = worldPos;
        }

        var nowLive = go.IsLive;
        if (wasLive != nowLive)
            go.PropagateLive(nowLive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-6f ? a : a / b;

    internal void SetParentInternal(RectTransform parent)
    {
        ParentRef = parent;
        parent.ChildList.Add(this);
        Changed();
        UiTree.Restructured();
        LayoutRebuilder.Mark(this);
    }

    internal void RemoveChildInternal(RectTransform child)
    {
        ChildList.Remove(child);
        Changed();
        UiTree.Restructured();
        LayoutRebuilder.Mark(this);
    }

    public int GetSiblingIndex()
    {
        if (ParentRef is not null)
            return ParentRef.ChildList.IndexOf(this);
        return GameObject.SceneRef?.RootList.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (ParentRef is not null)
        {
            Move(ParentRef.ChildList, this, index);
        }
        else if (GameObject.SceneRef is { } scene)
        {
            Move(scene.RootList, GameObject, index);
        }
        Changed();
        UiTree.Restructured();
        LayoutRebuilder.Mark(ParentRef ?? this);
    }

    private static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // ---------------------------------------------------------------- layout properties

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); LayoutRebuilder.Mark(this); } } }

    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); LayoutRebuilder.Mark(this); } } }

    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(); LayoutRebuilder.Mark(this); } } }

    /// <summary>Size beyond the distance between the anchors; with both anchors together, the size itself.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); LayoutRebuilder.Mark(this); } } }

    /// <summary>The pivot's offset from the anchor reference point (down and right are positive).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); LayoutRebuilder.Mark(this); } } }

    public Vector3 LocalScale { get => _localScale; set { if (_localScale != value) { _localScale = value; Changed(); } } }

    /// <summary>Rotation about z in degrees, clockwise on screen.</summary>
    public float LocalRotation { get => _localRotation; set { if (_localRotation != value) { _localRotation = value; Changed(); } } }

    /// <summary>Distance from the anchors' rectangle to this rectangle's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>Distance from the anchors' rectangle to this rectangle's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + _sizeDelta * _pivot;
        }
    }

    /// <summary>Anchors to the parent's edges with no margin: fills the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        EnsureCache();
        var parentSize = ParentRect().Size;
        var anchorSpan = (_anchorMax - _anchorMin) * parentSize;
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal)
            sd.X = size - anchorSpan.X;
        else
            sd.Y = size - anchorSpan.Y;
        SizeDelta = sd;
    }

    // ---------------------------------------------------------------- computed values

    /// <summary>This rectangle in its own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            EnsureCache();
            return _rect;
        }
    }

    /// <summary>The pivot's position in the parent's local space (the root's parent space is the screen).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            EnsureCache();
            return new Vector3(_localPivotPosition, _localZ);
        }
        set
        {
            EnsureCache();
            _localZ = value.Z;
            AnchoredPosition = new Vector2(value.X, value.Y) - _anchorReference;
        }
    }

    /// <summary>The pivot's position in world (reference screen) space.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureCache();
            return new Vector3(_localToWorld.Translation, _localZ);
        }
        set
        {
            var p2 = new Vector2(value.X, value.Y);
            var local = ParentRef is null ? p2 : ParentRef.WorldToLocal(p2);
            LocalPosition = new Vector3(local, value.Z);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = ParentRef; p is not null; p = p.ParentRef)
                s *= p._localScale;
            return s;
        }
    }

    /// <summary>Rotation on screen in degrees: the sum of the chain's local rotations.</summary>
    public float WorldRotation
    {
        get
        {
            var r = _localRotation;
            for (var p = ParentRef; p is not null; p = p.ParentRef)
                r += p._localRotation;
            return r;
        }
    }

    public Matrix3x2 LocalToWorldMatrix
    {
        get
        {
            EnsureCache();
            return _localToWorld;
        }
    }

    public Matrix3x2 WorldToLocalMatrix => Matrix3x2.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    public Vector2 LocalToWorld(Vector2 localPoint) => Vector2.Transform(localPoint, LocalToWorldMatrix);

    public Vector2 WorldToLocal(Vector2 worldPoint) => Vector2.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformPoint(Vector3 localPoint) => new(LocalToWorld(new Vector2(localPoint.X, localPoint.Y)), localPoint.Z);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => new(WorldToLocal(new Vector2(worldPoint.X, worldPoint.Y)), worldPoint.Z);

    /// <summary>Converts a reference-screen point (top-left origin) to this rectangle's local space; false when the point cannot be mapped.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        // The pointer's hover tests every target under it each frame: the inverse is kept while the place holds.
        var stamp = WorldStamp;
        if (_inverseStamp != stamp)
        {
            _inverseStamp = stamp;
            _invertible = Matrix3x2.Invert(_localToWorld, out _worldToLocal);
        }
        if (!_invertible)
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, _worldToLocal);
        return true;
    }

    private int _inverseStamp;
    private bool _invertible;
    private Matrix3x2 _worldToLocal;

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>The four corners in world space: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Need room for four corners.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
    }

    /// <summary>The axis-aligned bounds of this rectangle in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    private Rect ParentRect() => ParentRef?.Rect ?? new Rect(0, 0, EngineInfo.ReferenceWidth, EngineInfo.ReferenceHeight);

    private void EnsureCache()
    {
        if (_cacheVersion == s_version)
            return;
        var parent = ParentRef;
        var parentStamp = parent?.WorldStamp ?? 0;
        if (_cachedOwnChanges == _ownChanges && ReferenceEquals(_cachedParent, parent) && _cachedParentStamp == parentStamp && _worldStamp != 0)
        {
            _cacheVersion = s_version;
            return;
        }
        _cachedOwnChanges = _ownChanges;
        _cachedParent = parent;
        _cachedParentStamp = parentStamp;
        var parentRect = parent?._rect ?? new Rect(0, 0, EngineInfo.ReferenceWidth, EngineInfo.ReferenceHeight);
        var parentWorld = parent?._localToWorld ?? Matrix3x2.Identity;
        var pMin = parentRect.Position;
        var pSize = parentRect.Size;
        var aMin = pMin + _anchorMin * pSize;
        var aMax = pMin + _anchorMax * pSize;
        var size = aMax - aMin + _sizeDelta;
        _anchorReference = Vector2.Lerp(aMin, aMax, _pivot);
        _localPivotPosition = _anchorReference + _anchoredPosition;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        // Unturned (nearly every rectangle), the product is written out: the same matrix without a sine and cosine and two
        // products for each rectangle whenever anything moved.
        var local = _localRotation == 0f
            ? new Matrix3x2(_localScale.X, 0f, 0f, _localScale.Y, _localPivotPosition.X, _localPivotPosition.Y)
            : Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
              * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
              * Matrix3x2.CreateTranslation(_localPivotPosition);
        var world = local * parentWorld;
        if (_worldStamp == 0 || !rect.Equals(_rect) || !world.Equals(_localToWorld))
            _worldStamp = ++s_worldStamps;
        _rect = rect;
        _localToWorld = world;
        _cacheVersion = s_version;
    }

    internal override void DestroyNow() => throw new InvalidOperationException("Destroy the game object instead.");
}

public enum Axis
{
    Horizontal,
    Vertical,
}

/// <summary>Conversions between the reference screen and rect transforms, under their familiar names.</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
        => rect.ScreenToLocal(screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);

    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
