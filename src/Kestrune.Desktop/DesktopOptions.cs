using System.Globalization;

namespace Kestrune.Desktop;

/// <summary>The desktop program's command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultHeadlessFrames = 60;

    public bool Headless { get; init; }

    /// <summary>Frames to run before writing the screenshot and exiting; null: headless 60, the window until closed.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Output size in pixels; null for the host's default (540 x 960).</summary>
    public (int Width, int Height)? Size { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>The embedded server's database folder; null for the user's one (see <see cref="ServerFolder"/>).</summary>
    public string? ServerDataDirectory { get; init; }

    /// <summary>Put the latest good backup in place of a damaged server database before starting.</summary>
    public bool RestoreLatestBackup { get; init; }

    /// <summary>Talk to the servers of settings.json instead of starting the embedded local server.</summary>
    public bool NoServer { get; init; }

    /// <summary>Talk to the game server at this base URL instead of starting the embedded one.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The first scene: the title unless another is named (the developer's sandbox: "Sandbox").</summary>
    public string? FirstScene { get; init; }

    /// <summary>The device language as a phone's language setting sets it ("ja-JP" or "en-US"); null follows
    /// the system's.</summary>
    public string? LanguageCulture { get; init; }

    /// <summary>The window asked for on the command line (x11, gl or auto); null: the environment's or auto.</summary>
    public Kestrune.Engine.Hosting.WindowKind? Window { get; init; }

    /// <summary>Carry the developer tools (the title's developer button, the developer screens, the key that opens
    /// "GlobalDebug"); a Debug build carries them without the option.</summary>
    public bool DeveloperTools { get; init; } = IsDebugBuild;

#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    public bool ShowHelp { get; init; }

    /// <summary>Tap "Tap to Start" as soon as the title takes taps (for timing a start through to Home).</summary>
    public bool AutoStart { get; init; }

    /// <summary>With <see cref="AutoStart"/>: once Home takes taps, buy this store product and tap Buy on the store's sheet
    /// (an unattended purchase, for the tests that stop the program in the middle of one).</summary>
    public string? AutoBuy { get; init; }

    /// <summary>With <see cref="AutoStart"/>: once Home takes taps, tap the footer's button of this tab (to measure a
    /// screen a returning player opens).</summary>
    public MainScenes? AutoTab { get; init; }

    public const string Usage = """
        Usage: Kestrune.Desktop [options]
          (no options)           open the game window
          --headless             run without a window
          --frames N             run N frames, then exit (headless default 60)
          --screenshot FILE      write the last frame as a PNG file (the window: as shown on screen)
          --size WxH             output size in pixels (default 540x960)
          --data-dir DIR         keep preferences, caches and logs in DIR
          --server-data-dir DIR  keep the embedded server's database in DIR (default: one folder per user)
          --restore-latest-backup  put the latest good backup in place of a damaged server database
          --no-server            use the servers of settings.json, not the embedded local server
          --server URL           use the game server at URL (http or https), not the embedded local server
          --scene NAME           start in another scene (the developer sandbox: --scene Sandbox)
          --lang ja|en           the device language (Japanese or English); default: the system's
          --window x11|gl|auto   the window: plain X11 (no GL), GL, or X11 where GL would render in software (default auto;
                                 also KESTRUNE_WINDOW)
          --developer-tools      carry the developer tools (the title's developer button, F12 over any screen);
                                 a Debug build carries them always
          --auto-start           tap "Tap to Start" as soon as the title takes taps (start-up timing)
          --auto-buy PRODUCT     with --auto-start: once Home takes taps, buy the store product and tap Buy on its sheet
          --auto-tab TAB         with --auto-start: once Home takes taps, tap the footer's TAB (Town, Exploration,
                                 Alchemy, Settings)
          --help                 show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message fit for the user.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value.");
                return args[++i];
            }
            o = arg switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = ParseFrames(Value()) },
                "--screenshot" => o with { ScreenshotPath = Value() },
                "--size" => o with { Size = ParseSize(Value()) },
                "--data-dir" => o with { DataDirectory = Value() },
                "--server-data-dir" => o with { ServerDataDirectory = Value() },
                "--restore-latest-backup" => o with { RestoreLatestBackup = true },
                "--no-server" => o with { NoServer = true },
                "--server" => o with { ServerUrl = ParseServerUrl(Value()) },
                "--scene" => o with { FirstScene = Value() },
                "--lang" => o with { LanguageCulture = ParseLanguage(Value()) },
                "--auto-start" => o with { AutoStart = true },
                "--auto-buy" => o with { AutoBuy = Value() },
                "--auto-tab" => o with { AutoTab = ParseTab(Value()) },
                "--developer-tools" => o with { DeveloperTools = true },
                "--window" => o with { Window = ParseWindow(Value()) },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new FormatException($"Unknown option '{arg}'."),
            };
        }
        if (o.AutoBuy is not null && !o.AutoStart)
            throw new FormatException("--auto-buy needs --auto-start.");
        if (o.AutoTab is not null && !o.AutoStart)
            throw new FormatException("--auto-tab needs --auto-start.");
        if (o.ScreenshotPath is not null && !o.Headless && o.Frames is null)
            throw new FormatException("--screenshot in the window needs --frames N.");
        return o;
    }

    internal static MainScenes ParseTab(string s) =>
        Enum.TryParse<MainScenes>(s, ignoreCase: true, out var tab) && Enum.IsDefined(tab) && !int.TryParse(s, out _)
            ? tab
            : throw new FormatException($"--auto-tab takes one of {string.Join(", ", Enum.GetNames<MainScenes>())}, not '{s}'.");

    internal static string ParseServerUrl(string s)
    {
        if (Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        throw new FormatException($"--server wants an http or https base URL, not '{s}'.");
    }

    internal static string ParseLanguage(string s) => s.ToLowerInvariant() switch
    {
        "ja" => "ja-JP",
        "en" => "en-US",
        _ => throw new FormatException($"--lang wants ja or en, not '{s}'."),
    };

    internal static Kestrune.Engine.Hosting.WindowKind ParseWindow(string s) =>
        Kestrune.Engine.Hosting.WindowChoice.Parse(s) ?? throw new FormatException($"--window wants x11, gl or auto, not '{s}'.");

    private static int ParseFrames(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"--frames wants a positive whole number, not '{s}'.");

    internal static (int, int) ParseSize(string s)
    {
        const int maxSide = 8192;
        var parts = s.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= maxSide && h is > 0 and <= maxSide)
            return (w, h);
        throw new FormatException($"--size wants WIDTHxHEIGHT in pixels (at most {maxSide} each), not '{s}'.");
    }
}
