using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>
/// A line of the home's shortcuts that closes up when one of them hides: the shown buttons stand one after another
/// from the line's start, in their order, so a shortcut that goes leaves no gap and the others keep their order.
/// </summary>
public static class HomeShortcutStack
{
    /// <summary>Places the shown children of <paramref name="line"/> one after another, each <paramref name="size"/>
    /// large and <paramref name="gap"/> apart, top down (<paramref name="vertical"/>) or left to right.</summary>
    public static void Restack(GameObject line, Vector2 size, float gap, bool vertical)
    {
        ArgumentNullException.ThrowIfNull(line);
        var position = 0;
        // By index: Home sets its shortcuts every frame, and the list's enumerator was boxed each time.
        var children = line.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf || child is not RectTransform rect)
            {
                continue;
            }
            var step = position * ((vertical ? size.Y : size.X) + gap);
            rect.AnchoredPosition = vertical ? new Vector2(size.X / 2f, size.Y / 2f + step) : new Vector2(size.X / 2f + step, size.Y / 2f);
            position++;
        }
    }

    /// <summary>Shows or hides a shortcut of the line and closes the line up.</summary>
    public static void SetShown(GameObject shortcut, bool shown, Vector2 size, float gap, bool vertical)
    {
        ArgumentNullException.ThrowIfNull(shortcut);
        shortcut.SetActive(shown);
        if (shortcut.Transform.Parent?.GameObject is { } line)
        {
            Restack(line, size, gap, vertical);
        }
    }
}
