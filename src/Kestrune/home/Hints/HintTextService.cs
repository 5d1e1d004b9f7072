using System.Globalization;

namespace Kestrune.Home;

/// <summary>
/// The hints' wording, read from the texts under keys that say what they belong to: "hint_{topic}_{n}" (topics
/// exploration, market, alchemy, display, quest, reward; "hint_exploration_end_{n}" and "hint_exploration_start_{n}")
/// is one page of a default hint, and "hint_event_{requirement}_{set}_{page}" one page of an event hint's set. The
/// texts are read once and kept until the texts are replaced.
/// </summary>
public static class HintTextService
{
    public const string HintPrefix = "hint";
    public const string EventHintPrefix = "hint_event";

    private static List<HintService.Hint>? _defaultHints;
    private static List<EventHintText>? _eventHints;

    /// <summary>How often the texts were dropped for a new store.</summary>
    public static int ResetCount { get; private set; }

    /// <summary>The random source of the picks; the shared one unless a test gives its own.</summary>
    public static IRandomValueProvider? Random { get; set; }

    [ResetOnRun]
    internal static void ResetRunState()
    {
        ResetCount = 0;
        _defaultHints = null;
        _eventHints = null;
        Random = null;
    }

    /// <summary>One page set of an event hint: the pages of one requirement and set, in page order.</summary>
    public sealed class EventHintText(int eventHintRequirementId, int setId)
    {
        private readonly List<(int Page, string Text)> _texts = [];
        private string[] _sorted = [];

        public int EventHintRequirementId { get; } = eventHintRequirementId;
        public int SetId { get; } = setId;
        public IReadOnlyList<string> Texts => _sorted;

        public void Add(int page, string text)
        {
            _texts.Add((page, text));
            // A stable sort: pages of one number keep their arrival order.
            _sorted = _texts.OrderBy(t => t.Page).Select(t => t.Text).ToArray();
        }
    }

    /// <summary>Drops the texts taken from the old store so the next use takes them from the new one.</summary>
    public static void ResetLocalizationValues()
    {
        ResetCount++;
        _defaultHints = null;
        _eventHints = null;
    }

    public static HintService.Hint GetHintRandomized(HintService.Type hintType)
    {
        if (hintType == HintService.Type.Event)
        {
            throw new InvalidOperationException("Call GetRandomEventHint() instead");
        }
        _defaultHints ??= GenerateDefaultHints();
        var candidates = _defaultHints.Where(h => h.Type == hintType).ToList();
        if (candidates.Count == 0)
        {
            throw new InvalidOperationException($"no hint text of type {hintType}");
        }
        return RandomUtils.Pick(candidates, Random);
    }

    public static HintService.Hint? GetEventHintRandomized(int eventHintRequirementId)
    {
        _eventHints ??= GenerateEventHintTexts();
        var sets = _eventHints.Where(e => e.EventHintRequirementId == eventHintRequirementId).ToList();
        if (sets.Count == 0)
        {
            return null;
        }
        var set = RandomUtils.Pick(sets, Random);
        return new HintService.Hint(HintService.Type.Event, set.SetId, set.Texts, eventHintRequirementId);
    }

    private static IEnumerable<KeyValuePair<string, string>> Entries() =>
        Localization.Instance?.EntriesInFileOrder ?? [];

    private static List<HintService.Hint> GenerateDefaultHints()
    {
        var hints = new List<HintService.Hint>();
        foreach (var (key, value) in Entries())
        {
            if (!key.StartsWith(HintPrefix, StringComparison.Ordinal) || key.StartsWith(EventHintPrefix, StringComparison.Ordinal))
            {
                continue;
            }
            var (type, number) = ParseKey(key);
            hints.Add(new HintService.Hint(type, number, [TextProvider.Default.ReplaceMacros(value)], null));
        }
        return hints;
    }

    /// <summary>The type and number of a default hint's key; a key of another form throws.</summary>
    public static (HintService.Type Type, int Number) ParseKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var parts = key.Split('_');
        if (parts[0] != HintPrefix)
        {
            throw new InvalidOperationException("invalid hint key: " + key);
        }
        string? Part(int index) => index < parts.Length ? parts[index] : null;
        var (type, numberPart) = Part(1) switch
        {
            "exploration" => Part(2) switch
            {
                "end" => (HintService.Type.ExplorationEnd, Part(3)),
                "start" => (HintService.Type.ExplorationStart, Part(3)),
                _ => (HintService.Type.Exploration, Part(2)),
            },
            "market" => (HintService.Type.Market, Part(2)),
            "alchemy" => (HintService.Type.Alchemy, Part(2)),
            "display" => (HintService.Type.Display, Part(2)),
            "quest" => (HintService.Type.Quest, Part(2)),
            "reward" => (HintService.Type.Reward, Part(2)),
            _ => throw new ArgumentOutOfRangeException(nameof(key), key, "unknown hint topic"),
        };
        if (!int.TryParse(numberPart, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            throw new FormatException("invalid hint key: " + key);
        }
        return (type, number);
    }

    private static List<EventHintText> GenerateEventHintTexts()
    {
        var sets = new List<EventHintText>();
        foreach (var (key, value) in Entries())
        {
            if (!key.StartsWith(EventHintPrefix, StringComparison.Ordinal))
            {
                continue;
            }
            var parts = key.Split('_');
            if (parts.Length < 5
                || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var requirement)
                || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var setId)
                || !int.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out var page))
            {
                throw new FormatException("invalid hint key: " + key);
            }
            var set = sets.FirstOrDefault(s => s.EventHintRequirementId == requirement && s.SetId == setId);
            if (set is null)
            {
                set = new EventHintText(requirement, setId);
                sets.Add(set);
            }
            set.Add(page, TextProvider.Default.ReplaceMacros(value));
        }
        return sets;
    }
}
