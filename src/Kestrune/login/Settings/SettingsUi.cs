using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune.Settings;

/// <summary>The texts of the settings screens; a missing key shows the key itself.</summary>
public static class SettingsTexts
{
    public static string GetText(string key) => Localization.Instance?.GetLocalizedValue(key) ?? key;
}

/// <summary>The building blocks of the settings screens, in reference-screen units (1080 x 1920, y down).</summary>
public static class SettingsUi
{
    /// <summary>Stacked settings screens draw over the main scenes and the persistent bars, under the dialogs.</summary>
    public const int StackedSortingOrder = 200;

    public static readonly Color Ink = new(0.27f, 0.17f, 0.09f);
    public static readonly Color Paper = new(0.99f, 0.96f, 0.9f);
    public static readonly Color Accent = new(0.45f, 0.3f, 0.68f);
    public static readonly Color Ok = new(0.36f, 0.62f, 0.38f);
    public static readonly Color Neutral = new(0.55f, 0.55f, 0.58f);
    public static readonly Color Danger = new(0.78f, 0.3f, 0.28f);
    public static readonly Color Track = new(0.82f, 0.78f, 0.72f);
    private static readonly Color Backdrop = new(0.2f, 0.14f, 0.1f, 0.55f);

    /// <summary>A text of the localization files filling <paramref name="parent"/>.</summary>
    public static Text Label(GameObject parent, string key, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Ui.Label(parent, "Text", SettingsTexts.GetText(key), size, color, alignment);
        text.Wrap = true;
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

    /// <summary>An on/off switch: a track with a sliding knob and its state written on it.</summary>
    public static Toggle Switch(GameObject parent, string name, Vector2 centre)
    {
        var go = Ui.Rect(parent, name, centre, SwitchView.Size);
        var track = Ui.Panel(go, SettingsUi.Neutral);
        var knob = Ui.Rect(go, "Knob", new Vector2(SwitchView.Size.Y / 2f, SwitchView.Size.Y / 2f),
            new Vector2(SwitchView.Size.Y - 14f, SwitchView.Size.Y - 14f));
        Ui.Panel(knob, Color.White, raycastTarget: false);
        var stateArea = Ui.Rect(go, "State", new Vector2(SwitchView.Size.X / 2f, SwitchView.Size.Y / 2f), SwitchView.Size);
        var state = Ui.Label(stateArea, "Text", "", 32, Color.White);
        state.Bold = true;
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        var view = go.AddComponent<SwitchView>();
        view.Toggle = toggle;
        view.Track = track;
        view.Knob = knob.Transform;
        view.StateText = state;
        view.Refresh();
        return toggle;
    }

    /// <summary>A full-screen stacked screen: a dimmed backdrop that swallows taps and a titled panel.</summary>
    public static (GameObject Root, GameObject Panel) StackedScreen(string sceneName, string headerKey, Vector2 panelSize)
    {
        var root = Ui.Canvas(sceneName, StackedSortingOrder);
        var backdrop = Ui.Stretched(root, "Backdrop");
        Ui.Image(backdrop, Backdrop);
        var panel = Ui.Rect(root, "Panel", new Vector2(540f, 960f), panelSize);
        Ui.Panel(panel, Paper);
        var header = Ui.Rect(panel, "Header", new Vector2(panelSize.X / 2f, 90f), new Vector2(panelSize.X - 80f, 110f));
        Label(header, headerKey, 56, Ink).Bold = true;
        return (root, panel);
    }

    /// <summary>Gives a stacked screen its fade in on opening and out before unloading.</summary>
    public static void AddCrossfade(GameObject root, View view)
    {
        var group = root.AddComponent<CanvasGroup>();
        view.CrossfadeTransition = new StackedScreenCrossfade(group, root);
    }
}

/// <summary>Shows a toggle as a switch; follows the toggle's state however it was set (also without events).</summary>
public sealed class SwitchView : ScriptBehaviour
{
    public static readonly Vector2 Size = new(180f, 84f);
    private static readonly Color OnColor = SettingsUi.Ok;
    private static readonly Color OffColor = SettingsUi.Neutral;

    public Toggle? Toggle { get; set; }
    public Image? Track { get; set; }
    public RectTransform? Knob { get; set; }
    public Text? StateText { get; set; }

    private bool? _shown;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (Toggle is null || _shown == Toggle.IsOn)
        {
            return;
        }
        bool on = Toggle.IsOn;
        _shown = on;
        if (Track is not null) Track.Color = on ? OnColor : OffColor;
        if (Knob is not null)
        {
            float half = Size.Y / 2f;
            Knob.AnchoredPosition = new Vector2(on ? Size.X - half : half, half);
        }
        if (StateText is not null)
        {
            StateText.Value = SettingsTexts.GetText(on ? "ui_switch_on" : "ui_switch_off");
            // The text sits on the side the knob has left.
            StateText.RectTransform.AnchoredPosition = new Vector2(on ? -Size.Y / 3f : Size.Y / 3f, 0f);
        }
    }
}

/// <summary>Fades a stacked screen in on opening and out before it unloads.</summary>
public sealed class StackedScreenCrossfade(CanvasGroup group, GameObject owner) : ICrossfadeTransition
{
    public const float FadeSecs = 0.2f;

    public void FadeIn()
    {
        group.Alpha = 0f;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSecs).SetLink(owner);
    }

    public void FadeOut(Action onComplete)
    {
        group.BlocksRaycasts = false;
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSecs).SetLink(owner).OnComplete(onComplete);
    }
}
