/*
 * Builds the shell's long-lived objects in code and registers their builders with the engine as
 * named templates. Instantiate makes sure the templates are registered and then creates one by
 * name; SoundManager gets its SoundPlayer this way. The largest template, the persistent canvas,
 * holds bars, tutorial cards, banner, connection display, toast and loading curtain, each nested
 * layer with its own draw order. Its builder hands the parts to PersistentCanvas through
 * properties, so code using that component depends on these assignments.
 */
using System.Numerics;
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Engine.Drawing;
using Kestrune.Login;
using Kestrune.Tutorials;

namespace Kestrune;

/// <summary>The app shell's long-lived objects, built in code.</summary>
internal static class ShellPrefabs
{
    /// <summary>Draw orders of the persistent layer's parts: bars under the dialogs, the spinner and the
    /// curtain over them, the tap blocker over everything.</summary>
    public const int PersistentBarsOrder = 100;
    public const int BannerOrder = 800;
    /// <summary>
    /// Over the banner at 800 but under the toast at 950, so an error message isn't dimmed by the
    /// connection display.
    /// </summary>
    public const int ConnectionOrder = 900;
    public const int ToastOrder = 950;
    public const int CurtainOrder = 1000;
    /// <summary>Dialogs and panels that need an answer while the loading curtain is up draw above it: a
    /// question the player cannot see is a dark screen for good.</summary>
    public const int AboveCurtainOrder = CurtainOrder + 100;
    /// <summary>
    /// Far above the highest dialog order here, 1000 + 100 = 1100, so the tap effect shows over
    /// dialogs as well.
    /// </summary>
    public const int TapEffectOrder = 31000;

    public static GameObject Instantiate(string name)
    {
        // Registering on demand lets callers instantiate without a set-up step of their own;
        // repeated calls end at the guard in RegisterAll.
        RegisterAll();
        return Prefabs.Instantiate(name);
    }

    /// <summary>Registers the shell's templates with the engine (once per engine loop).</summary>
    public static void RegisterAll()
    {
        // One name stands for the whole set: when it is registered, the rest are skipped. A
        // template added here must therefore not be registered under this name elsewhere first.
        if (Prefabs.IsRegistered("PersistentCanvas"))
        {
            return;
        }
        Prefabs.Register("TapBlocker", BuildTapBlocker);
        Prefabs.Register("TouchManager", go => go.AddComponent<TouchManager>());
        Prefabs.Register("TapEffect", go =>
        {
            Ui.MakeCanvas(go, TapEffectOrder);
            go.AddComponent<TapEffect>();
        });
        Prefabs.Register("PersistentCanvas", BuildPersistentCanvas);
        // The sources are added at run time by the sound manager.
        Prefabs.Register(SoundManager.ComponentNameInResources, go => go.AddComponent<SoundPlayer>());
    }

    /// <summary>
    /// Started without awaiting while the canvas is being built, so MainSceneTransitionSoundEffect
    /// keeps its initial value until the load ends; a failed load is logged by the caller and the
    /// canvas stays usable.
    /// </summary>
    private static async Task LoadTransitionSoundAsync(PersistentCanvas canvas) =>
        canvas.MainSceneTransitionSoundEffect =
            await KSAssetLoader.Instance.LoadAssetOnceAsync<Kestrune.Engine.Audio.AudioClip>(KSButtonAssetDatabase.AudioEffectAssetName.ChangeScreen);

    private static void BuildTapBlocker(GameObject go)
    {
        Ui.MakeCanvas(go, 0);
        var blocker = go.AddComponent<TapBlockerCanvas>();
        var image = Ui.Stretched(go, "Image");
        // Invisible but hit by every raycast.
        blocker.Image = Ui.Image(image, Color.Clear);
        // Starts inactive, so it catches no taps until something switches the image on.
        image.SetActive(false);
    }

    /// <summary>
    /// Makes a full-size child with a canvas of its own. OverrideSorting goes with SortingOrder:
    /// the layer is to be sorted by the given order instead of with the bars at
    /// PersistentBarsOrder.
    /// </summary>
    private static GameObject Nested(GameObject parent, string name, int order)
    {
        var go = Ui.Stretched(parent, name);
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
        return go;
    }

