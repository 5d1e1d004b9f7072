using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Assets;

namespace Kestrune.Sandbox;

/// <summary>Small builders of the media pages (developer screens: fixed texts), in the kit's colours and type.</summary>
public static class SandboxMediaUi
{
    public static Text Label(RectTransform parent, string value, Vector2 center, Vector2 size, float fontSize = Theme.FontSize.Caption)
    {
        var text = new GameObject("Label", parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.Color = SandboxPages.Ink;
        SandboxPages.Place(text.RectTransform, center, size);
        return text;
    }

    /// <summary>A button on a generated rounded panel, its colour following <paramref name="spriteName"/>.</summary>
    public static Button Button(RectTransform parent, string label, Vector2 center, Vector2 size, string spriteName)
    {
        var image = new GameObject("Button " + label, parent).AddComponent<Image>();
        image.Sprite = ResourceLoader.Default.Load<Sprite>(spriteName);
        image.Type = ImageType.Sliced;
        SandboxPages.Place(image.RectTransform, center, size);
        var button = image.GameObject.AddComponent<Button>();
        var text = Label(image.RectTransform, label, Vector2.Zero, Vector2.Zero, Math.Min(Theme.FontSize.Body, size.Y * 0.4f));
        text.RectTransform.Stretch();
        text.Color = Theme.OnButton;
        text.Bold = true;
        return button;
    }

    /// <summary>A component that calls <paramref name="update"/> every frame with the frame's delta time.</summary>
    public static FrameHook OnFrame(GameObject owner, Action<float> update)
    {
        var hook = owner.AddComponent<FrameHook>();
        hook.Callback = update;
        return hook;
    }
}

/// <summary>Runs a callback each frame; the media pages animate their demonstrations with it.</summary>
public sealed class FrameHook : ScriptBehaviour
{
    public Action<float>? Callback { get; set; }

    protected override void Update() => Callback?.Invoke(Time.DeltaTime);
}
