using System.Numerics;
using Kestrune.Engine;
using SkiaSharp;

namespace Kestrune.Sandbox;

/// <summary>
/// The sandbox's widget pages: each is a scene of its own, listed as a button on the sandbox screen and with a
/// back button to it. A developer screen: its texts are fixed here rather than in the localization files.
/// </summary>
public static class SandboxPages
{
    public sealed record Page(string Title, string SceneName);

    private static readonly List<Page> PageList = new();

    [ResetOnRun]
    private static void ResetRunState() => PageList.Clear();

    public static IReadOnlyList<Page> Pages => PageList;

    /// <summary>Size of the buttons in the sandbox's page menu.</summary>
    public static readonly Vector2 MenuButtonSize = new(240, 110);

    public static readonly Color PageBackground = Color.FromHex("#F3E6CC");
    public static readonly Color Ink = Theme.Ink;
    public static readonly Color Accent = Theme.Accent;

    /// <summary>Lists a page (once per scene name) and registers its scene; without a builder it lists a scene
    /// another subsystem registers.</summary>
    public static void Add(string title, string sceneName, Action<Scene>? build)
    {
        if (!PageList.Any(p => p.SceneName == sceneName)) PageList.Add(new Page(title, sceneName));
        // Scenes are registered with the running engine, so a new host needs them again.
        if (build is not null) SceneManager.RegisterScene(sceneName, build);
    }

    /// <summary>Registers the engine widget pages.</summary>
    public static void RegisterAll()
    {
        Add("Tweens", SandboxSceneNames.Tweens, TweenPage.Build);
        Add("Rich text", SandboxSceneNames.RichText, RichTextPage.Build);
        Add("Lists", SandboxSceneNames.Lists, ListsPage.Build);
        Add("Input", SandboxSceneNames.Input, InputPage.Build);
        Add("Characters", SandboxSceneNames.Characters, CharactersPage.Build);
        Add("Animations", SandboxSceneNames.Animations, AnimationsPage.Build);
        Add("Audio", SandboxSceneNames.Audio, AudioPage.Build);
        Add("Draws", SandboxSceneNames.Draws, DrawsPage.Build);
        Add("Store", SandboxSceneNames.Store, StorePage.Build);
        Add("Stories", SandboxSceneNames.Stories, StoriesPage.Build);
        ListWidgetPages.Register();
        SharedUiPages.Register();
    }

    /// <summary>Centre of the menu button of page <paramref name="index"/>, in reference coordinates.</summary>
    public static Vector2 MenuButtonCenter(int index)
    {
        // Four to a row; the rows stack upwards from just above the app shell's buttons at the bottom.
        int rows = Math.Max(2, (PageList.Count + 3) / 4);
        return new(150 + index % 4 * 260, 1690 - (rows - 1 - index / 4) * 118);
    }

    /// <summary>Puts one button per page on the sandbox screen.</summary>
    public static void BuildMenu(RectTransform parent)
    {
        for (int i = 0; i < PageList.Count; i++)
        {
            var page = PageList[i];
            var button = MakeButton(parent, page.Title, MenuButtonCenter(i), MenuButtonSize, 36);
            button.OnClick.AddListener(() => SceneManager.LoadSceneAsync(page.SceneName));
        }
    }

    /// <summary>The usual page frame: a canvas with the page colour, a title and a back button to the sandbox.</summary>
    /// <summary>A page with its title and back button in the row at height <paramref name="top"/> (a page that shows
    /// the game's header puts them below it).</summary>
    public static RectTransform Frame(string title, float top = 90)
    {
        var root = new GameObject(title + "Canvas");
        root.AddComponent<Canvas>();
        var bg = new GameObject("Background", root.Transform).AddComponent<Image>();
        bg.RectTransform.Stretch();
        bg.Color = PageBackground;
        bg.RaycastTarget = false;
        var heading = Label(root.Transform, title, new Vector2(540, top), new Vector2(700, 100), 60);
        heading.Bold = true;
        var back = MakeButton(root.Transform, "Back", BackButtonCenter with { Y = top }, new Vector2(200, 90), 40);
        back.OnClick.AddListener(() => SceneManager.LoadSceneAsync(SandboxSceneNames.Sandbox));
        // The back key leaves a page as its Back button does.
        back.GameObject.AddComponent<BackButtonTarget>();
        return root.Transform;
    }

    public static readonly Vector2 BackButtonCenter = new(120, 90);

    public static void Place(RectTransform rt, Vector2 center, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
    }

    public static RichText Label(RectTransform parent, string value, Vector2 center, Vector2 size, float fontSize, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = new GameObject("Label", parent).AddComponent<RichText>();
        Place(text.RectTransform, center, size);
        text.FontSize = fontSize;
        text.Color = Ink;
        text.Alignment = anchor;
        text.RaycastTarget = false;
        text.Value = value;
        return text;
    }

    public static Image Panel(RectTransform parent, string name, Vector2 center, Vector2 size, Color color)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        Place(image.RectTransform, center, size);
        image.Sprite = RoundedPanel;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    public static Button MakeButton(RectTransform parent, string title, Vector2 center, Vector2 size, float fontSize)
    {
        var image = Panel(parent, title + " Button", center, size, Accent);
        var button = image.GameObject.AddComponent<Button>();
        var label = Label(image.RectTransform, title, Vector2.Zero, Vector2.Zero, fontSize);
        label.RectTransform.Stretch();
        label.Color = Color.White;
        return button;
    }

    /// <summary>A white rounded rectangle that slices (for panels and buttons of any size): the kit's panel.</summary>
    public static Sprite RoundedPanel => KitArt.Panel;

    /// <summary>A filled circle sprite, for inline icons and markers.</summary>
    public static Sprite Circle(string name, SKColor color, int size = 64)
    {
        using var bmp = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = color, IsAntialias = true };
            c.DrawCircle(size / 2f, size / 2f, size / 2f - 2, paint);
            paint.Color = SKColors.White.WithAlpha(150);
            c.DrawCircle(size * 0.38f, size * 0.36f, size * 0.14f, paint);
        }
        return Sprite.Create(SKImage.FromBitmap(bmp), name: name);
    }
}
