using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrune.Protocol;
using Kestrune.UserDatas;

namespace Kestrune.Server.Storage;

/// <summary>
/// The player's server state: one stored JSON text per section of <see cref="UserData"/>, written and
/// read by the shared JSON rules, so that what is stored is exactly what a response carries. Rules
/// read and replace whole sections (a section is never patched in place), and an answer sends the
/// sections a call changed. A state from <see cref="Load"/> reads each section from the call's transaction when it
/// is first asked for: a call touches a few of the 22, and copying all of them out of the database was a third of
/// what a call allocated.
/// </summary>
public sealed class PlayerState
{
    /// <summary>The section keys, in the order of the record.</summary>
    public static readonly IReadOnlyList<string> SectionNames =
    [
        "user", "shop", "decoitem_purchase", "recipes", "items", "decoitems", "placed_decoitems", "shelves",
        "explorations", "exploration_items", "exploration_acts", "events", "markets", "scenarios", "quests",
        "sales_record", "movie_rewards", "delivery_quest", "delivery_quest_orders", "available_present_num",
        "display_item_rank", "package_sales",
    ];

    // Each section by its place in SectionNames (fewer than 32, so a set of them is the bits of a number). A state is
    // made for every call, so it holds arrays and bit sets rather than tables keyed by name.
    private static readonly int SectionCount = SectionNames.Count < 32 ? SectionNames.Count : throw new InvalidOperationException("A set of sections is the bits of a number.");
    private static readonly uint AllSections = (1u << SectionCount) - 1;

    private readonly Db _db;
    private readonly long _accountId;
    // Each section as its stored JSON text; none for a section the account does not have.
    private readonly SectionText?[] _sections;
    private uint _changed;
    // What each changed section held when it was read (or last saved), to tell a set that changed nothing.
    private readonly SectionText?[] _before = new SectionText?[SectionCount];
    // The sections that were read, when not all were: a rule touching another one would see it as absent and
    // could overwrite it, so that is refused.
    private readonly uint _loaded;
    // The sections already taken from the database (or set): the others are read when first asked for.
    private uint _fetched;

    private PlayerState(Db db, long accountId, SectionText?[] sections, uint? loaded = null, bool fetched = true)
    {
        _db = db;
        _accountId = accountId;
        _sections = sections;
        _loaded = loaded ?? AllSections;
        _fetched = fetched ? _loaded : 0;
    }

    /// <summary>The account's state, each section read from this call's transaction when it is first asked for. What a
    /// section reads is what it held when the state was made, as if every section had been read then: another state of
    /// the same account in the call reads what it has not yet read before either of them writes.</summary>
    public static PlayerState Load(Db db, long accountId)
    {
        var state = new PlayerState(db, accountId, new SectionText?[SectionCount], fetched: false);
        db.CallState<CallStates>().States.Add(state);
        return state;
    }

    private const string AllSectionsSql = "SELECT section, json FROM player_sections WHERE account_id = $a;";
    private const string OneSectionSql = "SELECT section, json FROM player_sections WHERE account_id = $a AND section = $s;";

    /// <summary>The states of one call and the sections it has written, by account (a call has one or two).</summary>
    private sealed class CallStates
    {
        public readonly List<PlayerState> States = new(1);
        private readonly List<(long Account, uint Sections)> _written = new(1);

        public uint Written(long accountId)
        {
            foreach (var (account, sections) in _written)
            {
                if (account == accountId) return sections;
            }
            return 0;
        }

        public void AddWritten(long accountId, uint sections)
        {
            for (var i = 0; i < _written.Count; i++)
            {
                if (_written[i].Account != accountId) continue;
                _written[i] = (accountId, _written[i].Sections | sections);
                return;
            }
            _written.Add((accountId, sections));
        }
    }

    // A lazy state's read of its sections: the statement's arguments and the row's reader, made once a state.
    private (string Name, object? Value)[]? _fetchArgs;
    private TextRow? _fetchRow;
    // The sections the row reader fills in (those not read yet, of those asked for).
    private uint _fetching;

