/*
 * Registers the sandbox screen and its widget pages at start, then builds the screen when its
 * scene loads. Build creates the canvas, texts, picture and button, adds the page menu and shell
 * buttons, and finally hands the finished widgets to a view and a presenter. From then on a tap
 * goes through the presenter to the model, whose change event updates the counter text. The panel
 * and flask pictures are drawn in code with SkiaSharp, so they need no image files.
 */
using System.Numerics;
using Kestrune.Engine;
using SkiaSharp;

namespace Kestrune.Sandbox;

/// <summary>
/// A screen to see the engine work: a button, a text counting its clicks and a picture. Shown by the desktop
/// program until the title scene exists.
/// </summary>
public static class SandboxScene
{

    /// <summary>Centre of the button in reference coordinates (top-left origin), for tests and tours.</summary>
    public static readonly Vector2 ButtonCenter = new(540, 1110);

    public static readonly Vector2 CounterCenter = new(540, 900);

    /// <summary>
    /// Runs before the first scene, so the scene names are known when one is loaded, and the page
    /// list is filled before Build reads it for the menu.
    /// </summary>
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Sandbox)]
    public static void Register()
    {
        SceneManager.RegisterScene(SandboxSceneNames.Sandbox, Build);
        SandboxPages.RegisterAll();
    }

    public static void Build(Scene scene)
    {
        var root = new GameObject("SandboxCanvas");
        root.AddComponent<Canvas>();

        var background = new GameObject("Background", root.Transform).AddComponent<Image>();
        background.RectTransform.Stretch();
        background.Color = Color.FromHex("#F3E6CC");
        background.RaycastTarget = false;

        var title = MakeText("Title", root.Transform, "Kestrune sandbox\n錬金術師の店", 72, new Vector2(540, 260), new Vector2(960, 260));
        title.Bold = true;
        title.Color = Color.FromHex("#4A2E1A");

        var picture = new GameObject("Picture", root.Transform).AddComponent<Image>();
        picture.Sprite = MakeFlaskSprite();
        // Takes the size from the sprite, 240 x 300. The picture does not go through Place, so its
        // position below is an offset from its default anchors and not a point measured from the
        // top-left.
        picture.SetNativeSize();
        picture.RectTransform.AnchoredPosition = new Vector2(0, -280);

        // Left empty here: the presenter writes the first count when it wakes.
        var counter = MakeText("Counter", root.Transform, "", 64, CounterCenter, new Vector2(800, 120));
        counter.Color = Color.FromHex("#2B1B10");

        var buttonImage = new GameObject("Button", root.Transform).AddComponent<Image>();
        buttonImage.Sprite = MakePanelSprite();
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Color.FromHex("#7A4FB0");
        Place(buttonImage.RectTransform, ButtonCenter, new Vector2(520, 170));
        var button = buttonImage.GameObject.AddComponent<Button>();
        var label = MakeText("Label", buttonImage.RectTransform, "Tap me / タップ", 56, Vector2.Zero, Vector2.Zero);
        label.RectTransform.Stretch();
        label.Color = Color.White;
        label.RaycastTarget = false;

        // Makes one button per page listed at this moment; a page added later appears only when
        // this scene is built again.
        SandboxPages.BuildMenu(root.Transform);
        SandboxShellButtons.AddTo(root);

        var view = root.AddComponent<SandboxView>();
        view.Button = button;
        view.Counter = counter;
        view.Picture = picture;
        var presenter = root.AddComponent<SandboxPresenter>();
        // The presenter's Awake uses View and, through it, the button and counter, so all of them
        // must be assigned before Awake runs.
        presenter.View = view;
    }

    private static Text MakeText(string name, RectTransform parent, string value, float size, Vector2 center, Vector2 box)
    {
        var text = new GameObject(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        // A zero box means the caller sets the rectangle itself, as the button's label does by
        // stretching over its parent; the centre is then ignored.
        if (box != Vector2.Zero)
            Place(text.RectTransform, center, box);
        return text;
    }

    /// <summary>Puts a rectangle's centre at a reference point, anchored to the screen's top-left.</summary>
    private static void Place(RectTransform rt, Vector2 center, Vector2 size)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
    }

    /// <summary>
    /// Drawn in white so that the image's colour tints it to any shade.
    /// </summary>
    private static Sprite MakePanelSprite()
    {
        const int size = 96;
        const float radius = 36;
        using var bmp = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawRoundRect(new SKRect(0, 0, size, size), radius, radius, paint);
        }
        // The border of 40 covers the corner radius of 36 with 4 to spare, so slicing keeps the
        // corners' shape and stretches only the 96 - 80 = 16 pixels in the middle.
        return Sprite.Create(SKImage.FromBitmap(bmp), border: new Vector4(radius + 4), name: "sandbox-panel");
    }

    private static Sprite MakeFlaskSprite()
    {
        const int w = 240, h = 300;
        using var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bmp))
        using (var glass = new SKPaint { IsAntialias = true, Color = new SKColor(0xE8, 0xF4, 0xFF), Style = SKPaintStyle.Fill })
        using (var liquid = new SKPaint { IsAntialias = true, Color = new SKColor(0x3C, 0xB3, 0x71) })
        using (var outline = new SKPaint { IsAntialias = true, Color = new SKColor(0x4A, 0x2E, 0x1A), Style = SKPaintStyle.Stroke, StrokeWidth = 8 })
        {
            canvas.Clear(SKColors.Transparent);
            using var body = new SKPath();
            body.MoveTo(95, 20);
            body.LineTo(145, 20);
            body.LineTo(145, 110);
            body.LineTo(220, 270);
            body.LineTo(20, 270);
            body.LineTo(95, 110);
            // Joins the last point to the first, so the outline also runs down the left side of
            // the neck with a proper corner.
            body.Close();
            canvas.DrawPath(body, glass);
            canvas.Save();
            // Fills the flask only from y = 170 down: the same path is drawn again, and the clip
            // cuts the liquid's level surface while the path gives its sloping sides.
            canvas.ClipRect(new SKRect(0, 170, w, h));
            canvas.DrawPath(body, liquid);
            // Lifts the clip, without which the outline would be missing above the liquid.
            canvas.Restore();
            // Drawn after both fills, since half of the 8-wide stroke lies inside the path and
            // they would cover it.
            canvas.DrawPath(body, outline);
            using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(160) };
            canvas.DrawCircle(120, 215, 14, shine);
        }
        return Sprite.Create(SKImage.FromBitmap(bmp), name: "sandbox-flask");
    }
}
