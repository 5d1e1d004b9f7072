/*
 * Puts the sound settings screen together in code. Build adds the model and view, gives the view
 * its two channel rows and its buttons, and adds the presenter once these are set. The sound for
 * the rows is loaded in the background and handed over when it arrives.
 */
using System.Numerics;
using Kestrune.Engine.Audio;

namespace Kestrune.Settings;

/// <summary>Builds the scene "SoundSettings": the stacked-screen frame with a row per channel and the reset button.</summary>
public static class SoundSettingsScene
{
    public static void Build()
    {
        var frame = StackedScreenFrame.Build(SettingsSceneNames.SoundSettings, "ui_settings_sound");
        frame.Root.AddComponent<SoundSettingsModel>();
        var view = frame.Root.AddComponent<SoundSettingsView>();
        var body = frame.Body.Transform.SizeDelta;
        var column = Ui.Column(frame.Body, "Rows", body / 2f, body, 40f);
        view.MusicVolumeSlider = SoundSettingsSlider.Build(column.GameObject, "Music", "ui_sound_bgm", body.X);
        view.SoundEffectsVolumeSlider = SoundSettingsSlider.Build(column.GameObject, "SoundEffects", "ui_sound_se", body.X);
        var reset = Ui.Child(column.GameObject, "ResetRow");
        reset.AddComponent<LayoutElement>().PreferredHeight = 120f;
        // The centre at y 60 is half the row's height of 120, so the button fills the row from top
        // to bottom.
        view.ResetToDefaultButton = Ui.Button(reset, "Reset", new Vector2(body.X / 2f, 60f), new Vector2(560f, 120f),
            ButtonStyle.Secondary, "ui_sound_reset");
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<SoundSettingsPresenter>();
        LoadClipAsync(view).LogExceptionsFromTaskAsync();
    }

    private static async Task LoadClipAsync(SoundSettingsView view)
    {
        var clip = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(KSButtonAssetDatabase.AudioEffectAssetName.Select);
        foreach (var slider in new[] { view.MusicVolumeSlider, view.SoundEffectsVolumeSlider })
        {
            // The screen may have closed during the load, so each slider is checked before it gets
            // the clip.
            if (slider is not null && EngineObject.IsAlive(slider))
            {
                slider.SoundEffect = clip;
            }
        }
    }
}
