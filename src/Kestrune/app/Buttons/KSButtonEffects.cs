/*
 * Defines the button effects, the name tables and the resolver that connects them to a button.
 * ResolveAsync looks up each stored name in KSButtonAssetDatabase, loads the asset and stores it
 * on the KSButton; Play then animates the button, and Reverse undoes a reversible effect. Squeeze
 * and punch scale GraphicTransform, whereas the stamp works on RectTransform and ends by
 * destroying the button component. The effects keep no progress of their own: it lives in the
 * transforms and the running tweens. Code that resumes after a wait checks IsAlive before it
 * changes the button.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>A press, pointer-down or release effect. One loaded effect is shared by every button that names
/// it, so an effect holds only its parameters.</summary>
public abstract class KSButtonBaseEffect
{
    public abstract void Play(KSButton target);
}

/// <summary>An effect that can be undone: played while pressed, reversed on release.</summary>
public abstract class KSButtonReversibleBaseEffect : KSButtonBaseEffect
{
    /// <summary>
    /// Must bring the button back from what target itself holds, because the shared effect keeps no
    /// record of what Play changed.
    /// </summary>
    public abstract void Reverse(KSButton target);
}

/// <summary>Shrinks the button while pressed and springs it back with a small overshoot.</summary>
public sealed class KSButtonSqueeze : KSButtonReversibleBaseEffect
{
    public float TargetScale { get; init; } = 0.92f;
    public float DurationSecs { get; init; } = 0.08f;
    /// <summary>
    /// Factor on OriginalScale for the peak of the release: with an OriginalScale of 1 the button
    /// grows to 1.06 before it settles at 1.
    /// </summary>
    public float Elasticity { get; init; } = 1.06f;
    public float ScaleUpDurationSecs { get; init; } = 0.08f;
    public float ScaleDownDurationSecs { get; init; } = 0.12f;

    public override void Play(KSButton target) =>
        Chain(target, () =>
        {
            // Read inside the callback, so a delayed start takes the button's transform as it is
            // then and not as it was when Play was called.
            var t = target.GraphicTransform;
            Tweens.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(TargetScale, TargetScale, 1f), DurationSecs)
                .SetTarget(t).SetLink(target.GameObject);
        });

    /// <summary>
    /// Grows past the resting scale in 0.08 seconds and settles in 0.12, so the default release
    /// takes 0.2 seconds. With an OriginalScale of 2 the two steps end at 2.12 and 2.
    /// </summary>
    public override void Reverse(KSButton target) =>
        Chain(target, () =>
        {
            var t = target.GraphicTransform;
            // Taken from the button and not from the current scale, which may still be squeezed
            // when the release comes.
            float rest = target.OriginalScale;
            // The steps are appended to run one after the other, since both write LocalScale.
            // OutBack overshoots its end value, so the second step dips slightly below the resting
            // scale before it settles.
            Tweens.Sequence()
                .Append(Tweens.To(() => t.LocalScale, s => t.LocalScale = s,
                    new Vector3(Elasticity * rest, Elasticity * rest, 1f), ScaleUpDurationSecs).SetEase(Ease.OutQuad))
                .Append(Tweens.To(() => t.LocalScale, s => t.LocalScale = s,
                    new Vector3(rest, rest, rest), ScaleDownDurationSecs).SetEase(Ease.OutBack))
                .SetTarget(t).SetLink(target.GameObject);
        });

    /// <summary>When the button's own tweens still run, start after the first of them instead of fighting it.
    /// The earlier completion callback is kept and this one runs after it.</summary>
    private static async void StartAfter(Tween running, KSButton target, Action start)
    {
        // A cancelled wait does not throw here, so start also runs when the earlier tween was
        // cancelled, provided the button is still alive.
        await running.Completion.SuppressCancellationThrow();
        if (EngineObject.IsAlive(target))
        {
            start();
        }
    }

    /// <summary>
    /// Runs start at once when no tween has the button as its target, and otherwise leaves it to
    /// StartAfter. In that second case Chain returns without waiting for start, and the Kill below
    /// is skipped.
    /// </summary>
    private static void Chain(KSButton target, Action start)
    {
        // The search is by the button itself. The tweens of Play and Reverse have GraphicTransform
        // as their target, so it is Kill below that deals with them.
        var running = Tweens.TweensOf(target);
        if (running.Count > 0)
        {
            StartAfter(running[0], target, start);
            return;
        }
        // Stops a squeeze or release still under way, so that the old and new tweens do not both
        // write the scale. Unlike Complete in the punch, this does not ask for the end value, so a
        // quick release grows from the scale reached so far.
        Tweens.Kill(target.GraphicTransform);
        start();
    }
}

/// <summary>A punch of the button's scale that settles back.</summary>
public sealed class KSButtonPunch : KSButtonBaseEffect
{
    /// <summary>
    /// The zero leaves the z scale out of the punch.
    /// </summary>
    public Vector3 PunchStrength { get; init; } = new(0.15f, 0.15f, 0f);
    public float DurationSecs { get; init; } = 0.3f;
    public int Vibrato { get; init; } = 8;
    public float Elasticity { get; init; } = 0.8f;

    public override void Play(KSButton target)
    {
        var t = target.GraphicTransform;
        // A punch returns to the scale it started from. Completing the running tween first keeps a
        // second quick press from starting at a half-punched scale and leaving the button there.
        Tweens.Complete(t);
        Tweens.Runner.Punch(() => t.LocalScale, s => t.LocalScale = s, PunchStrength, DurationSecs, Vibrato, Elasticity)
            .SetTarget(t).SetLink(target.GameObject);
    }
}

/// <summary>Turns the pressed button into a stamp picture that can no longer be pressed.</summary>
public sealed class KSButtonChangeToStamp : KSButtonBaseEffect
{
    public float TargetScale { get; init; } = 1f;
    public float StampInitialScale { get; init; } = 1.6f;
    public float ScaleDurationSecs { get; init; } = 0.25f;
    public string StampAssetName { get; init; } = "stamp_start";

    /// <summary>
    /// Nobody awaits the task, so its exceptions are handed to LogExceptionsFromTaskAsync.
    /// </summary>
    public override void Play(KSButton target) => PlayAsync(target).LogExceptionsFromTaskAsync();

    private async Task PlayAsync(KSButton target)
    {
        var t = target.RectTransform;
        Tweens.Complete(t);
        var sprite = await KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>(StampAssetName);
        // The button can be destroyed while the sprite loads, and its transform must then be left
        // alone.
        if (!EngineObject.IsAlive(target))
        {
            return;
        }
        // Without an Image or a sprite the old picture and size stay, but the scaling and the
        // removal of the button still go ahead.
        if (target.GetComponent<Image>() is { } image && sprite is not null)
        {
            image.Sprite = sprite;
            t.SizeDelta = sprite.Size;
        }
        // Set before the tween is made, because the tween starts from the current scale: 1.6 down
        // to 1 with the defaults.
        t.LocalScale = new Vector3(StampInitialScale, StampInitialScale, StampInitialScale);
        _ = Tweens.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(TargetScale, TargetScale, 0f), ScaleDurationSecs)
            .SetTarget(t).SetLink(target.GameObject);
        // Comes last because the steps above still use target.
        EngineObject.Destroy(target);
    }
}

/// <summary>The name tables that map the names stored on a button to asset names.</summary>
public static class KSButtonAssetDatabase
{
    public sealed record EffectRow(string Name, string? AssetName, bool IsPressedCapable);

    public sealed record AudioClipRow(string Name, string? ClipAssetName);

    /// <summary>
    /// A new effect needs a row here, or its name is reported as missing and the button's slot
    /// stays empty.
    /// </summary>
    public static readonly IReadOnlyList<EffectRow> EffectList =
    [
        new("None", null, true),
        new(EffectName.Squeeze, EffectAssetName.Squeeze, true),
        new(EffectName.Punch, EffectAssetName.Punch, false),
        new(EffectName.StampStart, EffectAssetName.StampStart, false),
        new(EffectName.CommonDialogSqueeze, EffectAssetName.CommonDialogSqueeze, true),
    ];

    public static readonly IReadOnlyList<AudioClipRow> AudioClipAssetList =
    [
        new("None", null),
        new("Select", AudioEffectAssetName.Select),
        new("Return", AudioEffectAssetName.Return),
        new("Confirm", AudioEffectAssetName.Confirm),
        new("Tab", AudioEffectAssetName.Tab),
        new("ChangeScreen", AudioEffectAssetName.ChangeScreen),
        new("ChangePage", AudioEffectAssetName.ChangePage),
        new("InactiveButton", AudioEffectAssetName.InactiveButton),
        new("LoginButton", AudioEffectAssetName.LoginButton),
        new("RegisterButton", AudioEffectAssetName.RegisterButton),
        new("PurchaseButton", AudioEffectAssetName.PurchaseButton),
    ];

    public static class AudioEffectName
    {
        public const string Select = "1_Select";
        public const string Return = "2_Return";
        public const string Confirm = "3_Confirm";
        public const string Tab = "4_Tab";
        public const string ChangeScreen = "5_ChangeScreen";
        public const string ChangePage = "6_ChangePage";
        public const string InactiveButton = "7_Inactive";
        public const string LoginButton = "11_Login";
        public const string RegisterButton = "102_Register";
        public const string PurchaseButton = "301_Purchase";
    }

    public static class AudioEffectAssetName
    {
        public const string Select = "audioclip_1_labo_papa";
        public const string Return = "audioclip_2_labo_cancel4";
        public const string Confirm = "audioclip_3_confirm_44";
        public const string Tab = "audioclip_4_labo_papa_copy";
        public const string ChangeScreen = "audioclip_5_labo_knifethrow";
        public const string ChangePage = "audioclip_6_demon1";
        public const string InactiveButton = "audioclip_7_labo_sit";
        public const string LoginButton = "audioclip_11_dova_bell_up";
        public const string RegisterButton = "audioclip_102_labo_price";
        public const string PurchaseButton = "audioclip_301_labo_register";
    }

    /// <summary>
    /// These values are compared with the names stored on buttons, so changing one leaves buttons
    /// that hold the old name without their effect.
    /// </summary>
    public static class EffectName
    {
        public const string Squeeze = "Squeeze";
        public const string Punch = "Punch";
        public const string StampStart = "StampStart";
        public const string CommonDialogSqueeze = "CommonDialogSqueeze";
    }

    public static class EffectAssetName
    {
        public const string Squeeze = "SqueezeEffect";
        public const string Punch = "PunchEffect";
        public const string StampStart = "ChangeToStartStampEffect";
        public const string StampQuest = "ChangeToQuestStampEffect";
        public const string CommonDialogSqueeze = "CommonDialogSqueezeEffect";
    }
}

/// <summary>Resolves a button's effects and sounds by name when it is created.</summary>
internal static class KSButtonAssetResolver
{
    /// <summary>
    /// Used for unknown sound names as well as effect names, with the unmatched name put in as {0}.
    /// </summary>
    private const string MissingNameFormat =
        "KSButton in this scene could not load effect: {0}. Provide asset file or display KSButton in Inspector to reset any old serialized values.";

    /// <summary>
    /// Effects are stored before the sounds are loaded, so a slow sound does not hold them back.
    /// </summary>
    public static async Task ResolveAsync(KSButton button)
    {
        var down = await LoadEffectByNameAsync<KSButtonBaseEffect>(button.SelectedOnPointerDownEffectName);
        var release = await LoadEffectByNameAsync<KSButtonBaseEffect>(button.SelectedOnReleaseEffectName);
        // Asked for as the reversible type, because a pressed effect must offer Reverse.
        var pressed = await LoadEffectByNameAsync<KSButtonReversibleBaseEffect>(button.SelectedOnPressedEffectName);
        if (!EngineObject.IsAlive(button))
        {
            return;
        }
        button.StoreResolved(down, release, pressed);
        if (button.AssignedClickSound is null)
        {
            var row = KSButtonAssetDatabase.AudioClipAssetList.FirstOrDefault(r => r.Name == button.SelectedAudioClipName);
            // An unknown name warns, while a row with a blank clip name, such as "None", is a
            // valid choice and passes without a message.
            if (row is null)
            {
                Log.Warning(string.Format(MissingNameFormat, button.SelectedAudioClipName));
            }
            else if (!string.IsNullOrWhiteSpace(row.ClipAssetName))
            {
                var clip = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(row.ClipAssetName);
                // A dead button skips only this store; the method goes on to the inactive sound,
                // which has its own check.
                if (EngineObject.IsAlive(button))
                {
                    button.StoreResolvedClickSound(clip);
                }
            }
        }
        var inactive = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(KSButton.InactiveAudioClipName);
        if (EngineObject.IsAlive(button))
        {
            button.StoreInactiveSound(inactive);
        }
    }

    private static Task<T?> LoadEffectByNameAsync<T>(string? name) where T : KSButtonBaseEffect
    {
        var row = KSButtonAssetDatabase.EffectList.FirstOrDefault(r => r.Name == name);
        if (row is null)
        {
            Log.Warning(string.Format(MissingNameFormat, name));
            return Task.FromResult<T?>(null);
        }
        return LoadEffectAsync<T>(row.AssetName);
    }

    /// <summary>Effects have no placeholder: a missing one is logged by the loader and the button works without it.</summary>
    public static async Task<T?> LoadEffectAsync<T>(string? assetName) where T : KSButtonBaseEffect
    {
        // Reached through the "None" row, so that GetResourcePath is not called with null.
        if (assetName is null)
        {
            return null;
        }
        try
        {
            return await KSAssetLoader.Instance.LoadAssetOnceAsync<T>(KSButton.GetResourcePath(assetName));
        }
        catch (NotSupportedException exception)
        {
            Log.Warning(exception.Message);
            return null;
        }
    }
}
