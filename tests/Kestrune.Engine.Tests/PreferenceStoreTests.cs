/*
 * Checks that PreferenceStore keeps typed values on disk through saves, crashes and damage, and
 * that DataPaths picks the folder the default store uses. Many tests call Saved to write three
 * known values, alter what is on disk, then open another store on the same path, since a new
 * instance shows what the file really holds. Recovery rests on two files, the main one and a copy
 * named with LastGoodSuffix; unreadable ones are kept under names containing ".corrupt-". The last
 * two tests change process-wide settings and put them back in finally blocks.
 */
namespace Kestrune.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives each
    /// case its own folder. Nothing creates it here: saving does, and tests that write the file
    /// without saving first must create it themselves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrune-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, PreferenceStore.DefaultFileName);

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, as it is when a test returns before
        // writing anything.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Writes one value of each type; the name mixes non-ASCII letters and quotes, so encoding and
    /// escaping are exercised too. This single save also leaves the last-good copy, which the
    /// recovery tests depend on.
    /// </summary>
    private PreferenceStore Saved()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("coins", 120);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "ミナ \"quoted\"");
        store.Save();
        return store;
    }

    [Fact]
    public void Values_round_trip_through_the_file_by_type()
    {
        Saved();
        var again = new PreferenceStore(FilePath);
        Assert.Equal(120, again.GetInt("coins"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("ミナ \"quoted\"", again.GetString("name"));
        Assert.True(again.HasKey("coins"));
        // A key read as another type gives the default, as callers of typed stores expect.
        Assert.Equal("none", again.GetString("coins", "none"));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Fact]
    public void Delete_one_and_delete_all_take_effect_after_save()
    {
        var store = Saved();
        store.DeleteKey("coins");
        store.Save();
        var again = new PreferenceStore(FilePath);
        Assert.False(again.HasKey("coins"));
        Assert.True(again.HasKey("name"));
        // An emptied store must read back as valid and empty: neither the old values nor the
        // LostValuesKey mark may appear.
        again.DeleteAll();
        again.Save();
        Assert.Empty(new PreferenceStore(FilePath).Keys);
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        var store = Saved();
        store.SetInt("coins", 999);
        Assert.Equal(120, new PreferenceStore(FilePath).GetInt("coins"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"coins\":{\"int\":99")]
    [InlineData("\0\0\0garbage")]
    public void A_crash_mid_write_leaves_the_kept_file_and_its_values(string partialTemp)
    {
        Saved();
        // The write that crashed got as far as the temporary file.
        File.WriteAllText(FilePath + ".tmp", partialTemp);

        var after = new PreferenceStore(FilePath);

        Assert.Equal(120, after.GetInt("coins"));
        Assert.Equal(0.75f, after.GetFloat("volume"));
        // Opening the store already removes the leftover temporary file; the save that follows
        // shows that writing still works after the crash.
        Assert.False(File.Exists(FilePath + ".tmp"));
        after.SetInt("coins", 5);
        after.Save();
        Assert.Equal(5, new PreferenceStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void A_damaged_file_without_a_last_good_copy_is_kept_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{not json");
        var store = new PreferenceStore(FilePath);
        // Starting empty means that the mark for lost values is the only key, so a caller can tell
        // this from a first start, which has no damaged file.
        Assert.Equal([PreferenceStore.LostValuesKey], store.Keys);
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.DefaultFileName + ".corrupt-*"));
    }

    /// <summary>Neither the file nor its copy reads: both are kept where no save reaches them, and the store says
    /// that its values were lost (also after a save and a new start, until someone deletes the mark).</summary>
    [Theory]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void When_the_file_and_its_last_good_copy_are_unreadable_both_are_kept_and_the_loss_is_marked(string file)
    {
        Saved();
        // Taken while the copy is still good, to prove below that the file kept aside is the
        // damaged copy and not this one.
        var copy = File.ReadAllBytes(FilePath + PreferenceStore.LastGoodSuffix);
        if (file == "missing") File.Delete(FilePath);
        else File.WriteAllText(FilePath, "{not json");
        File.WriteAllText(FilePath + PreferenceStore.LastGoodSuffix, "{\"version\":1,\"values\":{\"coins\":{\"int\":1");

        var store = new PreferenceStore(FilePath);
        store.SetInt("coins", 7);
        store.Save();

        Assert.True(new PreferenceStore(FilePath).HasKey(PreferenceStore.LostValuesKey));
        // A missing main file leaves nothing to keep. The pattern does not count the copy's kept
        // file, because LastGoodSuffix stands between the file name and ".corrupt-".
        Assert.Equal(file == "missing" ? 0 : 1, Directory.GetFiles(_dir, PreferenceStore.DefaultFileName + ".corrupt-*").Length);
        var keptCopy = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.DefaultFileName + PreferenceStore.LastGoodSuffix + ".corrupt-*"));
        Assert.NotEqual(copy, File.ReadAllBytes(keptCopy));
        Assert.StartsWith("{\"version\":1,\"values\":{\"coins\":{\"int\":1", File.ReadAllText(keptCopy), StringComparison.Ordinal);
    }

    private void AssertSavedValues(PreferenceStore store)
    {
        Assert.Equal(120, store.GetInt("coins"));
        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal("ミナ \"quoted\"", store.GetString("name"));
        // The count rules out extra keys, including LostValuesKey: a recovery from the copy is not
        // a loss and must leave no mark.
        Assert.Equal(3, store.Keys.Count);
    }

    public static TheoryData<string> Damages => new() { "truncated", "empty", "garbage", "zeros", "missing", "a key twice" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_the_values_come_from_the_last_good_copy(string damage)
    {
        Saved();
        var bytes = File.ReadAllBytes(FilePath);
        if (damage == "missing") File.Delete(FilePath);
        else
        {
            // The truncated case keeps two thirds of the bytes, so 90 would become 60. The case
            // with a key twice stays well-formed JSON, with "coins" present two times and "volume"
            // gone, so a parser that lets the last entry win would not notice the damage.
            File.WriteAllBytes(FilePath, damage switch
            {
                "truncated" => bytes[..(bytes.Length * 2 / 3)],
                "empty" => [],
                "zeros" => new byte[bytes.Length],
                // One flipped bit in a key can make it another key of the file.
                "a key twice" => System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(bytes).Replace("\"volume\"", "\"coins\"")),
                _ => System.Security.Cryptography.RandomNumberGenerator.GetBytes(bytes.Length),
            });
        }

        var recovered = new PreferenceStore(FilePath);

        AssertSavedValues(recovered);
        Assert.Equal(damage == "missing" ? 0 : 1, Directory.GetFiles(_dir, PreferenceStore.DefaultFileName + ".corrupt-*").Length);
        // The next save writes the recovered values back as the file.
        recovered.Save();
        AssertSavedValues(new PreferenceStore(FilePath));
    }

    [Fact]
    public void One_flipped_byte_anywhere_in_the_file_never_changes_a_value()
    {
        Saved();
        var good = File.ReadAllBytes(FilePath);
        for (var i = 0; i < good.Length; i++)
        {
            // The masks damage in different ways: 0x01 turns the digit 2 into 3, so 120 could read
            // as 130 in valid JSON; 0x20 swaps the case of a letter, making "coins" into "Coins";
            // 0x80 turns an ASCII byte into one that is not valid UTF-8 by itself.
            foreach (var mask in new byte[] { 0x01, 0x20, 0x80 })
            {
                // Damaging a clone keeps it to one flipped bit per round; changing the good bytes
                // would pile up the flips.
                var damaged = (byte[])good.Clone();
                damaged[i] ^= mask;
                File.WriteAllBytes(FilePath, damaged);

                // Saved ran only once, so every round recovers from the same copy: opening a store
                // on a damaged file must leave that copy usable.
                AssertSavedValues(new PreferenceStore(FilePath));

                foreach (var aside in Directory.GetFiles(_dir, PreferenceStore.DefaultFileName + ".corrupt-*")) File.Delete(aside);
            }
        }
    }

    [Fact]
    public void A_file_of_an_earlier_version_without_a_checksum_reads_as_before()
    {
        Directory.CreateDirectory(_dir);
        // There is no last-good copy here, so if the absent checksum counted as damage, the values
        // would be lost instead of read.
        File.WriteAllText(FilePath, """{"version":1,"values":{"coins":{"int":120},"name":{"string":"ミナ"}}}""");

        var store = new PreferenceStore(FilePath);

        Assert.Equal(120, store.GetInt("coins"));
        Assert.Equal("ミナ", store.GetString("name"));
    }

    [Fact]
    public void The_file_and_its_copy_are_readable_by_their_user_only()
    {
        // Unix file modes do not exist on Windows, where File.GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        Saved();
        foreach (var file in new[] { FilePath, FilePath + PreferenceStore.LastGoodSuffix })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void Moving_the_data_folder_saves_what_the_default_store_had_not_written()
    {
        var previousOverride = DataPaths.Override;
        try
        {
            DataPaths.Override = Path.Combine(_dir, "first");
            PreferenceStore.Default.SetInt("coins", 42);
            // No Save is called: changing the override must itself write the pending 42 into the
            // first folder, and Default must then answer for the second folder, where "coins" was
            // never set.
            DataPaths.Override = Path.Combine(_dir, "second");
            Assert.False(PreferenceStore.Default.HasKey("coins"));
            Assert.Equal(42, new PreferenceStore(Path.Combine(_dir, "first", PreferenceStore.DefaultFileName)).GetInt("coins"));
        }
        finally
        {
            DataPaths.Override = previousOverride;
        }
    }

    [Fact]
    public void Data_folder_follows_override_then_environment_then_the_data_home_as_each_changes()
    {
        // The folder is kept with the inputs it was made from: every step below changes one of them and must be
        // followed at once, in either direction.
        const string dataHome = "XDG_DATA_HOME";
        var previousEnv = Environment.GetEnvironmentVariable(DataPaths.EnvironmentVariable);
        var previousHome = Environment.GetEnvironmentVariable(dataHome);
        var previousOverride = DataPaths.Override;
        // XDG_DATA_HOME is expected to decide the folder only here; elsewhere those steps expect
        // null.
        var linux = !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
        (string? Override, string? Env, string? Home, string? Expected)[] steps =
        [
            (null, Path.Combine(_dir, "env"), null, Path.Combine(_dir, "env")),
            (null, Path.Combine(_dir, "env2"), null, Path.Combine(_dir, "env2")),
            (Path.Combine(_dir, "opt"), Path.Combine(_dir, "env2"), null, Path.Combine(_dir, "opt")),
            (Path.Combine(_dir, "opt", "..", "opt2"), Path.Combine(_dir, "env2"), null, Path.Combine(_dir, "opt2")),
            (null, Path.Combine(_dir, "env2"), null, Path.Combine(_dir, "env2")),
            (null, null, Path.Combine(_dir, "home"), linux ? Path.Combine(_dir, "home", DataPaths.FolderName) : null),
            (null, null, Path.Combine(_dir, "home2"), linux ? Path.Combine(_dir, "home2", DataPaths.FolderName) : null),
            (null, Path.Combine(_dir, "env"), Path.Combine(_dir, "home2"), Path.Combine(_dir, "env")),
        ];
        try
        {
            foreach (var (overridden, env, home, expected) in steps)
            {
                DataPaths.Override = overridden;
                Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, env);
                Environment.SetEnvironmentVariable(dataHome, home);
                // The inputs are set even when there is nothing to compare, so the next step still
                // starts from them.
                if (expected is null)
                    continue;
                Assert.Equal(expected, DataPaths.PersistentDataPath);
                Assert.True(Directory.Exists(expected));
                // With unchanged inputs the very same object must come back, which shows that the
                // result is kept and not built again.
                Assert.Same(DataPaths.Resolve(), DataPaths.Resolve());
            }
        }
        finally
        {
            DataPaths.Override = previousOverride;
            Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, previousEnv);
            Environment.SetEnvironmentVariable(dataHome, previousHome);
        }
    }
}
