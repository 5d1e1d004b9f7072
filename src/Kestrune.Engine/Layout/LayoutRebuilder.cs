namespace Kestrune.Engine;

/// <summary>
/// Runs the layout passes. Every frame (after tweens, before drawing) all active layout controllers are laid out;
/// <see cref="ForceRebuildLayoutImmediate"/> does it at once for one subtree, for code that reads sizes right
/// after changing content.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<Behaviour> Controllers = new();
    private static readonly List<(Behaviour c, int depth)> Work = new();

    internal static void Register(Behaviour controller)
    {
        if (!Controllers.Contains(controller)) Controllers.Add(controller);
    }

    internal static void Unregister(Behaviour controller) => Controllers.Remove(controller);

    internal static void Reset() => Controllers.Clear();

    /// <summary>Number of active layout controllers.</summary>
    public static int ControllerCount => Controllers.Count;

    /// <summary>Lays out everything now.</summary>
    public static void RebuildAll() => Run(null);

    /// <summary>Lays out the controllers on <paramref name="root"/> and below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Run(root);
    }

    /// <summary>Kept for callers that mark a layout dirty; every layout is rebuilt each frame anyway.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => _ = rect;

    private static void Run(RectTransform? root)
    {
        Work.Clear();
        foreach (var c in Controllers)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var t = c.RectTransform;
            if (root is not null && t != root && !t.IsChildOf(root)) continue;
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

/// <summary>Lays out every active layout group and fitter once a frame.</summary>
public sealed class LayoutFrameSystem : IFrameSystem
{
    public void Tick(float deltaTime, float unscaledDeltaTime) => LayoutRebuilder.RebuildAll();
}
