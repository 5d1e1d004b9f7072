/*
 * Lays out six captioned samples of special draws and animates them all from one per-frame
 * callback. Build creates each graphic with its fixed settings; the callback advances a shared
 * clock and derives blend, wipe, aperture and flash values from it, so these effects stay in step.
 * Only the scrolling texture builds on its own previous value.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Sandbox;

/// <summary>
/// The custom draws: a two-picture crossfade, the diagonal tiled wipe, the curtain with its opening, a
/// scrolling repeated texture, and the white flash over a picture and over a character.
/// </summary>
public static class DrawsPage
{

    public static void Build(Scene scene)
    {
        var root = SandboxPages.Frame("Draws");
        Sprite Pic(string key) => ResourceLoader.Default.Load<Sprite>(key)!;
        var time = 0f;

        var crossfade = new GameObject("Crossfade", root).AddComponent<CrossfadeImage>();
        SandboxPages.Place(crossfade.RectTransform, new Vector2(280, 420), new Vector2(480, 360));
        crossfade.Texture1 = Pic("bg_forest");
        crossfade.Texture2 = Pic("bg_town");
        Caption(root, "crossfade", new Vector2(280, 630));

        var wipe = new GameObject("Wipe", root).AddComponent<TiledWipeImage>();
        SandboxPages.Place(wipe.RectTransform, new Vector2(800, 420), new Vector2(480, 360));
        wipe.Sprite = Pic("bg_story_night");
        wipe.TileWidth = 60;
        Caption(root, "tiled wipe", new Vector2(800, 630));

        var under = new GameObject("UnderCurtain", root).AddComponent<Image>();
        // Same rectangle as the curtain created next, so the picture shows through the curtain's
        // opening.
        SandboxPages.Place(under.RectTransform, new Vector2(280, 900), new Vector2(480, 360));
        under.Sprite = Pic("bg_shop");
        var curtain = new GameObject("Curtain", root).AddComponent<CurtainImage>();
        SandboxPages.Place(curtain.RectTransform, new Vector2(280, 900), new Vector2(480, 360));
        curtain.BlurSize = 0.25f;
        Caption(root, "curtain", new Vector2(280, 1110));

        var scroll = new GameObject("Scroll", root).AddComponent<RawImage>();
        SandboxPages.Place(scroll.RectTransform, new Vector2(800, 900), new Vector2(480, 360));
        scroll.Texture = Pic("bg_field_thumbnail");
        // A width of 2 spans two copies of the picture side by side, which relies on the texture
        // repeating outside 0 to 1.
        scroll.UvRect = new Rect(0, 0, 2, 1);
        Caption(root, "scrolling UV, repeat", new Vector2(800, 1110));

        var flash = new GameObject("Flash", root).AddComponent<FillColorImage>();
        SandboxPages.Place(flash.RectTransform, new Vector2(280, 1400), new Vector2(256, 256));
        flash.Sprite = Pic("item_fire_herb");
        Caption(root, "white flash", new Vector2(280, 1580));

        var chara = new GameObject("FlashCharacter", root).AddComponent<SkeletonGraphic>();
        SandboxPages.Place(chara.RectTransform, new Vector2(800, 1650), new Vector2(300, 600));
        chara.RectTransform.Pivot = new Vector2(0.5f, 1f);
        chara.RectTransform.AnchoredPosition = new Vector2(800, 1650);
        chara.Scale = 1.1f;
        chara.SkeletonData = ResourceLoader.Default.Load<SkeletonData>("CharacterSkeleton");
        // The skeleton data must be assigned before this line, which already uses the skeleton and
        // looks the skin up in that data.
        SkinComposer.Apply(chara.Skeleton!, chara.SkeletonData!.FindSkin("bustup_5")!);
        chara.AnimationState!.SetAnimation(0, "idle", true);
        Caption(root, "character flash", new Vector2(800, 1700));

        SandboxMediaUi.OnFrame(root.GameObject, dt =>
        {
            time += dt;
            // Swings smoothly between 0 and 1, starting at 0 and first reaching 1 after about 2.6
            // s (pi / 1.2).
            crossfade.Blend = 0.5f - 0.5f * MathF.Cos(time * 1.2f);
            // In, hold, out, hold: 1.5 s each way like the story cover.
            var phase = time % 4f;
            // The direction flips at phase 2, when the fill is at its full 1.3, and at phase 0,
            // when it is 0, so it never changes halfway through a wipe.
            wipe.FillDirection = phase < 2f ? 1f : -1f;
            // Phase 0.75 gives 0.65, 1.5 to 2 holds 1.3, 2.75 is back at 0.65, and 3.5 to 4 holds
            // 0. Without the clamps the holds would run past both ends.
            wipe.Fill = phase < 2f ? Math.Min(1.3f, phase / 1.5f * 1.3f) : Math.Max(0f, 1.3f - (phase - 2f) / 1.5f * 1.3f);
            // Stays between 0.05 and 0.95, so the opening is never quite 0 or 1.
            curtain.ApertureSize = 0.5f + 0.45f * MathF.Sin(time * 1.5f);
            var uv = scroll.UvRect;
            // Moves by 0.15 of a picture width per second, so the pattern repeats after about 6.7
            // s.
            scroll.UvRect = uv with { X = uv.X + dt * 0.15f };
            // Falls from 1 to 0 in one second, then stays 0 for the last half second of each 1.5 s
            // period.
            var k = Math.Max(0f, 1f - time % 1.5f);
            flash.FillColor = Color.White.WithAlpha(k);
            // Shifted by 0.75 s, half the period, so the character's flash starts midway between
            // two flashes of the picture.
            chara.FillColor = Color.White.WithAlpha(Math.Max(0f, 1f - (time + 0.75f) % 1.5f));
        });
    }

    private static void Caption(RectTransform root, string text, Vector2 at) =>
        SandboxMediaUi.Label(root, text, at, new Vector2(480, 50), 30).Color = SandboxPages.Ink;
}
