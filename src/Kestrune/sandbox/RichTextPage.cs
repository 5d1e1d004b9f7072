/*
 * Builds the Rich text page as a column of panels, each holding a label that is inset to its
 * panel's size and shows one text feature. Most panels are fixed once built. The reveal panel is
 * driven by a tween that rewrites its label's markup on each step, and the replay button restarts
 * that tween. The last line measures the same reveal text and prints its size.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using SkiaSharp;
using static Kestrune.Sandbox.SandboxPages;

namespace Kestrune.Sandbox;

/// <summary>Rich text page: tags, inline sprites, alignment, Japanese wrapping, a letter-by-letter reveal and a fitted box.</summary>
public static class RichTextPage
{

    /// <summary>
    /// Cut at every char index during the reveal, so it should hold neither tags nor characters
    /// made of two chars, such as emoji: a cut could fall inside them.
    /// </summary>
    public const string RevealText = "錬金術師さん、ようこそ！今日もお店を開けましょう。The shop opens at dawn.";

    /// <summary>
    /// Multiplied by the text's length, so the pace stays the same if the text changes: 48 chars
    /// take 2.88 seconds.
    /// </summary>
    private const float RevealSecondsPerLetter = 0.06f;

    public static readonly Vector2 ReplayButtonCenter = new(810, 1180);

    public static void Build(Scene scene)
    {
        var root = Frame("Rich text");
        // The sprite tags in the text below look up their pictures by these names, so both must be
        // spelled alike.
        var sprites = new InlineSpriteSet()
            .Add("coin", Circle("coin", new SKColor(0xE8, 0xB8, 0x30)))
            .Add("gem", Circle("gem", new SKColor(0x3C, 0x9E, 0xE0)))
            .Add("herb", Circle("herb", new SKColor(0x4C, 0xA0, 0x50)));

        var card = Panel(root, "Tags", new Vector2(540, 330), new Vector2(1000, 300), Color.White);
        var tags = Label(card.RectTransform, "", Vector2.Zero, Vector2.Zero, 40, TextAnchor.UpperLeft);
        Inset(tags.RectTransform, 24);
        tags.SpriteSource = sprites;
        tags.Value = "<b>Bold</b>, <i>italic</i>, <u>underlined</u>, <s>struck</s>, <color=#C0392B>red</color>, <color=#2E86C1>blue</color>\n"
                     + "<size=28>small</size> normal <size=56>large</size>\n"
                     + "Price: 1,200 <sprite name=\"coin\">   Gems: 30 <sprite name=\"gem\">   Herbs <sprite name=\"herb\">";

        var aligned = Panel(root, "Align", new Vector2(540, 640), new Vector2(1000, 250), Color.White);
        var alignText = Label(aligned.RectTransform, "", Vector2.Zero, Vector2.Zero, 38, TextAnchor.UpperLeft);
        Inset(alignText.RectTransform, 24);
        alignText.Value = "<align=left>left aligned</align>\n<align=center>centred line</align>\n<align=right>right aligned</align>";

        var japanese = Panel(root, "Japanese", new Vector2(540, 920), new Vector2(1000, 240), Color.White);
        var jp = Label(japanese.RectTransform, "", Vector2.Zero, Vector2.Zero, 38, TextAnchor.UpperLeft);
        Inset(jp.RectTransform, 24);
        jp.Value = "日本語はどの文字の間でも折り返します。ただし「、」や「。」は行頭に来ません。English words wrap whole.";

        // Revealed letter by letter: the rest is laid out but transparent, so no line moves.
        var reveal = Panel(root, "Reveal", new Vector2(300, 1220), new Vector2(540, 300), Color.FromHex("#FFF8E8"));
        var revealText = Label(reveal.RectTransform, "", Vector2.Zero, Vector2.Zero, 36, TextAnchor.UpperLeft);
        Inset(revealText.RectTransform, 20);
        var replay = MakeButton(root, "Reveal again", ReplayButtonCenter, new Vector2(380, 120), 38);
        void Play()
        {
            // Stops a reveal still in progress, found through the target set below; otherwise two
            // tweens would write to the label in turn. On the first call there is nothing to stop.
            Tweens.Kill(revealText);
            int shown = 0;
            Tweens.To(() => shown, v =>
                {
                    shown = v;
                    // At v = 3 the first three characters are visible and the rest follows with
                    // zero alpha, still taking up its space. At the full length the transparent
                    // part is empty.
                    revealText.Value = RevealText[..v] + "<alpha=#00>" + RevealText[v..] + "</alpha>";
                }, RevealText.Length, RevealText.Length * RevealSecondsPerLetter)
                .From(0).SetEase(Ease.Linear).SetTarget(revealText).SetLink(revealText.GameObject);
        }
        replay.OnClick.AddListener(Play);
        Play();

        var fitted = Panel(root, "Fitted", new Vector2(540, 1540), new Vector2(1000, 220), Color.White);
        var fit = Label(fitted.RectTransform, "", Vector2.Zero, Vector2.Zero, 64, TextAnchor.MiddleCenter);
        Inset(fit.RectTransform, 20);
        // The font size may now vary between the two limits below, so the sentence can shrink from
        // 64 down to 16 but no further.
        fit.AutoSize = true;
        fit.MinFontSize = 16;
        fit.MaxFontSize = 64;
        fit.Value = "This long sentence shrinks until it fits its box: the alchemist's shop sells potions, charms and curious trinkets.";

        // The width of 500 is the reveal panel's 540 less its inset of 20 on both sides, so the
        // text is measured as it wraps there.
        Label(root, "Preferred size of the reveal text: " + SizeText(revealText.GetPreferredSize(RevealText, 500)),
            new Vector2(540, 1760), new Vector2(1000, 80), 30);
    }

    private static string SizeText(Vector2 size) => FormattableString.Invariant($"{size.X:0} x {size.Y:0}");

    /// <summary>
    /// Fills the parent less a margin on all sides; the upper offset is negative because it points
    /// inwards. A 540 x 300 panel with margin 20 leaves 500 x 260. The labels are created with zero
    /// size and rely on this call for their area.
    /// </summary>
    private static void Inset(RectTransform rt, float margin)
    {
        rt.Stretch();
        rt.OffsetMin = new Vector2(margin, margin);
        rt.OffsetMax = new Vector2(-margin, -margin);
    }
}