    /// <summary>Reads the section at <paramref name="index"/> if it was not read yet.</summary>
    private void Fetch(int index)
    {
        var bit = 1u << index;
        if ((_fetched & bit) != 0) return;
        Read(OneSectionSql, bit, SectionNames[index]);
    }

    /// <summary>Reads every section not read yet, in one statement.</summary>
    private void FetchAll()
    {
        var missing = _loaded & ~_fetched;
        if (missing != 0) Read(AllSectionsSql, missing, null);
    }

    private void Read(string sql, uint sections, string? section)
    {
        CheckFetch(sections);
        _fetchRow ??= FillFetched;
        _fetching = sections;
        if (section is null)
        {
            _db.QueryTextsNotWritten(sql, _fetchRow, ("$a", _accountId));
        }
        else
        {
            _fetchArgs ??= [("$a", _accountId), ("$s", null)];
            _fetchArgs[1] = ("$s", section);
            _db.QueryTextsNotWritten(sql, _fetchRow, _fetchArgs);
        }
        _fetched |= sections;
    }

    private void FillFetched(ReadOnlySpan<byte> name, ReadOnlySpan<byte> json)
    {
        if (IndexOf(name) is var index and >= 0 && (_fetching & (1u << index)) != 0) _sections[index] = new SectionText(json.ToArray());
    }

    // Beside the writer the call's own writes are kept for later, so its snapshot still holds what they replace: a
    // section the call has written is not read there (the call runs in the writer instead, as for any read of what it
    // wrote). Any other section holds in the snapshot what the writer will find.
    private void CheckFetch(uint sections)
    {
        if (_db.Ended) throw new InvalidOperationException("A section of the player state was asked for after its transaction ended.");
        if (!_db.SeesOwnWrites && (_db.CallState<CallStates>().Written(_accountId) & sections) != 0)
            throw new SpeculationAbandoned("a read of player_sections after writing it");
    }

    /// <summary>The sections a statement reads (section, json), each at its place; a name that is no section is left out.</summary>
    private static SectionText?[] ReadSections(Db db, string sql, params (string Name, object? Value)[] args)
    {
        var sections = new SectionText?[SectionCount];
        db.QueryTexts(sql, (name, json) =>
        {
            if (IndexOf(name) is var index and >= 0) sections[index] = new SectionText(json.ToArray());
        }, args);
        return sections;
    }

    /// <summary>Reads only the named sections; reading or replacing any other one of this state throws.</summary>
    public static PlayerState LoadOnly(Db db, long accountId, params string[] sections)
    {
        var loaded = 0u;
        var args = new (string Name, object? Value)[sections.Length + 1];
        args[0] = ("$a", accountId);
        for (var i = 0; i < sections.Length; i++)
        {
            loaded |= 1u << Require(sections[i]);
            args[i + 1] = (SectionParameter(i), sections[i]);
        }
        return new PlayerState(db, accountId, ReadSections(db, LoadOnlySql(sections.Length), args), loaded);
    }

    // The statement and parameter names of a partial read, by the number of sections (the same text each time, so
    // that the connection's prepared statement is found again). One key lookup a section: an IN list of parameters
    // would build a temporary index of its values on every run.
    private static readonly string[] SectionParameters = SectionNames.Select((_, i) => "$s" + i).ToArray();
    private static readonly string[] LoadOnlySqls = SectionNames.Select((_, i) => BuildLoadOnlySql(i + 1)).ToArray();

    private static string SectionParameter(int index) => index < SectionParameters.Length ? SectionParameters[index] : "$s" + index;

    private static string LoadOnlySql(int count) => count >= 1 && count <= LoadOnlySqls.Length ? LoadOnlySqls[count - 1] : BuildLoadOnlySql(count);

