namespace Kestrune;

/// <summary>The root of a screen that lays itself out over the whole screen (the title, the town's shops, the
/// decoration shop's screens, the exploration's detail and results, the recipe details, the package sale, the
/// story, the level-up popup, the tutorial's guide, the phone-service stand-ins): a canvas of its own at the screen's draw order, the
/// canvas group its fades go through and, when given, a backdrop over the whole screen that takes the taps meant
/// for the screens beneath.</summary>
public sealed record ScreenCanvas(GameObject Root, CanvasGroup Group)
{
    public static ScreenCanvas Build(string sceneName, int sortingOrder, Color? backdrop = null)
    {
        var root = Ui.Canvas(sceneName, sortingOrder);
        var group = root.AddComponent<CanvasGroup>();
        if (backdrop is { } colour)
        {
            Ui.Image(Ui.Stretched(root, "Backdrop"), colour);
        }
        return new ScreenCanvas(root, group);
    }

    /// <summary>Gives the screen's view its fade in on opening and out before unloading.</summary>
    public CrossfadeTransition AddCrossfade(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var fade = Root.AddComponent<CrossfadeTransition>();
        fade.CanvasGroup = Group;
        view.CrossfadeTransition = fade;
        return fade;
    }
}
