namespace Kestrune;

/// <summary>Keeps a text showing the current value of its key: applied when made, again whenever the texts
/// store is replaced (read from the cache, downloaded, reloaded) or the device language changes, and on the
/// persistent canvas's re-apply. A text too long for its box is shrunk (down to <see cref="MinFontScale"/>
/// of its size) instead of being cut.</summary>
public sealed class TextLabel : ScriptBehaviour, ILocalizedText
{
    public const float DefaultMinFontScale = 0.6f;

    private Action? _onReload;
    private Localization? _appliedStore;
    private LanguageType _appliedLanguage;
    private bool _applied;
    private string _key = "";
    private object?[] _args = [];
    private float _baseFontSize;
    private (string Value, float Width, float Height, float Size, bool Bold, bool Wrap) _fitted;

    public Text? Target { get; set; }

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            Apply();
        }
    }

    /// <summary>Shown while the key has no text (for example before the first texts arrive).</summary>
    public string? Fallback { get; set; }

    /// <summary>Fills the text's placeholders ({0}, {1}, ...); none by default.</summary>
    public IReadOnlyList<object?> Args => _args;

    public bool FitToBox { get; set; } = true;

    public float MinFontScale { get; set; } = DefaultMinFontScale;

    // Asked twice a frame for every label: the object's text is looked up once and kept while it lives (texts are
    // added after the ones before them, so a living one stays the first).
    private Text? Label => Target ?? (_ownText is { IsDestroyed: false } own ? own : _ownText = GetComponent<Text>());

    private Text? _ownText;

    protected override void Awake()
    {
        _onReload = Apply;
        GameDataHooks.LocalizationReloaded += _onReload;
    }

    protected override void OnEnable() => Apply();

    /// <summary>Sets the placeholders' values and shows the text filled in.</summary>
    public void SetArgs(params object?[] args)
    {
        _args = args ?? [];
        Apply();
    }

    public void ForceUpdate() => Apply();

    protected override void LateUpdate()
    {
        // Drawing follows the late update, so a store that arrived during this frame is on screen in this frame.
        if (!_applied || !ReferenceEquals(_appliedStore, Localization.Instance) || _appliedLanguage != LanguageOfThisFrame())
        {
            Apply();
        }
        Fit();
    }

    // Every label checks the device language every frame; it is read from the system once a frame for all of them.
    private static int s_languageFrame = -1;
    private static LanguageType s_language;

    [ResetOnRun]
    private static void ResetRunState() => s_languageFrame = -1;

    private static LanguageType LanguageOfThisFrame()
    {
        if (s_languageFrame != Time.FrameCount)
        {
            s_languageFrame = Time.FrameCount;
            s_language = GameDataHooks.DeviceLanguage();
        }
        return s_language;
    }

    public void Apply()
    {
        if (Label is not { } text)
        {
            return;
        }
        _appliedStore = Localization.Instance;
        _appliedLanguage = GameDataHooks.DeviceLanguage();
        _applied = true;
        string value = Texts.Get(_key, Fallback);
        text.Value = _args.Length == 0 ? value : Localization.SafeFormat(value, _args);
        Fit();
    }

    private void Fit()
    {
        if (!FitToBox || Label is not { } text)
        {
            return;
        }
        if (_baseFontSize <= 0f)
        {
            _baseFontSize = text.FontSize;
        }
        var rect = text.RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        // Bold and wrapping change the measure, and builders set them after making the label.
        var key = (text.Value, rect.Width, rect.Height, _baseFontSize, text.Bold, text.Wrap);
        if (key == _fitted)
        {
            return;
        }
        _fitted = key;
        ShrinkToBox(text, _baseFontSize, MinFontScale);
    }

    /// <summary>Sets <paramref name="text"/> at <paramref name="size"/>, or smaller (down to <paramref name="minScale"/>
    /// of it) where its value would not fit its box: for texts a screen fills itself, such as item names.</summary>
    public static void ShrinkToBox(Text text, float size, float minScale = DefaultMinFontScale)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rect = text.RectTransform.Rect;
        float min = size * minScale;
        text.FontSize = size;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        while (size > min && !Fits(text, rect.Width, rect.Height))
        {
            size = MathF.Max(min, size - 2f);
            text.FontSize = size;
        }
    }

    /// <summary>Whether <paramref name="text"/> fits its box at its current size: on one line across its width, or
    /// wrapped within its height with no word wider than the box.</summary>
    public static bool FitsBox(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rect = text.RectTransform.Rect;
        return Fits(text, rect.Width, rect.Height);
    }

    private static bool Fits(Text text, float width, float height) =>
        text.Wrap
            ? text.GetPreferredHeight(width) <= height + 0.5f && !HasLongWord(text, width)
            : text.GetPreferredWidth() <= width + 0.5f;

    // Latin words wrap only at spaces, so one word wider than the box would be cut; Japanese wraps anywhere.
    private static bool HasLongWord(Text text, float width)
    {
        // Word by word on the text itself: measuring each word through the label (setting it as the label's text and
        // back) laid the label out twice a word.
        var rest = text.Value.AsSpan();
        while (rest.Length > 0)
        {
            var end = rest.IndexOfAny(' ', '\n');
            var word = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (word.Length > 0 && !word.ContainsAnyInRange('\u2E80', '\uFFFF') && text.MeasureLineWidth(word) > width + 0.5f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Changes the base size the label fits from (the size it shows when the text fits).</summary>
    public void SetFontSize(float size)
    {
        _baseFontSize = size;
        _fitted = default;
        Fit();
    }

    protected override void OnDestroy()
    {
        if (_onReload is not null)
        {
            GameDataHooks.LocalizationReloaded -= _onReload;
        }
    }
}
