/*
 * Shows a character's speech and makes each new text pop. Build lays out a panel with a text that
 * shrinks to fit and wires both into the component; UpdateText then swaps the words and restarts
 * the scale tween kept in _pop.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The speech bubble of every shopkeeper and quest giver: a new text pops it from 0.8 to full size.</summary>
public sealed class MarketTextBubble : ScriptBehaviour
{
    public const float PopSecs = 0.2f;
    public const float PopFromScale = 0.8f;

    public RectTransform? BubbleTransform { get; set; }
    public RichText? Text { get; set; }

    private Tween? _pop;

    public string Shown => Text?.Value ?? "";

    public void UpdateText(string text)
    {
        if (Text is not null) Text.Value = text;
        // A pop still running from the previous text is stopped first, or two tweens would write
        // the same scale.
        _pop?.Kill();
        if (BubbleTransform is null) return;
        BubbleTransform.LocalScale = new Vector3(PopFromScale, PopFromScale, 1f);
        // Grows from 0.8 to 1 in 0.2 seconds; the link ties the tween's life to this object.
        _pop = BubbleTransform.ScaleTo(1f, PopSecs).SetLink(GameObject);
    }

    /// <summary>A bubble on the right of a character: a rounded panel with a wrapped text.</summary>
    public static MarketTextBubble Build(GameObject parent, Vector2 centre, Vector2 size)
    {
        var go = Ui.Rect(parent, "Bubble", centre, size);
        var panel = Ui.Panel(go, Color.White, raycastTarget: false);
        panel.Sprite = KitArt.RaisedPanel;
        var area = Ui.Stretched(go, "TextArea");
        area.Transform.OffsetMin = new Vector2(28f, 18f);
        // Together the two offsets inset the text by 28 at the sides and 18 at top and bottom.
        area.Transform.OffsetMax = new Vector2(-28f, -18f);
        var text = area.AddComponent<RichText>();
        text.FontSize = Theme.FontSize.Caption;
        text.Color = Theme.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        text.AutoSize = true;
        text.MaxFontSize = Theme.FontSize.Caption;
        text.MinFontSize = Theme.FontSize.Tiny - 6f;
        text.RaycastTarget = false;
        var bubble = go.AddComponent<MarketTextBubble>();
        bubble.BubbleTransform = go.Transform;
        bubble.Text = text;
        return bubble;
    }
}