    private static void BuildPersistentCanvas(GameObject root)
    {
        Ui.MakeCanvas(root, PersistentBarsOrder);
        // Added before the children because each part built below is assigned to one of its
        // properties.
        var canvas = root.AddComponent<PersistentCanvas>();

        canvas.HeaderView = HeaderView.Build(root);

        canvas.FooterView = FooterView.Build(root);
        LoadTransitionSoundAsync(canvas).LogExceptionsFromTaskAsync();

        var gaugeBack = Ui.Rect(root, "DownloadView", new Vector2(540, 1700), new Vector2(800, 36));
        // Neither the gauge's back nor its bar is a raycast target, so the progress display
        // doesn't take taps meant for the screen below.
        Ui.Panel(gaugeBack, new Color(0, 0, 0, 0.5f), raycastTarget: false);
        var gauge = Ui.Stretched(gaugeBack, "Gauge");
        var gaugeImage = Ui.Image(gauge, new Color(0.4f, 0.85f, 0.5f), raycastTarget: false);
        // A filled image shows a fraction of itself, so DownloadView can show progress through
        // this one image without resizing it.
        gaugeImage.Type = ImageType.Filled;
        gaugeImage.FillMethod = FillMethod.Horizontal;
        canvas.DownloadView = gaugeBack.AddComponent<DownloadView>();
        canvas.DownloadView.Gauge = gaugeImage;

        // 800 - 10 = 790: tutorial cards cover the bars at 100, and a banner still covers the
        // cards.
        var cards = Nested(root, "TutorialCards", BannerOrder - 10);
        canvas.TutorialCardRoot = cards.Transform;
        // The builder method itself is stored here, not a built card, so no card exists until
        // PersistentCanvas's user calls for one.
        canvas.TutorialCardPrefab = TutorialCardDialog.Build;

        var bannerLayer = Nested(root, "Banner", BannerOrder);
        canvas.InAppNotification = InAppNotification.Build(bannerLayer);

        var connectionLayer = Nested(root, "Connection", ConnectionOrder);
        // Two separate displays share this layer: a darker one at 0.6 opacity without a spinner,
        // and a lighter one at 0.25 with backdrop and spinner. Each is exposed as its own object
        // so it can be shown alone.
        var dark = Ui.Stretched(connectionLayer, "DarkConnection");
        Ui.Image(dark, new Color(0, 0, 0, 0.6f), raycastTarget: false);
        canvas.DarkConnectionView = dark;
        var connection = Ui.Stretched(connectionLayer, "ConnectionView");
        Ui.Image(connection, new Color(0, 0, 0, 0.25f), raycastTarget: false);
        var backdrop = Ui.Rect(connection, "Backdrop", new Vector2(540, 960), new Vector2(240, 240));
        Ui.Panel(backdrop, new Color(0.1f, 0.07f, 0.12f, 0.75f), raycastTarget: false);
        // Created after the backdrop and at the same position, so the spinner is drawn on top of
        // it.
        var spinner = Ui.Rect(connection, "Spinner", new Vector2(540, 960), new Vector2(160, 160));
        Ui.Image(spinner, Color.White, raycastTarget: false).Sprite = KitArt.Spinner;
        spinner.AddComponent<ConnectionSpinner>();
        canvas.ConnectionView = connection;

        var toastLayer = Nested(root, "Toast", ToastOrder);
        canvas.OperationErrorView = OperationErrorView.Build(toastLayer);

        var curtainLayer = Nested(root, "Curtain", CurtainOrder);
        var curtainScreen = Ui.Stretched(curtainLayer, "LoadingScreen");
        var aperture = curtainScreen.AddComponent<CurtainImage>();
        aperture.Color = new Color(0.12f, 0.08f, 0.16f);
        aperture.RaycastTarget = false;
        // The component sits on the layer and not on the screen it controls, so LoadingScreen can
        // be deactivated without deactivating the component.
        canvas.LoadingTransitionCurtain = curtainLayer.AddComponent<LoadingTransitionCurtain>();
        canvas.LoadingTransitionCurtain.LoadingScreen = curtainScreen;
        canvas.LoadingTransitionCurtain.BackgroundImage = aperture;

        canvas.ReceiveEffect = root.AddComponent<ReceiveGoldExpLayer>();
        canvas.Attribution = root.AddComponent<PersistentAttribution>();

        var debug = Ui.Rect(root, "DebugButton", new Vector2(1020, 240), new Vector2(100, 100));
        Ui.Panel(debug, new Color(0.9f, 0.3f, 0.3f, 0.8f));
        // The developer tools' opener over any screen: it says what it is.
        Ui.Label(debug, "Text", "Debug", 26f, Theme.OnButton).Bold = true;
        canvas.DebugButton = debug.AddComponent<KSButton>();
    }
}
