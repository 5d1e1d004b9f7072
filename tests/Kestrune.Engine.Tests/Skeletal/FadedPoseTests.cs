using System.Numerics;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Engine.Tests.Skeletal;

/// <summary>A character faded out by its canvas group (a customer waiting unseen) keeps its time but is posed only when
/// it shows again: the frame it comes into sight draws the pose of that moment, its face set as every frame sets it.</summary>
public sealed class FadedPoseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private (SkeletonGraphic Chara, CanvasGroup Group, int[] Poses) Walker(RectTransform canvas, string name, float x)
    {
        var holder = new GameObject(name, canvas);
        var group = holder.AddComponent<CanvasGroup>();
        var chara = new GameObject("Chara", holder.Transform).AddComponent<SkeletonGraphic>();
        var rt = chara.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(300, 500);
        rt.Position = new Vector3(x, 1000, 0);
        chara.SkeletonData = CharacterRig.CreateCharacter();
        chara.AnimationState!.SetAnimation(0, "walk", true);
        var poses = new int[1];
        // As a character's face is forced after each pose.
        chara.UpdateComplete += g =>
        {
            poses[0]++;
            g.Skeleton!.SetAttachment(CharacterRig.FaceSlot, "face_2");
        };
        return (chara, group, poses);
    }

    [Fact]
    public void A_faded_out_character_is_posed_again_in_the_frame_it_shows()
    {
        var canvas = Ui.Canvas();
        Ui.Box("Background", canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920), new Color(0.95f, 0.9f, 0.8f));
        // Two walkers started together, 480 reference units (240 pixels) apart: one always seen, one faded out.
        var (seen, _, _) = Walker(canvas.Transform, "Seen", 300);
        var (waiting, group, poses) = Walker(canvas.Transform, "Waiting", 780);
        group.Alpha = 0f;
        _host.StepFrames(2);
        _host.RenderChanges();
        var before = poses[0];
        _host.StepFrames(37);
        _host.RenderChanges();
        Assert.Equal(before, poses[0]);
        Assert.Equal(seen.AnimationState!.GetCurrent(0)!.TrackTime, waiting.AnimationState!.GetCurrent(0)!.TrackTime, 5);

        group.Alpha = 1f;
        _host.StepFrames(1);
        _host.RenderChanges();
        using var frame = _host.CopyFrame();
        Assert.True(poses[0] > before);
        var (pixelsSeen, pixelsWaiting) = (Block(frame, 150 - 75, 500 - 140), Block(frame, 390 - 75, 500 - 140));
        Assert.True(pixelsSeen.Distinct().Count() > 2, "the seen character drew nothing");
        Assert.Equal(pixelsSeen, pixelsWaiting);
    }

    private static uint[] Block(SkiaSharp.SKBitmap frame, int left, int top)
    {
        var block = new uint[150 * 250];
        for (var y = 0; y < 250; y++)
        for (var x = 0; x < 150; x++)
            block[y * 150 + x] = (uint)frame.GetPixel(left + x, top + y);
        return block;
    }
}