    private static string BuildLoadOnlySql(int count) => count == 0
        ? "SELECT section, json FROM player_sections WHERE account_id = $a AND 0;"
        : string.Join(" UNION ALL ", Enumerable.Range(0, count).Select(i =>
            "SELECT section, json FROM player_sections WHERE account_id = $a AND section = " + SectionParameter(i))) + ";";

    /// <summary>A new account's state: every section of <paramref name="initial"/> is stored.</summary>
    public static PlayerState Create(Db db, long accountId, UserData initial)
    {
        var state = new PlayerState(db, accountId, new SectionText?[SectionCount]);
        var node = JsonSerializer.SerializeToNode(initial, KestruneJson.Options) as JsonObject
            ?? throw new InvalidOperationException("user_data must write as an object");
        foreach (var name in SectionNames)
        {
            if (node[name] is { } section) state.SetText(name, section.ToJsonString(KestruneJson.Options));
        }
        state.Save();
        return state;
    }

    public User? User { get => Get<User>("user"); set => Set("user", value); }
    public Shop? Shop { get => Get<Shop>("shop"); set => Set("shop", value); }
    public List<Item>? Items { get => Get<List<Item>>("items"); set => Set("items", value); }
    public List<UserOwnedDecorationData>? DecoItems { get => Get<List<UserOwnedDecorationData>>("decoitems"); set => Set("decoitems", value); }
    public List<DecoItemData>? PlacedDecoItems { get => Get<List<DecoItemData>>("placed_decoitems"); set => Set("placed_decoitems", value); }
    public List<Shelf>? Shelves { get => Get<List<Shelf>>("shelves"); set => Set("shelves", value); }
    public List<Quest>? Quests { get => Get<List<Quest>>("quests"); set => Set("quests", value); }
    public List<Event>? Events { get => Get<List<Event>>("events"); set => Set("events", value); }
    public SaleRecord? SalesRecord { get => Get<SaleRecord>("sales_record"); set => Set("sales_record", value); }
    public DisplayItemRank? DisplayItemRank { get => Get<DisplayItemRank>("display_item_rank"); set => Set("display_item_rank", value); }

    /// <summary>Reads one section; none when the account has none stored. Each read is the caller's own: changing
    /// what it returns changes nothing stored until it is set.</summary>
    public T? Get<T>(string section) where T : class
    {
        var index = RequireLoaded(section);
        Fetch(index);
        if (_sections[index] is not { } json) return null;
        // A call's rules read the same sections again and again (the quests once for every count they move): the text
        // is read into records once, and each later read gets a copy as good as a fresh one.
        if (SectionCopy<T>.Copy is not { } copy) return Deserialize<T>(json);
        if (_read[index] is T read) return copy(read);
        var value = Deserialize<T>(json);
        _read[index] = value;
        return copy(value);
    }

    private static T Deserialize<T>(SectionText json)
    {
        var value = PlainRecords.Deserialize<T>(json.Utf8, out var plain);
        // Read plainly, the text was one whole value without a null entry: what the answer would check it for.
        if (plain) json.MarkWellFormed();
        return value;
    }

    // The sections read into records since they were last set, kept only where a copy is cheap and independent.
    private readonly object?[] _read = new object?[SectionCount];

    /// <summary>
    /// How a kept section is handed out again: a record whose members cannot change after it is read (init-only
    /// members of plain values) as it is, a list of such records as a new list of them (the list is the caller's to
    /// change, the records cannot be); none for anything else, which is read afresh every time.
    /// </summary>
    private static class SectionCopy<T>
    {
        public static readonly Func<T, T>? Copy = Create();

        private static Func<T, T>? Create()
        {
            var type = typeof(T);
            if (IsUnchangeable(type)) return value => value;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsUnchangeable(type.GetGenericArguments()[0]))
            {
                return (Func<T, T>)typeof(PlayerState).GetMethod(nameof(CopyList), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                    .MakeGenericMethod(type.GetGenericArguments()[0]).CreateDelegate(typeof(Func<T, T>));
            }
            return null;
        }
    }

