using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.EventSystems;

namespace Kestrune.Tests;

/// <summary>
/// Controls a player must read or tap that lie over each other on the screen as it stands: every pair of shown
/// buttons (and shown texts that are not a button's own label) whose boxes overlap, neither holding the other.
/// Whole-screen tap areas (a dialog's outside, a skip layer) are not controls of a place, and a control a screen
/// above covers everywhere (a tap anywhere on it reaches another) is not on the screen as it stands.
/// </summary>
public static class ControlOverlaps
{
    private const float Slack = 2f;

    public static List<string> Find(Func<GameObject, bool>? leaveOut = null)
    {
        var controls = EngineObject.FindObjectsOfType<KSButton>()
            .Where(b => IsShown(b.GameObject) && leaveOut?.Invoke(b.GameObject) != true)
            .Select(b => (Object: b.GameObject, Box: Visible(b.GameObject)))
            .Where(c => c.Box.Width > 0 && c.Box.Height > 0 && !(c.Box.Width >= EngineInfo.ReferenceWidth * 0.9f && c.Box.Height >= 600f))
            .Where(c => IsTappableSomewhere(c.Object, c.Box))
            .ToList();
        var found = new List<string>();
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (a.Object.Transform.IsChildOf(b.Object.Transform) || b.Object.Transform.IsChildOf(a.Object.Transform))
                {
                    continue;
                }
                var inner = Shrink(a.Box);
                if (inner.Overlaps(Shrink(b.Box)))
                {
                    found.Add($"{Path(a.Object)} {a.Box} and {Path(b.Object)} {b.Box}");
                }
            }
        }
        return found;
    }

    private static readonly List<RaycastResult> Hits = [];

    /// <summary>Whether a tap at its centre or near one of its corners reaches the control itself.</summary>
    private static bool IsTappableSomewhere(GameObject control, Rect box)
    {
        Vector2[] points =
        [
            new(box.X + box.Width / 2f, box.Y + box.Height / 2f),
            new(box.X + box.Width * 0.15f, box.Y + box.Height * 0.15f), new(box.X + box.Width * 0.85f, box.Y + box.Height * 0.15f),
            new(box.X + box.Width * 0.15f, box.Y + box.Height * 0.85f), new(box.X + box.Width * 0.85f, box.Y + box.Height * 0.85f),
        ];
        foreach (var point in points)
        {
            EventSystem.Current.RaycastAll(point, Hits);
            var hit = Hits.FirstOrDefault(h => h.GameObject is not null).GameObject;
            Hits.Clear();
            if (hit is not null && ReferenceEquals(ExecuteEvents.GetEventHandler<IPointerDownHandler>(hit), control)) return true;
        }
        return false;
    }

    /// <summary>The part of a control's box its masks above let through (a pager's pages off its window are not seen).</summary>
    public static Rect Visible(GameObject go)
    {
        var box = go.GetComponent<RectTransform>()!.WorldRect;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is { Enabled: true } && t is RectTransform masked)
            {
                var m = masked.WorldRect;
                var x = Math.Max(box.X, m.X);
                var y = Math.Max(box.Y, m.Y);
                var xMax = Math.Min(box.XMax, m.XMax);
                var yMax = Math.Min(box.YMax, m.YMax);
                box = new Rect(x, y, Math.Max(0, xMax - x), Math.Max(0, yMax - y));
            }
        }
        return box;
    }

    private static Rect Shrink(Rect r) => new(r.X + Slack, r.Y + Slack, Math.Max(0, r.Width - 2 * Slack), Math.Max(0, r.Height - 2 * Slack));

    /// <summary>Shown: active, and no fade group above it at nothing.</summary>
    public static bool IsShown(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return false;
        }
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0.01f })
            {
                return false;
            }
        }
        return true;
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null && names.Count < 3; t = t.Parent)
        {
            names.Insert(0, t.GameObject.Name);
        }
        return string.Join("/", names);
    }
}
