/*
 * Compares two ways of producing the same answer: section texts copied from the store, and records
 * loaded from those texts and serialized again. Tests that need an account register one through
 * the signed client, then edit its sections through PlayerState or plain SQL in the running
 * server's database. They either log in over HTTP or call StoredUserData.WriteAnswer directly, and
 * rebuild the expected bytes with PlayerState and KestruneJson. Filled supplies section values by
 * reflection, so that a member lost or written differently shows up in the comparison. The harness
 * and client are set up before each test, and the client's clock must be synced again after the
 * server time is moved.
 */
using System.Collections;
using System.Reflection;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;

namespace Kestrune.Server.Tests;

/// <summary>
/// The login and the answers of the game's calls send the player's sections as they are stored; an answer must be the
/// very bytes the records would write, whatever the sections hold, and the login's write must leave the sections it
/// does not read as they were.
/// </summary>
public sealed class LoginAnswerTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test body; each test
    /// case gets its own instance and so its own server.
    /// </summary>
    private ServerHarness _h = null!;
    private GameClient _client = null!;

    /// <summary>
    /// The order matters: the server time is fixed first, because SyncClockAsync learns the offset
    /// the client signs with. Synced before the time was set, the client would sign later requests
    /// at the wrong moment.
    /// </summary>
    public async Task InitializeAsync()
    {
        _h = await ServerHarness.StartAsync();
        await _h.SetServerTimeAsync(ServerHarness.NoonInJapan);
        _client = new GameClient(_h);
        await _client.SyncClockAsync();
    }

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// Sets of section names to leave out: none, all but the user, and a mix. The stored-answer
    /// test also uses each set's length as the seed for Filled, so its passes store different
    /// numbers as well as different gaps.
    /// </summary>
    private static readonly string[][] MissingSectionsTable =
    [
        [],
        // Everything but the user, which a login needs.
        [.. PlayerState.SectionNames.Where(s => s != "user")],
        ["shop", "items", "quests", "movie_rewards", "available_present_num", "package_sales"],
    ];

    public static TheoryData<string[]> MissingSections => new(MissingSectionsTable);

    /// <summary>
    /// One run per set of missing sections. It overwrites the new account's state, logs in three
    /// times (first of the day, same day again, next day) and checks both the answer bytes and what
    /// each login left in the store.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingSections))]
    public async Task The_login_answer_is_byte_for_byte_what_the_records_write(string[] missing)
    {
        var session = (await _client.RegisterAsync()).session_id!;
        await EditStateAsync(session, state =>
        {
            foreach (var name in PlayerState.SectionNames)
            {
                // The present count is a plain number with its own property, so it does not go
                // through Set as the other sections do. A name in the missing set is given null in
                // both branches.
                if (name == "available_present_num") state.AvailablePresentNum = missing.Contains(name) ? null : 37;
                else state.Set<object>(name, missing.Contains(name) ? null : Filled(SectionType(name), 1));
            }
        });
        // Taken after the edit and before the login, so that any difference found later comes from
        // the login itself.
        var before = await StoredTextsAsync(session);

        var login = KestruneJson.Serialize(new UserLoginRequest(GameClient.AppVersion, "Desktop", "Linux 6.1") { session_id = session });
        var (http, body) = await _client.PostSignedAsync(HttpApiEndpoint.UserLogin, login);

        Assert.Equal(200, http);
        var parsed = KestruneJson.Deserialize<UserLoginResponse>(body);
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(parsed));
        // The state is loaded after the login, so it includes what the login wrote. common_param,
        // loginbonuses and information_updated_at are borrowed from the answer because the stored
        // sections do not hold them. For those three the comparison proves only that they
        // serialize back to the same bytes; user_data is the part checked independently.
        var throughRecords = await _h.Server.Services.Database.ReadAsync(db => KestruneJson.Serialize(new UserLoginResponse
        {
            common_param = parsed.common_param,
            user_data = PlayerState.Load(db, AccountId(db, session)).All(),
            loginbonuses = parsed.loginbonuses,
            information_updated_at = parsed.information_updated_at,
        }));
        Assert.Equal(throughRecords, body);

        // A new day's login counts the day and starts the day's videos and quests again; every other section,
        // stored or missing, is as it was.
        string[] dayStarts = ["user", "movie_rewards", "quests"];
        var after = await StoredTextsAsync(session);
        // Compares names and texts together, so a section that was missing before must still have
        // no entry afterwards, and a stored one must keep its exact text rather than an equivalent
        // one.
        Assert.Equal(before.Where(s => !dayStarts.Contains(s.Key)), after.Where(s => !dayStarts.Contains(s.Key)));
        Assert.Equal(KestruneJson.Deserialize<User>(before["user"]).login_days + 1, parsed.user_data!.user!.login_days);
        // The text Filled gives to strings has quotes, markup characters, a backslash, non-ASCII
        // letters and a control character; reading it back unchanged shows the escaping held from
        // store to answer.
        Assert.Equal("ñ\"<&>'\\ 店 \u0001", parsed.user_data.user.user_code);

        // A later login of the same day counts nothing and writes no section (the day's first login started the day's
        // videos and quests): videos of an earlier day stored since stay until the next day's first login. Its answer
        // is the same bytes.
        await EditStateAsync(session, state => state.Set<object>("movie_rewards", Filled(SectionType("movie_rewards"), 1)));
        // Snapshot after the videos are filled again. The second login must leave every text equal
        // to this one, and the next day's login must change the videos in it.
        var beforeSecond = await StoredTextsAsync(session);
        var second = await LoginAsync(session, "Linux 6.2");
        Assert.Equal(beforeSecond, await StoredTextsAsync(session));
        Assert.Equal(parsed.user_data.user.login_days, second.user_data!.user!.login_days);

        // Moving the server a day ahead makes the next login a new day's first. The client has to
        // sync again, or it would sign with yesterday's offset.
        await _h.SetServerTimeAsync(ServerHarness.NoonInJapan.AddDays(1));
        await _client.SyncClockAsync();
        var nextDay = await LoginAsync(session, "Linux 6.2");
        var afterNextDay = await StoredTextsAsync(session);
        Assert.NotEqual(beforeSecond["movie_rewards"], afterNextDay["movie_rewards"]);
        // Counted from the first login's value: the same-day login added nothing, so two days of
        // logins give exactly one more.
        Assert.Equal(parsed.user_data.user.login_days + 1, nextDay.user_data!.user!.login_days);
    }

    /// <summary>Answers of the game's calls and the sections they send, their other members set as the server sets them.</summary>
    public static TheoryData<string, string[]> StoredAnswers => new()
    {
        { "sale", new[] { "user", "shop", "shelves", "quests", "sales_record", "display_item_rank" } },
        { "craft", new[] { "user", "items", "recipes", "quests", "shelves" } },
        { "purchase", new[] { "user", "items", "markets" } },
        { "quests", PlayerState.SectionNames.ToArray() },
        { "exploration", new[] { "explorations", "exploration_items", "exploration_acts", "items", "available_present_num", "package_sales" } },
        { "update", Array.Empty<string>() },
    };

    /// <summary>
    /// Builds a new object at each call. The test needs two equal answers of one kind, one to
    /// receive records and one whose user_data stays unset, so a shared instance would mix them.
    /// The last arm serves "update", the kind that sends no sections.
    /// </summary>
    private static BaseResponse AnswerOf(string kind) => kind switch
    {
        "sale" => new ShopSaleResponse(null, 1_234, 56, new UnlockedContent()),
        "craft" => new AlchemizeResponse { item_rate = 3, is_mastered = true },
        "purchase" => new MarketItemPurchaseResponse { market_item = (Kestrune.Masterdata.MarketItemApiData)Filled(typeof(Kestrune.Masterdata.MarketItemApiData), 2) },
        "quests" => new QuestRewardReceiveResponse { rewards = (Reward)Filled(typeof(Reward), 3), unlock = new UnlockedContent { unlock_quest_ids = [4, 5] } },
        "exploration" => new ExplorationCompleteResponse { get_items = [new ExplorationCompleteResponse.GetItem { item_id = 3, item_num = 2 }] },
        _ => new ShopUpdateResponse(),
    };

    [Theory]
    [MemberData(nameof(StoredAnswers))]
    public async Task An_answer_written_from_the_stored_sections_is_byte_for_byte_what_the_records_write(string kind, string[] sections)
    {
        var session = (await _client.RegisterAsync()).session_id!;
        // One account is reused for all the sets; each pass writes or clears every section, so
        // nothing of the previous pass remains.
        foreach (var missing in MissingSectionsTable)
        {
            await EditStateAsync(session, state =>
            {
                foreach (var name in PlayerState.SectionNames)
                {
                    if (name == "available_present_num") state.AvailablePresentNum = missing.Contains(name) ? null : 37;
                    else state.Set<object>(name, missing.Contains(name) ? null : Filled(SectionType(name), missing.Length));
                }
            });
            await _h.Server.Services.Database.ReadAsync(db =>
            {
                var state = PlayerState.Load(db, AccountId(db, session));
                // Fixed values shared by both answers, so the bytes can differ only through the
                // way the sections are written.
                var common = new CommonParams { status = 1, request_id = "ab", requested_at = 1.5 };
                var throughRecords = AnswerOf(kind);
                throughRecords.common_param = common;
                // AnswerOf returns the base type, which gives no access to user_data here, so the
                // member of the actual answer type is set by reflection.
                throughRecords.GetType().GetProperty("user_data")!.SetValue(throughRecords, state.Only(sections));
                var fromTexts = AnswerOf(kind);
                fromTexts.common_param = common;

                // The left side serializes records held in user_data; the right side leaves
                // user_data unset and hands WriteAnswer the stored sections to put in its place.
                Assert.Equal(KestruneJson.Serialize(throughRecords), System.Text.Encoding.UTF8.GetString(StoredUserData.WriteAnswer(fromTexts, state.Stored(sections))));
                return 0;
            });
        }
    }

    /// <summary>
    /// Three kinds of bad text: well-formed JSON with a null entry in the list, a text cut off in
    /// the middle, and two complete values one after the other. Each must fail the answer instead
    /// of being copied into it.
    /// </summary>
    [Theory]
    [InlineData("[{\"item_id\":1,\"item_num\":2,\"interval_level\":0,\"interval_exp\":0},null]")]
    [InlineData("[{\"item_id\":1")]
    [InlineData("[] []")]
    public async Task A_stored_section_the_records_would_refuse_fails_the_answer_written_from_it(string items)
    {
        var session = (await _client.RegisterAsync()).session_id!;
        await _h.Server.Services.Database.TransactAsync(db =>
        {
            // Written by SQL so that the text reaches the store exactly as given, without passing
            // through PlayerState's own writing.
            db.Execute("UPDATE player_sections SET json = $j WHERE account_id = $a AND section = 'items';", ("$j", items), ("$a", AccountId(db, session)));
            db.Commit();
            return 0;
        });

        await _h.Server.Services.Database.ReadAsync(db =>
        {
            var state = PlayerState.Load(db, AccountId(db, session));
            Assert.ThrowsAny<System.Text.Json.JsonException>(() => state.Only("user", "items"));
            // A rule's read of it before (which takes a null entry, and fails on the others) leaves it to the check.
            Assert.Equal(items.Contains("null"), Record.Exception(() => state.Items) is null);
            // Reads the user first, so that WriteAnswer meets one section already read
            // successfully beside the bad one; the good one must not hide the failure.
            _ = state.User;
            Assert.ThrowsAny<System.Text.Json.JsonException>(() => StoredUserData.WriteAnswer(new ShopUpdateResponse(), state.Stored("user", "items")));
            // An answer that holds records of its own has no place for the stored ones.
            Assert.Throws<InvalidOperationException>(() => StoredUserData.WriteAnswer(new BaseResponse(), state.Stored("user")));
            return 0;
        });
    }

    /// <summary>
    /// The same rule for sections set during the call rather than loaded. The state is neither
    /// saved nor committed, since only the answer written from memory matters.
    /// </summary>
    [Fact]
    public async Task A_list_set_with_a_null_entry_fails_the_answer_written_from_it_as_a_stored_one_does()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        await _h.Server.Services.Database.TransactAsync(db =>
        {
            var state = PlayerState.Load(db, AccountId(db, session));
            state.Items = [new Item(1, 2, 0, 0), null!];
            Assert.ThrowsAny<System.Text.Json.JsonException>(() => StoredUserData.WriteAnswer(new ShopUpdateResponse(), state.Stored("user", "items")));
            // Here the list is typed by object rather than Item, so the null must also be found
            // when the static type says nothing about the entries.
            state.Set<object>("items", new List<object?> { new Item(1, 2, 0, 0), null });
            Assert.ThrowsAny<System.Text.Json.JsonException>(() => StoredUserData.WriteAnswer(new ShopUpdateResponse(), state.Stored("user", "items")));
            // Without the null the same list goes out as the records write it.
            state.Items = [new Item(1, 2, 0, 0)];
            Assert.Contains("\"items\":[{\"item_id\":1,\"item_num\":2,\"interval_level\":0,\"interval_exp\":0}]",
                System.Text.Encoding.UTF8.GetString(StoredUserData.WriteAnswer(new ShopUpdateResponse(), state.Stored("user", "items"))));
            return 0;
        });
    }

    /// <summary>
    /// After Set, both the UTF-8 text and the records must be available from the same PlayerState
    /// without a save, and must agree. Each section is tried with a filled value and with a nearly
    /// empty one, since defaults and nulls can be written differently from set members.
    /// </summary>
    [Fact]
    public async Task A_section_read_after_a_set_in_the_same_call_is_what_its_text_reads()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        // The section types are known only at run time, so the generic Get and Set are closed over
        // each type by reflection.
        var get = typeof(PlayerState).GetMethod(nameof(PlayerState.Get))!;
        var set = typeof(PlayerState).GetMethod(nameof(PlayerState.Set))!;
        await _h.Server.Services.Database.TransactAsync(db =>
        {
            var state = PlayerState.Load(db, AccountId(db, session));
            foreach (var name in PlayerState.SectionNames.Where(n => n != "available_present_num"))
            {
                var type = SectionType(name);
                // A value with its members at their starting state. Lists get one such entry,
                // because an empty list would exercise no record at all.
                var fresh = type.IsGenericType ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, nonPublic: true)!;
                if (fresh is IList list) list.Add(Activator.CreateInstance(type.GetGenericArguments()[0], nonPublic: true));
                foreach (var value in new[] { Filled(type, 3), fresh })
                {
                    set.MakeGenericMethod(type).Invoke(state, [name, value]);
                    // The text must be there directly after the set, before anything is saved.
                    Assert.True(state.TryStoredUtf8(name, out var utf8));
                    var text = System.Text.Encoding.UTF8.GetString(utf8);
                    // Every member the text reads into, read twice (the second read gets the records the first one kept).
                    for (var i = 0; i < 2; i++)
                        Assert.Equal(text, KestruneJson.Serialize(get.MakeGenericMethod(type).Invoke(state, [name])));
                }
            }

            // The records a set keeps are its own: the caller's list changed afterwards changes neither them nor the text,
            // a later set replaces them, and none removes them.
            var items = new List<Item> { new(5, 6, 1, 2) };
            // Set receives a list holding item 5. The caller then adds 9 and replaces 5 with 7,
            // yet the state must still give only 5, so it cannot be holding the caller's list.
            state.Items = items;
            items.Add(new Item(9, 9, 9, 9));
            items[0] = new Item(7, 7, 7, 7);
            Assert.Equal([5], state.Items!.Select(i => i.item_id));
            // The getter's list is detached too: adding 8 to it must not reach the state. A change
            // takes effect only by assigning the property.
            state.Items!.Add(new Item(8, 8, 8, 8));
            Assert.Equal([5], state.Items!.Select(i => i.item_id));
            state.Items = [new Item(6, 1, 1, 1)];
            Assert.Equal([6], state.Items!.Select(i => i.item_id));
            state.Items = null;
            Assert.Null(state.Items);
            // A null in an optional member must come back as null, not as a number.
            state.Shelves = [new Shelf(11, 3, 1, 60, null)];
            Assert.Null(state.Shelves![0].sold_out_at);
            return 0;
        });
    }

    /// <summary>
    /// Sample for RoundTrips that must pass: init-only numbers, an optional number and a flag, all
    /// named in the wire style and starting at their type's default.
    /// </summary>
    private sealed class Plain
    {
        public int a { get; init; }
        public long? b { get; init; }
        public bool c { get; init; }
    }

    /// <summary>
    /// Refused because null and the starting value differ: if a text left the null out, reading it
    /// would give 3 instead.
    /// </summary>
    private sealed class NullIsNotItsStart
    {
        public int? a { get; init; } = 3;
    }

    /// <summary>
    /// Refused for its public setter: a kept record could be changed after its text was written,
    /// and the two would then disagree.
    /// </summary>
    private sealed class Changeable
    {
        public int a { get; set; }
    }

    /// <summary>
    /// Refused for Local, whose capital marks it as no wire member by the rule Filled uses. A kept
    /// record would hold a value that the text does not carry.
    /// </summary>
    private sealed class WithClientSideMember
    {
        public int a { get; init; }
        public int Local { get; init; }
    }

    /// <summary>
    /// Init-only like the members of Plain, but a string, which is enough for RoundTrips to answer
    /// false.
    /// </summary>
    private sealed class WithText
    {
        public string? a { get; init; }
    }

    /// <summary>
    /// The question is asked of a single record type: Item passes, while List of Item does not,
    /// although its entries would.
    /// </summary>
    [Theory]
    [InlineData(typeof(Item), true)]
    [InlineData(typeof(Shelf), true)]
    [InlineData(typeof(Quest), true)]
    [InlineData(typeof(Plain), true)]
    [InlineData(typeof(NullIsNotItsStart), false)]
    [InlineData(typeof(Changeable), false)]
    [InlineData(typeof(WithClientSideMember), false)]
    [InlineData(typeof(WithText), false)]
    [InlineData(typeof(List<Item>), false)]
    public void Only_records_whose_text_reads_back_into_equal_members_are_kept_as_set(Type type, bool kept) =>
        Assert.Equal(kept, SectionWrite.RoundTrips(type));

    /// <summary>A login whose answer must be the bytes the stored records write.</summary>
    private async Task<UserLoginResponse> LoginAsync(string session, string osName)
    {
        var request = KestruneJson.Serialize(new UserLoginRequest(GameClient.AppVersion, "Desktop", osName) { session_id = session });
        var (http, body) = await _client.PostSignedAsync(HttpApiEndpoint.UserLogin, request);
        Assert.Equal(200, http);
        var answer = KestruneJson.Deserialize<UserLoginResponse>(body);
        Assert.Equal(ApiStatusCode.Api2SuccessUserLogin, GameClient.Status(answer));
        // The store is read after the answer arrived, so the expected bytes include this login's
        // own writes. As in the first test, the members outside user_data are taken from the
        // answer.
        Assert.Equal(await _h.Server.Services.Database.ReadAsync(db => KestruneJson.Serialize(new UserLoginResponse
        {
            common_param = answer.common_param,
            user_data = PlayerState.Load(db, AccountId(db, session)).All(),
            loginbonuses = answer.loginbonuses,
            information_updated_at = answer.information_updated_at,
        })), body);
        return answer;
    }

    /// <summary>
    /// The fault must stay confined: this login gets an empty 500, the damaged text is neither
    /// repaired nor replaced, and the server goes on answering.
    /// </summary>
    [Fact]
    public async Task A_damaged_stored_section_fails_the_login_as_a_server_fault_and_keeps_the_data()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        await _h.Server.Services.Database.TransactAsync(db =>
        {
            // The text breaks off inside a member name, so no reader can accept it as JSON.
            db.Execute("UPDATE player_sections SET json = '{\"remaining_trial' WHERE account_id = $a AND section = 'shop';", ("$a", AccountId(db, session)));
            db.Commit();
            return 0;
        });
        var login = KestruneJson.Serialize(new UserLoginRequest(GameClient.AppVersion, "Desktop", "Linux 6.1") { session_id = session });

        var (http, body) = await _client.PostSignedAsync(HttpApiEndpoint.UserLogin, login);

        // Not a malformed answer the game would take apart: an error it offers to retry, and the rest is kept.
        Assert.Equal((500, ""), (http, body));
        Assert.Equal("{\"remaining_trial", (await StoredTextsAsync(session))["shop"]);
        // A different call from the same client must still succeed, showing that the failed login
        // did not leave the server unusable.
        Assert.Equal(200, (await _client.PostSignedAsync(HttpApiEndpoint.CommonParam, "{}")).Http);
    }

    /// <summary>
    /// A partly loaded state must throw for a section it did not load, because null would look like
    /// a section the player does not have. Setting such a section, or asking for all of them, is
    /// refused as well.
    /// </summary>
    [Fact]
    public async Task A_state_read_in_part_refuses_the_sections_it_did_not_read()
    {
        var session = (await _client.RegisterAsync()).session_id!;
        var storedItems = (await StoredTextsAsync(session))["items"];

        await _h.Server.Services.Database.TransactAsync(db =>
        {
            var state = PlayerState.LoadOnly(db, AccountId(db, session), "user", "quests");
            Assert.NotNull(state.User);
            Assert.Throws<InvalidOperationException>(() => state.Items);
            Assert.Throws<InvalidOperationException>(() => state.Items = []);
            Assert.Throws<InvalidOperationException>(() => state.AvailablePresentNum = 1);
            Assert.Throws<InvalidOperationException>(() => state.All());
            Assert.Throws<InvalidOperationException>(() => state.Only("items"));
            // An unknown name is a caller's mistake, so it gets ArgumentException rather than the
            // InvalidOperationException used for known sections that were not loaded.
            Assert.Throws<ArgumentException>(() => PlayerState.LoadOnly(db, 1, "no_such_section"));
            return 0;
        });

        Assert.Equal(storedItems, (await StoredTextsAsync(session))["items"]);
    }

    /// <summary>
    /// Needs a session the store knows; for an unknown one Account would be null and the call would
    /// throw. It takes the callback's db, so it can run inside a read or a transaction already
    /// open.
    /// </summary>
    private static long AccountId(Db db, string session) => AccountStore.FindSession(db, session).Account!.Id;

    /// <summary>
    /// Loads, edits and stores the whole state in one transaction. Save must come before Commit for
    /// the edit to be part of what is committed; the returned 0 only satisfies the callback's
    /// signature.
    /// </summary>
    private Task EditStateAsync(string session, Action<PlayerState> edit) =>
        _h.Server.Services.Database.TransactAsync(db =>
        {
            var state = PlayerState.Load(db, AccountId(db, session));
            edit(state);
            state.Save();
            db.Commit();
            return 0;
        });

    /// <summary>
    /// The exact stored texts by section name. A section without a row has no key, which lets
    /// callers tell missing from empty; the ordering keeps two snapshots comparable entry by entry.
    /// </summary>
    private Task<Dictionary<string, string>> StoredTextsAsync(string session) =>
        _h.Server.Services.Database.ReadAsync(db => db.Query("SELECT section, json FROM player_sections WHERE account_id = $a ORDER BY section;",
            r => (r.GetString(0), r.GetString(1)), ("$a", AccountId(db, session))).ToDictionary(r => r.Item1, r => r.Item2));

    /// <summary>
    /// Relies on section names being the property names of UserData; a name without such a property
    /// throws here instead of leaving a section untested.
    /// </summary>
    private static Type SectionType(string name) =>
        typeof(UserData).GetProperty(name)?.PropertyType ?? throw new InvalidOperationException("no member " + name);

    /// <summary>A value of <paramref name="type"/> with every wire member set to something other than its default:
    /// texts that need escaping, numbers beyond 32 bits, fractions, the last value of each enumeration, two entries a list.</summary>
    private static object Filled(Type type, int seed)
    {
        // Optional types are filled like their inner type, so Filled itself never returns null.
        if (Nullable.GetUnderlyingType(type) is { } inner) return Filled(inner, seed);
        if (type == typeof(string)) return "ñ\"<&>'\\ 店 \u0001";
        if (type == typeof(bool)) return true;
        if (type == typeof(int)) return 7 + seed;
        if (type == typeof(long)) return 1_767_000_000L + seed;
        if (type == typeof(double)) return 0.1 + seed;
        if (type == typeof(float)) return 0.3f + seed;
        // GetValues sorts by unsigned value, so the last one is not zero unless zero is the only
        // value.
        if (type.IsEnum) return Enum.GetValues(type).Cast<object>().Last();
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 2);
            // The seed grows with the index, so numbers in the two entries differ and a swapped
            // order would show.
            for (var i = 0; i < 2; i++) array.SetValue(Filled(type.GetElementType()!, seed + i), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < 2; i++) list.Add(Filled(type.GetGenericArguments()[0], seed + i));
            return list;
        }
        // Accepts a non-public parameterless constructor, so types without a public one can be
        // built too. Members are filled recursively with the seed one higher: a record built with
        // seed 1 has 9 in its int members, and the second record of a list built with seed 1 has
        // 10. A type that contains itself would never finish.
        var value = Activator.CreateInstance(type, nonPublic: true)!;
        const BindingFlags members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // A lower-case first letter marks a wire member; others are left at their default.
            if (!char.IsLower(property.Name[0])) continue;
            var setter = property.GetSetMethod(nonPublic: true);
            // Finds private and init setters too. A property with no setter is filled through its
            // backing field, and a computed one, which has none, is skipped.
            if (setter is not null) setter.Invoke(value, [Filled(property.PropertyType, seed + 1)]);
            else type.GetField($"<{property.Name}>k__BackingField", members)?.SetValue(value, Filled(property.PropertyType, seed + 1));
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Public fields follow the same naming rule; readonly ones are left as the constructor
            // set them.
            if (char.IsLower(field.Name[0]) && !field.IsInitOnly) field.SetValue(value, Filled(field.FieldType, seed + 1));
        }
        // The record must write every member it was given, or the comparison would prove less than it says.
        Assert.DoesNotContain(":0,", KestruneJson.Serialize(value));
        return value;
    }
}
