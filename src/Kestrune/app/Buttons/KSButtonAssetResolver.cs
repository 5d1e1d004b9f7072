/*
 * Turns the names stored on a KSButton into loaded effects and sounds and hands them to the
 * button. ResolveAsync loads the three effects one after another, stores them together, then loads
 * the click sound and last the inactive sound. Names are looked up in KSButtonAssetDatabase, and
 * an unknown one costs only a warning. The button may be destroyed during a load, so it is checked
 * before each store.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Resolves a button's effects and sounds by name when it is created.</summary>
internal static class KSButtonAssetResolver
{
    private const string MissingNameFormat =
        "KSButton in this scene could not load effect: {0}. Provide asset file or display KSButton in Inspector to reset any old serialized values.";

    public static async Task ResolveAsync(KSButton button)
    {
        var down = await LoadEffectByNameAsync<KSButtonBaseEffect>(button.SelectedOnPointerDownEffectName);
        var release = await LoadEffectByNameAsync<KSButtonBaseEffect>(button.SelectedOnReleaseEffectName);
        var pressed = await LoadEffectByNameAsync<KSButtonReversibleBaseEffect>(button.SelectedOnPressedEffectName);
        // One check covers the three loads above; for a dead button the sounds are not loaded at
        // all.
        if (!EngineObject.IsAlive(button))
        {
            return;
        }
        button.StoreResolved(down, release, pressed);
        // An assigned clip takes precedence, so the stored clip name is then not even looked up.
        if (button.AssignedClickSound is null)
        {
            var row = KSButtonAssetDatabase.AudioClipAssetList.FirstOrDefault(r => r.Name == button.SelectedAudioClipName);
            if (row is null)
            {
                Log.Warning(string.Format(MissingNameFormat, button.SelectedAudioClipName));
            }
            else if (!string.IsNullOrWhiteSpace(row.ClipAssetName))
            {
                var clip = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(row.ClipAssetName);
                if (EngineObject.IsAlive(button))
                {
                    button.StoreResolvedClickSound(clip);
                }
            }
        }
        // Loaded whichever click sound was chosen, "None" included.
        var inactive = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(KSButton.InactiveAudioClipName);
        if (EngineObject.IsAlive(button))
        {
            button.StoreInactiveSound(inactive);
        }
    }

    private static Task<T?> LoadEffectByNameAsync<T>(string? name) where T : KSButtonBaseEffect
    {
        var row = KSButtonAssetDatabase.EffectList.FirstOrDefault(r => r.Name == name);
        // A null name matches no row either, so it warns, whereas "None" has a row and passes on a
        // null asset name in silence.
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
        if (assetName is null)
        {
            return null;
        }
        // Only NotSupportedException becomes a null effect; another exception reaches ResolveAsync
        // and ends it before anything is stored.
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
