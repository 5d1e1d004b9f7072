using System.Runtime.InteropServices;

namespace Kestrune.Engine;

public enum RuntimePlatform
{
    Linux,
    Windows,
    MacOS,
    Other,
}

/// <summary>The running program: frame rate, focus, pause, quit, platform facts.</summary>
public static class Application
{
    /// <summary>Frames per second the window host aims for.</summary>
    public static int TargetFrameRate
    {
        get => EngineLoop.Current.TargetFrameRate;
        set => EngineLoop.Current.TargetFrameRate = value <= 0 ? 60 : value;
    }

    /// <summary>Asks the host to close after the current frame.</summary>
    public static void Quit()
    {
        var loop = EngineLoop.Current;
        if (loop.QuitRequested)
            return;
        loop.QuitRequested = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "A quit handler failed");
        }
    }

    /// <summary>True while a host runs the frame loop.</summary>
    public static bool IsPlaying => EngineLoop.HasCurrent && !EngineLoop.Current.QuitRequested;

    public static bool IsQuitRequested => EngineLoop.HasCurrent && EngineLoop.Current.QuitRequested;

    public static bool IsFocused => EngineLoop.Current.IsFocused;

    public static bool IsPaused => EngineLoop.Current.IsPaused;

    /// <summary>True when running without a window (tests, screenshots).</summary>
    public static bool IsHeadless { get; internal set; }

    public static RuntimePlatform Platform =>
        OperatingSystem.IsLinux() ? RuntimePlatform.Linux
        : OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : RuntimePlatform.Other;

    public static string OperatingSystemDescription => RuntimeInformation.OSDescription;

    public static string Version => typeof(Application).Assembly.GetName().Version?.ToString() ?? "0.0.0";

    /// <summary>Raised with true when the program loses focus or is paused, false when it comes back.</summary>
    public static event Action<bool>? ApplicationPaused;

    /// <summary>Raised once when <see cref="Quit"/> is called or the window is closed.</summary>
    public static event Action? Quitting;

    internal static void RaisePaused(bool paused)
    {
        try
        {
            ApplicationPaused?.Invoke(paused);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "A pause handler failed");
        }
    }
}

/// <summary>The host's output size in pixels and how the reference screen maps onto it.</summary>
public static class Screen
{
    internal static int PixelWidth = EngineInfo.ReferenceWidth;
    internal static int PixelHeight = EngineInfo.ReferenceHeight;

    public static int Width => PixelWidth;

    public static int Height => PixelHeight;

    public static int ReferenceWidth => EngineInfo.ReferenceWidth;

    public static int ReferenceHeight => EngineInfo.ReferenceHeight;

    /// <summary>Pixels per reference unit after fitting the reference screen into the output.</summary>
    public static float Scale => Letterbox.For(PixelWidth, PixelHeight).Scale;
}

/// <summary>Fits the reference screen into an output of any size, centred, keeping its aspect.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(int pixelWidth, int pixelHeight)
    {
        var scale = Math.Min(pixelWidth / (float)EngineInfo.ReferenceWidth, pixelHeight / (float)EngineInfo.ReferenceHeight);
        if (scale <= 0)
            scale = 1e-3f;
        var ox = (pixelWidth - EngineInfo.ReferenceWidth * scale) * 0.5f;
        var oy = (pixelHeight - EngineInfo.ReferenceHeight * scale) * 0.5f;
        return new Letterbox(scale, ox, oy);
    }

    public System.Numerics.Vector2 PixelToReference(System.Numerics.Vector2 pixel) => new((pixel.X - OffsetX) / Scale, (pixel.Y - OffsetY) / Scale);

    public System.Numerics.Vector2 ReferenceToPixel(System.Numerics.Vector2 reference) => new(reference.X * Scale + OffsetX, reference.Y * Scale + OffsetY);
}
