/*
 * Builds the shared widgets of the title and settings screens from the Ui helpers: labels,
 * buttons, check boxes, overlays and panel headers. Texts go through Label, which attaches a
 * LocalizedLabel holding a key, so callers pass text keys instead of finished strings. Positions
 * are centres inside the parent, and the parts of a widget are laid out from the width or size the
 * caller gives. No listeners are added here; the caller wires up the returned components.
 */
using System.Numerics;

namespace Kestrune.Login;

/// <summary>The building blocks of the title and settings screens.</summary>
internal static class LoginUi
{
    public static readonly Color Ink = new(0.27f, 0.17f, 0.09f);
    public static readonly Color Paper = new(0.99f, 0.96f, 0.9f);
    public static readonly Color Accent = new(0.45f, 0.3f, 0.68f);
    public static readonly Color Ok = new(0.36f, 0.62f, 0.38f);
    public static readonly Color Neutral = new(0.55f, 0.55f, 0.58f);
    public static readonly Color Danger = new(0.78f, 0.3f, 0.28f);

    /// <summary>A localized label filling <paramref name="parent"/>.</summary>
    public static Text Label(GameObject parent, string key, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter,
        string? fallback = null)
    {
        // The text starts empty. ForceUpdate below fills it once Target, Key and Fallback are set,
        // so it is ready when this returns.
        var text = Ui.Label(parent, "Text", "", size, color, alignment);
        text.Wrap = true;
        var localized = text.GameObject.AddComponent<LocalizedLabel>();
        localized.Target = text;
        localized.Key = key;
        localized.Fallback = fallback;
        localized.ForceUpdate();
        return text;
    }

    /// <summary>A rounded button with a localized label.</summary>
    public static KSButton Button(GameObject parent, string name, Vector2 centre, Vector2 size, Color color, string labelKey,
        float fontSize = 44)
    {
        var go = Ui.Rect(parent, name, centre, size);
        Ui.Panel(go, color);
        Label(go, labelKey, fontSize, Color.White).Bold = true;
        return go.AddComponent<KSButton>();
    }

    /// <summary>A switch box with a check mark and a localized caption to its right.</summary>
    public static Toggle Toggle(GameObject parent, string name, Vector2 leftCentre, float width, string labelKey)
    {
        // The caller gives the middle of the left edge but Ui.Rect takes a centre, so half the
        // width is added: x 100 with width 800 centres the row at 500.
        var row = Ui.Rect(parent, name, leftCentre + new Vector2(width / 2f, 0f), new Vector2(width, 100f));
        var box = Ui.Rect(row, "Box", new Vector2(50f, 50f), new Vector2(84f, 84f));
        Ui.Panel(box, Color.White);
        var check = Ui.Rect(box, "Check", new Vector2(42f, 42f), new Vector2(54f, 54f));
        // The mark takes no raycasts, so a tap on it reaches the box that carries the Toggle.
        var checkImage = Ui.Panel(check, Accent, raycastTarget: false);
        var toggle = box.AddComponent<Toggle>();
        toggle.Checkmark = checkImage;
        // The caption runs from 125 to 5 short of the row's right edge: width 800 gives centre 460
        // and width 670, so 125 to 795.
        var caption = Ui.Rect(row, "Caption", new Vector2(120f + (width - 120f) / 2f, 50f), new Vector2(width - 130f, 100f));
        Label(caption, labelKey, 38, Ink, TextAnchor.MiddleLeft);
        return toggle;
    }

    /// <summary>A full-screen overlay with a dimmed backdrop (a button, so taps outside can be caught) and a panel.</summary>
    public static (GameObject Root, KSButton Outside, GameObject Panel) Overlay(GameObject parent, string name, Vector2 panelCentre,
        Vector2 panelSize)
    {
        var root = Ui.Stretched(parent, name);
        var dim = Ui.Stretched(root, "Outside");
        Ui.Image(dim, new Color(0f, 0f, 0f, 0.55f));
        var outside = dim.AddComponent<KSButton>();
        // The backdrop is a button merely to catch taps, so its press effect and sound are both
        // set to "None".
        outside.SelectedOnPressedEffectName = "None";
        outside.SelectedAudioClipName = "None";
        var panel = Ui.Rect(root, "Panel", panelCentre, panelSize);
        Ui.Panel(panel, Paper);
        return (root, outside, panel);
    }

    /// <summary>A header line at the top of a panel.</summary>
    public static Text Header(GameObject panel, float panelWidth, string key)
    {
        var header = Ui.Rect(panel, "Header", new Vector2(panelWidth / 2f, 80f), new Vector2(panelWidth - 80f, 100f));
        var text = Label(header, key, 54, Ink);
        text.Bold = true;
        return text;
    }
}
