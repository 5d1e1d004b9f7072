/*
 * Times one dense scene of animated characters and tagged texts. Run makes an empty host, Show
 * registers Build and loads the scene through it, and Report then times the frames at each size.
 * Nothing is passed to change the scene between frames, so the looping animations supply the
 * movement.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Benchmarks;

/// <summary>
/// A crowded character screen: 20 composed skeleton characters, each in one of the animations the screens use,
/// and 30 rich texts (tags, wrapped Japanese and English) over them. Target: a frame (update and draw) under
/// 6 ms at 540 x 960.
/// </summary>
public static class CharacterFrameScene
{
    public const int CharacterCount = 20;
    public const int TextCount = 30;

    private static readonly string[] Animations = ["idle", "walk", "bow", "talk", "wavehand", "idle_smile", "walk_smile", "welcomeback", "get", "search_rock"];

    private static void Build(Scene scene)
    {
        var canvas = BenchHost.ShopCanvas();
        var data = CharacterRig.CreateCharacter();
        for (var i = 0; i < CharacterCount; i++)
        {
            var g = new GameObject($"chara{i}", canvas.Transform).AddComponent<SkeletonGraphic>();
            var rt = g.RectTransform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(200, 400);
            // Five columns 210 apart and rows 460 apart, by integer division: i = 7 is column 2,
            // row 1, at (540, 880).
            rt.AnchoredPosition = new Vector2(120 + i % 5 * 210, 420 + i / 5 * 460);
            // Set before the skeleton and animation state are used below, both of which are taken
            // as non-null.
            g.SkeletonData = data;
            // Skin numbers start at 1, so the rig needs skins 1 to 20; a higher CharacterCount
            // needs more.
            SkinComposer.Apply(g.Skeleton!, data.FindSkin(CharacterRig.BustupSkinPrefix + (i + 1).ToString(CultureInfo.InvariantCulture))!);
            // Ten names over twenty characters: 3 and 13 both loop "talk".
            g.AnimationState!.SetAnimation(0, Animations[i % Animations.Length], true);
            g.FlipX = i % 2 == 1;
        }
        for (var i = 0; i < TextCount; i++)
        {
            var text = new GameObject($"txt{i}", canvas.Transform).AddComponent<RichText>();
            var rt = text.RectTransform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = new Vector2(480, 100);
            // Two columns, 15 rows: i = 7 lands at (810, 432).
            rt.AnchoredPosition = new Vector2(270 + i % 2 * 540, 60 + i / 2 * 124);
            text.FontSize = 30;
            text.Value = i % 2 == 0
                ? string.Create(CultureInfo.InvariantCulture, $"お客様 {i}: <color=#2E86C1>回復薬</color>を<b>{i * 3 + 1}個</b>ください。")
                : string.Create(CultureInfo.InvariantCulture, $"<b>Customer {i}</b> wants <color=#C0392B>{i + 2} potions</color> of vigour today.");
        }
    }

    [Bench("characters", "20 skeleton characters with 30 rich texts")]
    public static void Run(BenchOptions options)
    {
        // Show returns the same host, so this using disposes it.
        using var bench = BenchHost.Bare(options).Show("CharacterBench", Build);
        bench.Report("characters");
    }
}