    private static List<TItem> CopyList<TItem>(List<TItem> list) => new(list);

    /// <summary>A sealed class whose every stored member is a plain value (number, flag, text, enumeration, moment)
    /// that is only set when it is made.</summary>
    private static bool IsUnchangeable(Type type)
    {
        if (!type.IsClass || !type.IsSealed) return false;
        const System.Reflection.BindingFlags Instance = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var field in type.GetFields(Instance))
        {
            var valueType = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
            if (!field.IsInitOnly || !(valueType.IsPrimitive || valueType.IsEnum || valueType == typeof(string) || valueType == typeof(decimal) || valueType == typeof(DateTime))) return false;
        }
        // A setter writes a field, which is read-only above unless the setter is one that only runs while it is made.
        return type.GetProperties(Instance).All(p => p.SetMethod is null
            || p.SetMethod.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit)));
    }

    /// <summary>One section's text as its UTF-8; false when the account has none.</summary>
    public bool TryStoredUtf8(string section, out ReadOnlySpan<byte> utf8)
    {
        var index = RequireLoaded(section);
        Fetch(index);
        if (_sections[index] is not { } text)
        {
            utf8 = default;
            return false;
        }
        utf8 = text.Utf8;
        return true;
    }

    /// <summary>Replaces one section whole; none removes it.</summary>
    public void Set<T>(string section, T? value)
    {
        var index = RequireLoaded(section);
        if (value is null)
        {
            SetText(index, null);
            return;
        }
        // Written as UTF-8, the form the database, the answer and the next read take it in.
        var utf8 = PlainRecords.SerializeToUtf8Bytes(value);
        SetText(index, new SectionText(utf8, SectionWrite.KnownWellFormed(value, utf8)));
        // A rule that reads back what a rule of the same call set (the shelves, the items and the quests, a third of
        // their reads) gets the records it set, where reading their text would give records equal in every member.
        if (SectionWrite.RoundTripCopy<T>.Copy is { } keep && keep(value) is { } kept) _read[index] = kept;
    }

    public int? AvailablePresentNum
    {
        get => int.TryParse(FetchedText(RequireLoaded("available_present_num"))?.String, System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
        set => SetText("available_present_num", value?.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private SectionText? FetchedText(int index)
    {
        Fetch(index);
        return _sections[index];
    }

    public bool HasChanges => _changed != 0;

    /// <summary>Writes the changed sections (a section set to the text it had is left as it is stored).</summary>
    public void Save()
    {
        if (_changed == 0) return;
        var calls = _db.CallState<CallStates>();
        // Another state of this account reads what it has not read yet now, before these writes (as if it had read
        // every section when it was made).
        foreach (var other in calls.States)
        {
            if (!ReferenceEquals(other, this) && other._accountId == _accountId) other.FetchAll();
        }
        for (var index = 0; index < SectionCount; index++)
        {
            if ((_changed & (1u << index)) == 0) continue;
            var (name, json) = (SectionNames[index], _sections[index]);
            if (SectionText.Same(_before[index], json)) continue;
            calls.AddWritten(_accountId, 1u << index);
            if (json is not null)
            {
                _db.Write(
                    """
                    INSERT INTO player_sections (account_id, section, json) VALUES ($a, $s, $j)
                    ON CONFLICT(account_id, section) DO UPDATE SET json = excluded.json;
                    """,
                    ("$a", _accountId), ("$s", name), ("$j", json));
            }
            else
            {
                _db.Write("DELETE FROM player_sections WHERE account_id = $a AND section = $s;", ("$a", _accountId), ("$s", name));
            }
        }
        _changed = 0;
        Array.Clear(_before);
    }

    /// <summary>Every stored section, as a response's <c>user_data</c>.</summary>
    public UserData All()
    {
        if (_loaded != AllSections) throw new InvalidOperationException("Only some sections of the player state were read.");
        FetchAll();
        return Build(SectionNames);
    }

    /// <summary>
    /// Every stored section of the account as its stored UTF-8 text, written as a <c>user_data</c> without reading the
    /// records (the text was written by the same JSON rules, so the bytes are those <see cref="All"/> writes), read
    /// straight from the database without a player state.
    /// </summary>
    public static StoredUserData LoadAllAsStored(Db db, long accountId)
    {
        return new StoredUserData(ReadSections(db, AllSectionsSql, ("$a", accountId)));
    }

    /// <summary>
    /// Only the named sections (those that are stored) as their texts, for an answer's <c>user_data</c>
    /// (<see cref="StoredUserData.WriteAnswer"/>): the bytes <see cref="Only"/>'s records write, without reading them.
    /// Nothing changes the texts it holds once taken (a set section gets a new text).
    /// </summary>
    public StoredUserData Stored(params string[] sections)
    {
        var texts = new SectionText?[SectionCount];
        foreach (var name in sections)
        {
            var index = RequireLoaded(name);
            texts[index] = FetchedText(index);
        }
        return new StoredUserData(texts);
    }

    private static readonly Dictionary<string, int> SectionIndex = SectionNames.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i, StringComparer.Ordinal);
    private static readonly byte[][] SectionNamesUtf8 = [.. SectionNames.Select(Encoding.UTF8.GetBytes)];

    /// <summary>The place of the section named by <paramref name="utf8"/>; -1 for a name that is no section.</summary>
    private static int IndexOf(ReadOnlySpan<byte> utf8)
    {
        for (var i = 0; i < SectionNamesUtf8.Length; i++)
        {
            if (utf8.SequenceEqual(SectionNamesUtf8[i])) return i;
        }
        return -1;
    }

    /// <summary>Only the named sections (those that are stored).</summary>
    public UserData Only(params string[] sections)
    {
        foreach (var s in sections) Fetch(RequireLoaded(s));
        return Build(sections);
    }

    private UserData Build(IReadOnlyList<string> names)
    {
        var json = new ArrayBufferWriter<byte>(4096);
        json.Write("{"u8);
        var first = true;
        foreach (var name in names)
        {
            var index = SectionIndex[name];
            if (_sections[index] is not { } section) continue;
            if (!first) json.Write(","u8);
            first = false;
            json.Write("\""u8);
            json.Write(SectionNamesUtf8[index]);
            json.Write("\":"u8);
            json.Write(section.Utf8);
        }
        json.Write("}"u8);
        return KestruneJson.Deserialize<UserData>(json.WrittenSpan);
    }

    private void SetText(string name, string? json) => SetText(RequireLoaded(name), json is null ? null : new SectionText(json));

    private void SetText(int index, SectionText? json)
    {
        // What it held is read first, so that a set to the same text writes nothing.
        Fetch(index);
        var bit = 1u << index;
        if ((_changed & bit) == 0) _before[index] = _sections[index];
        _sections[index] = json;
        _read[index] = null;
        _changed |= bit;
    }

    /// <summary>The section's place; it must be one this state read.</summary>
    private int RequireLoaded(string section)
    {
        var index = Require(section);
        if ((_loaded & (1u << index)) == 0)
            throw new InvalidOperationException($"The section \"{section}\" was not read into this player state.");
        return index;
    }

    private static int Require(string section) =>
        SectionIndex.TryGetValue(section, out var index) ? index : throw new ArgumentException($"\"{section}\" is no section of the player state.", nameof(section));
}

/// <summary>
/// A section's JSON text: as the database hands it out (UTF-8, read into records without a detour through a string),
/// or as it was last set; each form is made from the other only when it is asked for.
/// </summary>
internal sealed class SectionText
{
    private byte[]? _utf8;
    private string? _string;

    public SectionText(byte[] utf8) => _utf8 = utf8;

    /// <param name="wellFormed">The text is known to be what <see cref="StoredUserDataConverter"/> checks an answer's
    /// section for (written by the JSON rules from a value, no list with a null entry).</param>
    public SectionText(byte[] utf8, bool wellFormed)
    {
        _utf8 = utf8;
        WellFormed = wellFormed;
    }

    /// <summary>Whether the text needs no check before it goes out raw: texts read from the file are checked unless
    /// they were read plainly (<see cref="PlainRecords"/>).</summary>
    public bool WellFormed { get; private set; }

    public void MarkWellFormed() => WellFormed = true;

    public SectionText(string text) => _string = text;

    public string String => _string ??= Encoding.UTF8.GetString(_utf8!);

    public ReadOnlySpan<byte> Utf8 => _utf8 ??= Encoding.UTF8.GetBytes(_string!);

    /// <summary>About the bytes it holds (either form's).</summary>
    public long Length => _utf8?.Length ?? _string!.Length;

    /// <summary>Whether two texts (none for an absent section) are the same.</summary>
    public static bool Same(SectionText? a, SectionText? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a._string is not null && b._string is not null) return string.Equals(a._string, b._string, StringComparison.Ordinal);
        return a.Utf8.SequenceEqual(b.Utf8);
    }
}

