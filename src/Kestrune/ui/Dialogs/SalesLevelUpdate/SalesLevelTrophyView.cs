/*
 * Builds and plays the row of trophies for a newly reached sales level. Build creates three slots,
 * each a trophy picture with an effect image over it, and stores them in Trophies. Init then sets
 * which trophies show at once and, if the level has a slot, runs a delayed pop-in on that one.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>Three trophies for sales levels 2 to 4: the lower ones show at once, the newly reached one pops in.</summary>
public sealed class SalesLevelTrophyView : ScriptBehaviour
{
    public const float PauseSecs = 0.7f;

    /// <summary>
    /// Init reads both images of each pair, so Build has to fill the slots first.
    /// </summary>
    public (Image Fill, Image Effect)[] Trophies { get; set; } = new (Image, Image)[3];

    public void Init(int newLevel)
    {
        // Level 2 belongs to slot 0. Level 3 gives 1: slot 0 shows at once, slot 1 pops in and
        // slot 2 stays hidden.
        var animated = newLevel - 2;
        for (var i = 0; i < Trophies.Length; i++)
        {
            Trophies[i].Fill.GameObject.SetActive(i < animated);
            Trophies[i].Effect.GameObject.SetActive(false);
        }
        // A level outside 2 to 4 has no slot to animate: level 1 leaves all hidden, level 5 shows
        // all three without a pop-in.
        if (animated < 0 || animated >= Trophies.Length)
        {
            return;
        }
        var (fill, effect) = Trophies[animated];
        var sequence = Tweens.Sequence().SetLink(GameObject).AppendInterval(PauseSecs);
        // The start state is set only after the pause, so the new trophy stays hidden until then.
        sequence.AppendCallback(() =>
        {
            fill.GameObject.SetActive(true);
            fill.Color = Color.White.WithAlpha(0f);
            fill.RectTransform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            effect.GameObject.SetActive(true);
            effect.Color = Color.White.WithAlpha(0f);
            effect.RectTransform.LocalScale = new Vector3(0.8f, 0.8f, 1f);  // the effect art is drawn at a tenth of its size
        });
        // All four tracks start together: the trophy fades in while it overshoots to 1.5 and
        // settles at 1 after 0.39 s; the effect is gone after 0.31 s, and its growth sets the
        // length of 0.58 s.
        sequence.Append(fill.FadeTo(1f, 0.13f))
            .Join(Tweens.Sequence().Append(fill.RectTransform.ScaleTo(1.5f, 0.13f)).Append(fill.RectTransform.ScaleTo(1f, 0.26f)))
            .Join(Tweens.Sequence().Append(effect.FadeTo(0.95f, 0.18f)).Append(effect.FadeTo(0f, 0.13f)))
            .Join(Tweens.Sequence().Append(effect.RectTransform.ScaleTo(0.12f * 10f, 0.18f)).Append(effect.RectTransform.ScaleTo(0.2f * 10f, 0.4f)));
    }

    internal static SalesLevelTrophyView Build(GameObject parent)
    {
        var view = parent.AddComponent<SalesLevelTrophyView>();
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at x = 55, 165 and 275, which leaves 15 at both ends of a 330-wide
            // parent.
            var slot = Ui.Rect(parent, "Trophy" + i, new Vector2(55 + i * 110, 40), new Vector2(80, 80));
            Ui.Panel(slot, new Color(0f, 0f, 0f, 0.15f), raycastTarget: false);
            var fillGo = Ui.Stretched(slot, "Fill");
            var fill = Ui.Image(fillGo, Color.White, raycastTarget: false);
            fill.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>("badge_trophy") ?? KitArt.Panel;
            fill.PreserveAspect = true;
            var effectGo = Ui.Rect(slot, "Effect", new Vector2(40, 40), new Vector2(80, 80));
            var effect = Ui.Image(effectGo, Color.White, raycastTarget: false);
            effect.Sprite = KitArt.Spinner;
            view.Trophies[i] = (fill, effect);
        }
        return view;
    }
}
