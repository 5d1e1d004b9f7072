namespace Kestrune.Engine;

/// <summary>
/// Runs the layout passes. Once a frame (after tweens, before drawing) the layout controllers are laid out where
/// an input of a layout changed since the last pass: every input reports its change (a rectangle's anchors, pivot,
/// size or place, a child added, removed, moved or (de)activated, a component added, removed, enabled or disabled,
/// a text's words, size, weight, wrap or spacing, an image's sprite, a layout element's sizes, a group's or fitter's
/// settings) by marking the outermost rectangle whose layout it may move: the changed one, or above it through every
/// parent with a layout group. The controllers on and below the marked rectangles are laid out; a frame where
/// nothing was marked lays out nothing. <see cref="ForceRebuildLayoutImmediate"/> does it at once for one subtree,
/// for code that reads sizes right after changing content.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<Behaviour> Controllers = new();
    private static readonly List<(Behaviour c, int depth)> Work = new();
    private static readonly HashSet<RectTransform> DirtyRoots = new();
    private static readonly List<RectTransform> Roots = new();

    // The frame's pass sets rectangles inside the marked subtrees it lays out: those changes are its own work.
    private static bool s_inFramePass;

    internal static void Register(Behaviour controller)
    {
        if (!Controllers.Contains(controller)) Controllers.Add(controller);
        Mark(controller);
    }

    internal static void Unregister(Behaviour controller)
    {
        Controllers.Remove(controller);
        Mark(controller);
    }

    internal static void Reset()
    {
        Controllers.Clear();
        DirtyRoots.Clear();
    }

    /// <summary>Number of active layout controllers.</summary>
    public static int ControllerCount => Controllers.Count;

    /// <summary>Whether an input changed since the last pass (a frame's pass lays out only then).</summary>
    public static bool HasPendingChanges => DirtyRoots.Count > 0;

    /// <summary>Lays out now every controller an input changed for since the last pass (the frame's pass).</summary>
    public static void RebuildAll()
    {
        if (DirtyRoots.Count == 0)
            return;
        Roots.Clear();
        // A root marked before its parent got a group reaches up to it now.
        foreach (var r in DirtyRoots)
        {
            if (!r.GameObject.IsDestroyed)
                Roots.Add(LayoutRoot(r));
        }
        DirtyRoots.Clear();
        var version = RectTransform.Version;
        s_inFramePass = true;
        try
        {
            Run(null, Roots);
        }
        finally
        {
            s_inFramePass = false;
        }
        // A pass that moved something is run again next frame, until the layout holds still: a layout that takes
        // more than one pass to settle settles as it did when every layout ran every frame.
        if (RectTransform.Version != version)
        {
            foreach (var r in Roots)
                DirtyRoots.Add(r);
        }
        Roots.Clear();
    }

    /// <summary>Lays out every controller now, changed or not (to compare a screen with what the marks laid out).</summary>
    public static void RebuildEverything() => Run(null, null);

    /// <summary>Lays out the controllers on <paramref name="root"/> and below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Run(root, null);
    }

    /// <summary>Marks <paramref name="rect"/>'s layout for the next pass (for a change the engine cannot see itself).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Mark(rect);
    }

    internal static void Mark(Component component)
    {
        if (component.HasGameObject)
            Mark(component.GameObject.Transform);
    }

    internal static void Mark(RectTransform? rect)
    {
        // With no controller there is nothing to lay out; a controller marks its place when it comes.
        if (rect is null || s_inFramePass || Controllers.Count == 0)
            return;
        DirtyRoots.Add(LayoutRoot(rect));
    }

    // A change moves the layout of its own subtree and, through the groups that place it, of the parents up to the
    // first without a group.
    private static RectTransform LayoutRoot(RectTransform rect)
    {
        var root = rect;
        for (var p = rect.ParentRef; p is not null && HasGroup(p); p = p.ParentRef)
            root = p;
        return root;
    }

    private static bool HasGroup(RectTransform rect)
    {
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup)
                return true;
        }
        return false;
    }

    private static bool Under(RectTransform t, List<RectTransform> roots)
    {
        for (var p = t; p is not null; p = p.ParentRef)
        {
            if (roots.Contains(p))
                return true;
        }
        return false;
    }

    private static void Run(RectTransform? root, List<RectTransform>? roots)
    {
        Work.Clear();
        foreach (var c in Controllers)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var t = c.RectTransform;
            if (root is not null && t != root && !t.IsChildOf(root)) continue;
            if (roots is not null && !Under(t, roots)) continue;
            int depth = 0;
            for (var p = t.Parent; p is not null; p = p.Parent) depth++;
            Work.Add((c, depth));
        }
        if (Work.Count == 0) return;
        // Shallow first; on one object the self-sizing fitter goes before the group that places children.
        Work.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : Rank(a.c).CompareTo(Rank(b.c)));

        for (int i = Work.Count - 1; i >= 0; i--) Guard(Work[i].c, Step.InputHorizontal);
        for (int i = 0; i < Work.Count; i++) Guard(Work[i].c, Step.SetHorizontal);
        for (int i = Work.Count - 1; i >= 0; i--) Guard(Work[i].c, Step.InputVertical);
        for (int i = 0; i < Work.Count; i++) Guard(Work[i].c, Step.SetVertical);
        Work.Clear();
    }

    private static int Rank(Behaviour c) => c is ContentSizeFitter ? 0 : 1;

    private enum Step { InputHorizontal, SetHorizontal, InputVertical, SetVertical }

    // A step is named rather than passed as a delegate: this runs for every controller four times a frame, and a
    // delegate bound to a method of each one would be new garbage every time.
    private static void Guard(Behaviour c, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.InputHorizontal when c is ILayoutElement e: e.CalculateLayoutInputHorizontal(); break;
                case Step.SetHorizontal when c is ILayoutController lc: lc.SetLayoutHorizontal(); break;
                case Step.InputVertical when c is ILayoutElement e: e.CalculateLayoutInputVertical(); break;
                case Step.SetVertical when c is ILayoutController lc: lc.SetLayoutVertical(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Layout of '{c.GameObject.Name}' failed");
        }
    }
}

/// <summary>Lays out once a frame the layout groups and fitters whose inputs changed.</summary>
public sealed class LayoutFrameSystem : IFrameSystem
{
    public void Tick(float deltaTime, float unscaledDeltaTime) => LayoutRebuilder.RebuildAll();
}