/// <summary>What a section set from a value is known to be, so that neither its check nor a read of it is done again.</summary>
internal static class SectionWrite
{
    /// <summary>
    /// Whether <paramref name="utf8"/>, the JSON rules' text of <paramref name="value"/>, is one whole JSON value (the
    /// writer makes no other) with no null entry directly in a list: anything but a list, or a list of records (each
    /// written as an object) that holds no null.
    /// </summary>
    public static bool KnownWellFormed(object value, ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty || utf8[0] != (byte)'[') return true;
        if (value is not System.Collections.IList list || !EntriesAreObjects(value.GetType())) return false;
        foreach (var entry in list)
        {
            if (entry is null) return false;
        }
        return true;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ObjectEntries = new();

    // A list type whose entries the JSON rules write as objects, never as null unless the entry is none.
    private static bool EntriesAreObjects(Type listType) => ObjectEntries.GetOrAdd(listType, static type =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
        && type.GetGenericArguments()[0] is { IsClass: true } entry
        && KestruneJson.Options.GetTypeInfo(entry).Kind == System.Text.Json.Serialization.Metadata.JsonTypeInfoKind.Object);

    /// <summary>
    /// How a set value is kept as the section's records for a later read in the call: a record whose text reads back
    /// into a record equal in every member (<see cref="RoundTrips"/>) as it is, a list of such records as a new list of
    /// them (the caller may still change its own list); none for anything else, whose next read reads its text.
    /// </summary>
    public static class RoundTripCopy<T>
    {
        public static readonly Func<T, object?>? Copy = Create();

        private static Func<T, object?>? Create()
        {
            var type = typeof(T);
            if (RoundTrips(type)) return value => value!.GetType() == type ? value : null;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && RoundTrips(type.GetGenericArguments()[0]))
            {
                return (Func<T, object?>)typeof(SectionWrite).GetMethod(nameof(CopyList), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                    .MakeGenericMethod(type.GetGenericArguments()[0]).CreateDelegate(typeof(Func<T, object?>));
            }
            return null;
        }
    }

    private static object? CopyList<TItem>(List<TItem> list) where TItem : class
    {
        if (list.GetType() != typeof(List<TItem>)) return null;
        foreach (var entry in list)
        {
            // A null entry reads back as none or fails the read: the text is read instead.
            if (entry is null || entry.GetType() != typeof(TItem)) return null;
        }
        return new List<TItem>(list);
    }

    /// <summary>Whether every record of <paramref name="type"/> reads back from its text into a record equal in every
    /// member (<see cref="PlainRecords.Plain"/>).</summary>
    internal static bool RoundTrips(Type type) => PlainRecords.Plain(type, roundTrip: true);
}
