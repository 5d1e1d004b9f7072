/*
 * Holds the fixed tables that KSButtonAssetResolver searches when it turns the names stored on a
 * button into loadable assets. A stored name is compared with the Name column, and the asset name
 * in the first matching row goes on to the loader. A row with a null asset name means that nothing
 * is wanted, while a name without a row makes the resolver log a warning. The nested classes hold
 * only constants, so the tables do not depend on initialisation order.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The name tables that map the names stored on a button to asset names.</summary>
public static class KSButtonAssetDatabase
{
    /// <summary>
    /// The resolver loads the pressed effect as KSButtonReversibleBaseEffect and does not consult
    /// IsPressedCapable.
    /// </summary>
    public sealed record EffectRow(string Name, string? AssetName, bool IsPressedCapable);

    public sealed record AudioClipRow(string Name, string? ClipAssetName);

    /// <summary>
    /// Names must stay unique, because the search stops at the first match, and case counts. For
    /// example, "Squeeze" gives "SqueezeEffect", while "None" gives null and loads nothing.
    /// </summary>
    public static readonly IReadOnlyList<EffectRow> EffectList =
    [
        new("None", null, true),
        new(EffectName.Squeeze, EffectAssetName.Squeeze, true),
        new(EffectName.Punch, EffectAssetName.Punch, false),
        new(EffectName.StampStart, EffectAssetName.StampStart, false),
        new(EffectName.CommonDialogSqueeze, EffectAssetName.CommonDialogSqueeze, true),
    ];

    /// <summary>
    /// Searched only when the button has no assigned click sound. "Confirm" gives
    /// "audioclip_3_confirm_44"; "None" resolves to no click sound and logs no warning.
    /// </summary>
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

    public static class EffectName
    {
        public const string Squeeze = "Squeeze";
        public const string Punch = "Punch";
        public const string StampStart = "StampStart";
        public const string CommonDialogSqueeze = "CommonDialogSqueeze";
    }

    /// <summary>
    /// These go through KSButton.GetResourcePath before loading, unlike the audio clip names, which
    /// the resolver passes to the loader as they are.
    /// </summary>
    public static class EffectAssetName
    {
        public const string Squeeze = "SqueezeEffect";
        public const string Punch = "PunchEffect";
        public const string StampStart = "ChangeToStartStampEffect";
        public const string StampQuest = "ChangeToQuestStampEffect";
        public const string CommonDialogSqueeze = "CommonDialogSqueezeEffect";
    }
}
