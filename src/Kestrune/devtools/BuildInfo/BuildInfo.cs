using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kestrune.DevTools;

/// <summary>
/// The build label of a run with the developer tools: "Local Build", the package, the app's and the engine's versions
/// and the platform. What does not fit its box is not drawn past it: the label keeps the lines that fit and shows its
/// details button, which opens the whole text in the message dialog "Build Info".
/// </summary>
public sealed class BuildInfo : ScriptBehaviour
{
    public const string DialogTitle = "Build Info";
    public const string LocalBuildLine = "<b>Local Build</b>";
    public const string AppVersionLabel = "App Ver: ";
    public const string EngineVersionLabel = "Engine Ver: ";
    public const string RunningOnFormat = "Running on: {0}";
    public const string DetailsKey = "debug_build_info_details";

    /// <summary>Where the title puts the label: the bottom right corner, clear of its buttons and labels.</summary>
    public static readonly Vector2 TitleCentre = new(960f, 1730f);
    public static readonly Vector2 TitleSize = new(200f, 150f);
    public const float TextHeight = 56f;

    public RichText? Text { get; set; }
    public KSButton? Button { get; set; }

    /// <summary>The whole text (the label may show only its first lines).</summary>
    public string Info { get; private set; } = "";

    public bool IsCut { get; private set; }

    public static string EngineVersion() =>
        string.Create(CultureInfo.InvariantCulture,
            $"Kestrune.Engine {typeof(Application).Assembly.GetName().Version} (.NET {Environment.Version})");

    /// <summary>The label's lines, each ended by a line break.</summary>
    public static string BuildText()
    {
        var text = new StringBuilder();
        text.Append(LocalBuildLine).Append('\n');
        text.Append(GameInfo.PackageIdentifier).Append('\n');
        text.Append(AppVersionLabel).Append(Login.LoginModel.AppVersion()).Append('\n');
        text.Append(EngineVersionLabel).Append(EngineVersion()).Append('\n');
        text.Append(string.Format(CultureInfo.InvariantCulture, RunningOnFormat, Application.Platform)).Append('\n');
        return text.ToString();
    }

    /// <summary>The label on the title of a run with the developer tools; none in a released game.</summary>
    public static BuildInfo? AddToTitle(GameObject root) => DeveloperTools.Enabled ? Build(root, TitleCentre, TitleSize) : null;

    /// <summary>A label whose text fills the top of the box and whose details button sits at its bottom.</summary>
    public static BuildInfo Build(GameObject parent, Vector2 centre, Vector2 size)
    {
        var box = Ui.Rect(parent, "BuildInfo", centre, size);
        var textBox = Ui.Rect(box, "Text", new Vector2(size.X / 2f, (size.Y - 80f) / 2f), new Vector2(size.X, size.Y - 80f));
        var text = textBox.AddComponent<RichText>();
        text.FontSize = Theme.FontSize.Tiny;
        text.Color = Theme.Paper; // it stands on the title's dark floor
        text.Alignment = TextAnchor.UpperRight;
        text.Wrap = true;
        text.RaycastTarget = false;
        var button = Ui.Button(box, "Details", new Vector2(size.X - 70f, size.Y - 36f), new Vector2(140f, 68f), ButtonStyle.Neutral,
            DetailsKey, Theme.FontSize.Tiny);
        button.GameObject.SetActive(false);
        var info = box.AddComponent<BuildInfo>();
        info.Text = text;
        info.Button = button;
        return info;
    }

    protected override void Start()
    {
        Info = BuildText();
        Button?.OnClick.AddListener(ShowDialog);
        Show();
    }

    /// <summary>Shows the text, or as many whole lines as fit with the details button.</summary>
    public void Show()
    {
        if (Text is null) return;
        Text.Value = Info.TrimEnd('\n');
        var lines = Info.TrimEnd('\n').Split('\n');
        int shown = lines.Length;
        while (shown > 1 && !Fits(Text))
        {
            shown--;
            Text.Value = string.Join('\n', lines, 0, shown);
        }
        IsCut = shown < lines.Length || !Fits(Text);
        Button?.GameObject.SetActive(IsCut);
    }

    private static bool Fits(RichText text)
    {
        var box = text.RectTransform.Rect;
        // A line wider than the box wraps; a word wider than the box would run past it.
        return text.GetPreferredHeight(box.Width) <= box.Height + 1f
               && PlainText(text.Value).Split('\n', ' ').All(word => text.GetPreferredSize(word).X <= box.Width + 1f);
    }

    /// <summary>The whole text in the message dialog; the dialog shows plain text, so the bold mark is left out.</summary>
    public void ShowDialog() =>
        Model.DisplaySimpleDialog(DialogTitle, PlainText(Info).TrimEnd('\n'), [], displayReturnButton: true);

    public static string PlainText(string text) => text.Replace("<b>", "", StringComparison.Ordinal).Replace("</b>", "", StringComparison.Ordinal);
}
