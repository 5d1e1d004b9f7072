/*
 * Wires a grid of buttons to one AudioPlayer, created for this page on the current AudioEngine.
 * Music, effects and the jingle go through the player, while volume and mute act directly on the
 * engine's two channels. A per-frame callback reads player and engine back into a status label, so
 * the text follows the real state and not the button presses. A small component on the root
 * disposes the player when the page is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;

namespace Kestrune.Sandbox;

/// <summary>
/// Audio: two music tracks that crossfade, overlapping effects, a jingle, the warning sound, and volume and
/// mute per channel, with what plays shown live.
/// </summary>
public static class AudioPage
{

    public static void Build(Scene scene)
    {
        var root = SandboxPages.Frame("Audio");
        var engine = AudioEngine.Current;
        var player = new AudioPlayer(engine);
        // Falls back to the synthesised warning sound when a key loads nothing, so the clips
        // handed to the player are not null for a missing asset.
        AudioClip Clip(string key) => ResourceLoader.Default.Load<AudioClip>(key) ?? SoundSynth.Warning();
        var musicA = Clip("bgm_home");
        var musicB = Clip("bgm_town");
        var effects = new[] { Clip("se_click"), Clip("audioclip_301_labo_register"), Clip("se_dialog_open"), Clip("se_sparkle") };
        var jingle = Clip("jingle_levelup");
        // Lives in the Effect button's closure and so keeps counting between presses: four presses
        // play entries 0 to 3, and the fifth wraps to entry 0.
        var effectIndex = 0;

        (string Label, Action Act)[] buttons =
        [
            ("Music A", () => player.PlayMusic(musicA)),
            ("Music B", () => player.PlayMusic(musicB)),
            ("Fade out", () => player.PlayMusic(null)),
            ("Stop", player.StopMusic),
            ("Effect", () => player.PlayEffect(effects[effectIndex++ % effects.Length])),
            ("Jingle", () => player.PlayOneShot(jingle, engine.Music)),
            ("Warning", () => player.PlayEffect(SoundSynth.Warning())),
            ("Music -", () => engine.Music.Volume -= 0.1f),
            ("Music +", () => engine.Music.Volume += 0.1f),
            ("Mute music", () => engine.Music.Muted = !engine.Music.Muted),
            ("Effects -", () => engine.Effects.Volume -= 0.1f),
            ("Effects +", () => engine.Effects.Volume += 0.1f),
            ("Mute effects", () => engine.Effects.Muted = !engine.Effects.Muted),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, act) = buttons[i];
            // Three columns filled row by row: i = 4 is column 1, row 1, at (540, 430). The
            // thirteenth button starts a fifth row at (190, 820).
            var pos = new Vector2(190 + (i % 3) * 350, 300 + (i / 3) * 130);
            SandboxMediaUi.Button(root, label, pos, new Vector2(320, 110), "btn_audio_" + i).OnClick.AddListener(act);
        }

        var status = SandboxMediaUi.Label(root, "", new Vector2(540, 1300), new Vector2(1000, 500), 34);
        status.Alignment = TextAnchor.UpperLeft;
        status.Color = SandboxPages.Ink;
        SandboxMediaUi.OnFrame(root.GameObject, _ =>
        {
            // Read anew on each frame, because the source can change or be absent; with none, the
            // volume and time show as 0.
            var current = player.CurrentMusicSource;
            status.Value = string.Create(CultureInfo.InvariantCulture,
                $"""
                backend: {engine.Backend.Name}
                music: {player.CurrentMusic?.Name ?? "none"} ({(player.IsMusicPlaying ? "playing" : "silent")}), fade volume {current?.Volume ?? 0:0.00}, at {current?.Time ?? 0:0.0} s of {player.CurrentMusic?.Length ?? 0:0.0} s
                music channel: volume {engine.Music.Volume:0.0}{(engine.Music.Muted ? ", muted" : "")}
                effects channel: volume {engine.Effects.Volume:0.0}{(engine.Effects.Muted ? ", muted" : "")}
                effect playing: {(player.IsEffectPlaying ? "yes" : "no")}
                """);
        });
        var stopper = root.GameObject.AddComponent<StopOnDestroy>();
        stopper.Player = player;
    }

    /// <summary>Leaving the page stops its sounds.</summary>
    private sealed class StopOnDestroy : ScriptBehaviour
    {
        public AudioPlayer? Player { get; set; }

        /// <summary>
        /// Player is assigned just after the component is added; if it were still null, this would
        /// do nothing.
        /// </summary>
        protected override void OnDestroy() => Player?.Dispose();
    }
}
