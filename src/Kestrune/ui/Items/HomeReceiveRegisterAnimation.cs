/*
 * Plays the pictures of one register collection and then removes itself. Build creates the four
 * parts and must come first, since the part tuples are empty until then. StartAnimationAsync hides
 * the parts, fills in the amounts, waits, runs Animate for each part in use at the same time, and
 * at the end calls the callback and destroys the object. An instance therefore serves one
 * collection only.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Tweening;

namespace Kestrune.Common.Header;

/// <summary>One register collection in flight: up to four parts that fade in, hold and fly to their counters.</summary>
public sealed class HomeReceiveRegisterAnimation : ScriptBehaviour
{
    /// <summary>
    /// A whole run lasts this delay, the fade-in, the caller's hold and the flight: with a hold of
    /// 0.5 s that is 0.2 + 0.33 + 0.5 + 0.67 = 1.7 s.
    /// </summary>
    public const float StartDelaySecs = 0.2f;
    public const float FadeInSecs = 0.33f;
    public const float RiseBy = 100f;
    public const float FlySecs = 0.67f;

    public (RectTransform Transform, Text? Text, CanvasGroup Group) Gold { get; private set; }
    public (RectTransform Transform, Text? Text, CanvasGroup Group) Exp { get; private set; }
    public (RectTransform Transform, Text? Text, CanvasGroup Group) Gem { get; private set; }
    public (RectTransform Transform, Text? Text, CanvasGroup Group) Bonus { get; private set; }
    public AudioClip? OnFinishedSoundEffect { get; set; }

    public void SetValues(int gold, int exp, int gem)
    {
        var format = Texts.Get("increase_format", "+{0}");
        void Set((RectTransform Transform, Text? Text, CanvasGroup Group) part, int amount)
        {
            // Uses the same test as the flights in StartAnimationAsync, so a part with an amount
            // of 0 or less is neither shown nor animated.
            part.Transform.GameObject.SetActive(amount > 0);
            if (part.Text is not null)
            {
                part.Text.Value = Localization.SafeFormat(format, DigitLimiter.TrimDigits(amount));
            }
        }
        Set(Gold, gold);
        Set(Exp, exp);
        Set(Gem, gem);
    }

    public async Task StartAnimationAsync(int receiveGold, int receiveExp, int receiveGem, Vector3 goldFinal, Vector3 expFinal,
        Vector3 gemFinal, Vector3 bonusFinal, bool isAddInitialMoveUpAnimation, bool isBonus, float staticDurationSecs,
        Action? onAnimationComplete)
    {
        try
        {
            foreach (var part in new[] { Gold, Exp, Gem, Bonus })
            {
                // Makes the parts transparent before the start delay, or they would stand fully
                // visible until their fade-in begins.
                part.Group.Alpha = 0f;
            }
            SetValues(receiveGold, receiveExp, receiveGem);
            // Bonus carries no amount, so SetValues leaves it alone and its visibility is set
            // here.
            Bonus.Transform.GameObject.SetActive(isBonus);
            await GameDelay.Seconds(StartDelaySecs);
            // The flights run side by side, and unused parts count as already finished. If nothing
            // was received, the sound follows right after the delay.
            await Task.WhenAll(
                receiveGold > 0 ? Animate(Gold, goldFinal, staticDurationSecs, isAddInitialMoveUpAnimation) : Task.CompletedTask,
                receiveExp > 0 ? Animate(Exp, expFinal, staticDurationSecs, isAddInitialMoveUpAnimation) : Task.CompletedTask,
                receiveGem > 0 ? Animate(Gem, gemFinal, staticDurationSecs, isAddInitialMoveUpAnimation) : Task.CompletedTask,
                isBonus ? Animate(Bonus, bonusFinal, staticDurationSecs, isAddInitialMoveUpAnimation) : Task.CompletedTask);
            SoundManager.Instance.PlaySoundEffect(OnFinishedSoundEffect);
        }
        finally
        {
            // The collection is paid whatever happened to its pictures.
            onAnimationComplete?.Invoke();
            // The object may have been destroyed during the awaits, for example together with its
            // layer.
            if (EngineObject.IsAlive(GameObject))
            {
                Destroy(GameObject);
            }
        }
    }

    /// <summary>One part's flight; a killed timeline counts as finished.</summary>
    public Task Animate((RectTransform Transform, Text? Text, CanvasGroup Group) part, Vector3 finalPosition, float staticDurationSecs,
        bool isAddInitialMoveUpAnimation)
    {
        // Completion and kill both end the task. TrySetResult lets the second of them pass
        // quietly, where SetResult would throw.
        var done = new TaskCompletionSource();
        var sequence = Tweens.Sequence().SetLink(part.Transform.GameObject)
            .Append(part.Group.FadeTo(1f, FadeInSecs));
        if (isAddInitialMoveUpAnimation)
        {
            // Joined to the fade-in, so the part's local Y drops by 100 units during the same 0.33
            // s and the hold starts from the new place.
            sequence.Join(part.Transform.LocalMoveYTo(part.Transform.LocalPosition.Y - RiseBy, FadeInSecs));
        }
        // Fade and movement share the last 0.67 s. The differing eases bend the path: by the usual
        // curves, at half time X has covered about 29% of its way and Y about 3%. The fade follows
        // the same late curve as Y, so the part stays visible for most of the flight.
        sequence.AppendInterval(staticDurationSecs)
            .Append(part.Group.FadeTo(0f, FlySecs).SetEase(Ease.InExpo))
            .Join(part.Transform.MoveXTo(finalPosition.X, FlySecs).SetEase(Ease.InSine))
            .Join(part.Transform.MoveYTo(finalPosition.Y, FlySecs).SetEase(Ease.InExpo))
            .OnComplete(() => done.TrySetResult())
            .OnKill(() => done.TrySetResult());
        return done.Task;
    }

    internal static HomeReceiveRegisterAnimation Build(GameObject layer)
    {
        var root = Ui.Rect(layer, "ReceiveRegister", Vector2.Zero, new Vector2(10, 10));
        var flight = root.AddComponent<HomeReceiveRegisterAnimation>();
        flight.Gold = Part(root, "Gold", new Vector2(-110, 0), "receive_currency_1", new Color(1f, 0.86f, 0.35f));
        flight.Exp = Part(root, "Exp", new Vector2(0, -70), "ic_exp", new Color(0.95f, 0.62f, 0.25f));
        flight.Gem = Part(root, "Gem", new Vector2(110, 0), "receive_currency_2", new Color(0.6f, 0.9f, 1f));
        flight.Bonus = Part(root, "Bonus", new Vector2(0, 70), "badge_bonus", new Color(1f, 0.5f, 0.6f));
        return flight;
    }

    private static (RectTransform, Text?, CanvasGroup) Part(GameObject root, string name, Vector2 offset, string icon, Color colour)
    {
        // Adding (5, 5), half of the 10 by 10 root, measures the offset from the root's centre:
        // Gold's (-110, 0) becomes (-105, 5).
        var part = Ui.Rect(root, name, offset + new Vector2(5, 5), new Vector2(200, 90));
        var group = part.AddComponent<CanvasGroup>();
        // Keeps the flying part from catching presses meant for the controls beneath it.
        group.BlocksRaycasts = false;
        var picture = Ui.Rect(part, "Icon", new Vector2(40, 45), new Vector2(70, 70));
        var image = Ui.Image(picture, Color.White, raycastTarget: false);
        // A missing icon falls back to the plain panel picture, so the part still has something to
        // show.
        image.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(icon) ?? KitArt.Panel;
        image.PreserveAspect = true;
        var label = Ui.Rect(part, "Amount", new Vector2(135, 45), new Vector2(130, 80));
        var text = Ui.Label(label, "Text", "", 44, colour, TextAnchor.MiddleLeft);
        text.Bold = true;
        return (part.Transform, text, group);
    }
}
