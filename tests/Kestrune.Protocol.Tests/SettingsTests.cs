/*
 * Checks how settings are read from JSON, overridden by environment variables, validated and
 * printed. Most tests start from one small JSON text, change a piece of it by text replacement and
 * pass it through a local helper that supplies a made-up environment. The expected outcome is
 * either a settings object or a SettingsException whose message points to the cause. Two tests use
 * the file loader instead, one on the repository's own settings file and one on a path with no
 * file.
 */
using System.Collections;
using Kestrune.Protocol;

namespace Kestrune.Protocol.Tests;

public class SettingsTests
{
    /// <summary>
    /// Tests edit this text with string.Replace, which leaves it unchanged when the search text is
    /// absent. Keep spelling and spacing in step with the InlineData rows, or a row will silently
    /// test the unedited settings.
    /// </summary>
    private const string Minimal = """
        {
          "SecretKey": "abcdef",
          "SignatureWindowSeconds": 300,
          "Platform": { "ConsentRequired": true, "CrashCheckFails": false },
          "Cipher": { "DefaultKey": "k", "DefaultIV": "v", "SaltBytes": "0102030405060708" },
          "Servers": {
            "Develop": { "JsonApiBase": "http://127.0.0.1:1/" },
            "Staging": { "JsonApiBase": "https://staging.invalid/" },
            "Production": { "JsonApiBase": "http://127.0.0.1:2/", "AssetsUrl": "http://127.0.0.1:2/assets" }
          }
        }
        """;

    /// <summary>
    /// The table stands in for the process environment, so variables set on the machine running the
    /// tests do not affect the result.
    /// </summary>
    private static KestruneSettings Parse(string json, params (string Name, string Value)[] environment)
    {
        var table = new Hashtable();
        foreach (var (name, value) in environment)
        {
            table[name] = value;
        }
        return KestruneSettings.Parse(json, table);
    }

    [Fact]
    public void The_repository_settings_file_is_found_and_complete()
    {
        // A null path makes the loader find the file itself, and the empty table keeps overrides
        // out, so the values checked below are the file's own.
        var settings = KestruneSettings.Load(null, new Hashtable());

        Assert.Equal(6, settings.SecretKey.Length);
        Assert.Equal(32, settings.Cipher.DefaultKey.Length);
        Assert.Equal(32, settings.Cipher.DefaultIV.Length);
        Assert.Equal(8, settings.GetSaltBytes().Length);
        // Walks the enum, so a newly added server type is checked here too and needs its own entry
        // with a base address ending in a slash.
        foreach (var type in Enum.GetValues<ServerType>())
        {
            Assert.EndsWith("/", settings.GetServer(type).JsonApiBase);
        }
        using var cipher = settings.CreateCipher();
        Assert.Equal(16, cipher.Encode([1, 2, 3]).Length);
    }

    [Fact]
    public void Environment_variables_override_existing_keys_at_any_depth()
    {
        // Names match regardless of case, and a double underscore steps down one level.
        // KESTRUNE_DATA_DIR and KESTRUNE_SERVERS__NOPE__X match no key in the JSON and must pass
        // without an error; OTHER_SECRETKEY lacks the prefix and must not replace the secret.
        var settings = Parse(Minimal,
            ("KESTRUNE_SECRETKEY", "zyxwvu"),
            ("kestrune_servers__production__jsonapibase", "http://127.0.0.1:9/"),
            ("KESTRUNE_SIGNATUREWINDOWSECONDS", "60"),
            ("KESTRUNE_DATA_DIR", "/tmp/elsewhere"),
            ("KESTRUNE_SERVERS__NOPE__X", "1"),
            ("OTHER_SECRETKEY", "nope"));

        Assert.Equal("zyxwvu", settings.SecretKey);
        Assert.Equal("http://127.0.0.1:9/", settings.Servers.Production.JsonApiBase);
        Assert.Equal(TimeSpan.FromSeconds(60), settings.SignatureWindow);
        Assert.Equal("https://staging.invalid/", settings.GetServer(ServerType.Staging).JsonApiBase);
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("FALSE", false)]
    [InlineData("0", false)]
    [InlineData("true", true)]
    [InlineData(" 1 ", true)]
    public void A_switch_is_overridden_by_true_or_false(string value, bool expected)
    {
        // The two switches start with opposite values in the JSON, true and false, so each row
        // changes one of them and shows that the override took effect. The " 1 " row shows that
        // surrounding blanks are ignored.
        var settings = Parse(Minimal, ("KESTRUNE_PLATFORM__CONSENTREQUIRED", value), ("KESTRUNE_PLATFORM__CRASHCHECKFAILS", value));

        Assert.Equal(expected, settings.Platform.ConsentRequired);
        Assert.Equal(expected, settings.Platform.CrashCheckFails);
    }

    [Theory]
    [InlineData("KESTRUNE_PLATFORM__CONSENTREQUIRED", "maybe", "true or false")]
    [InlineData("KESTRUNE_SIGNATUREWINDOWSECONDS", "soon", "a number")]
    [InlineData("KESTRUNE_SIGNATUREWINDOWSECONDS", "2.5", "wrong kind")]
    public void A_wrong_override_names_its_variable(string variable, string value, string expected)
    {
        var error = Assert.Throws<SettingsException>(() => Parse(Minimal, (variable, value)));

        Assert.Contains(expected, error.Message);
        // "maybe" and "soon" fail while the variable is being converted, so the message names the
        // variable. "2.5" is a number and gets past that step, then fails when the setting is
        // read, so the message names the JSON key instead.
        Assert.Contains(expected == "wrong kind" ? "SignatureWindowSeconds" : variable, error.Message);
    }

    [Theory]
    [InlineData("\"SecretKey\": \"abcdef\"", "\"SecretKey\": \"\"", "SecretKey")]
    [InlineData("\"SaltBytes\": \"0102030405060708\"", "\"SaltBytes\": \"01020304\"", "SaltBytes")]
    [InlineData("\"SaltBytes\": \"0102030405060708\"", "\"SaltBytes\": \"not hex!\"", "SaltBytes")]
    [InlineData("\"http://127.0.0.1:2/\"", "\"http://127.0.0.1:2\"", "Production")]
    [InlineData("\"http://127.0.0.1:2/\"", "\"ftp://127.0.0.1:2/\"", "Production")]
    [InlineData("\"SignatureWindowSeconds\": 300", "\"SignatureWindowSeconds\": \"soon\"", "wrong kind")]
    [InlineData("{", "[", "not valid JSON")]
    public void Unusable_settings_fail_with_a_message_naming_the_key(string find, string replace, string named)
    {
        // The "{" row turns every opening brace into a bracket, which leaves the closing braces
        // unmatched. The "01020304" row is proper hex but gives four bytes, while the salt must
        // have eight.
        var broken = Minimal.Replace(find, replace);
        var error = Assert.Throws<SettingsException>(() => Parse(broken));
        Assert.Contains(named, error.Message);
    }

    /// <summary>The settings are read without the serializer (its first use is slow); they must come out as its
    /// reflection reader makes them, and a value it refuses must be refused with the same path.</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("\"SecretKey\": \"abcdef\"", "\"secretkey\": \"abcdef\"")]
    [InlineData("\"SecretKey\": \"abcdef\"", "\"SecretKey\": \"aaaaaa\", \"SECRETKEY\": \"abcdef\", \"Unknown\": { \"X\": [1, 2] }")]
    [InlineData("\"SignatureWindowSeconds\": 300", "\"SignatureWindowSeconds\": 300, \"AppStoreUrl\": null, \"Commerce\": { \"OfferwallDelaySeconds\": 2, \"VideoSeconds\": 7 }")]
    [InlineData("\"SignatureWindowSeconds\": 300", "\"SignatureWindowSeconds\": 2.5")]
    [InlineData("\"SignatureWindowSeconds\": 300", "\"SignatureWindowSeconds\": 1e2")]
    [InlineData("\"SignatureWindowSeconds\": 300", "\"SignatureWindowSeconds\": 4294967296")]
    [InlineData("\"ConsentRequired\": true", "\"ConsentRequired\": \"true\"")]
    [InlineData("\"ConsentRequired\": true", "\"ConsentRequired\": null")]
    [InlineData("\"SecretKey\": \"abcdef\"", "\"SecretKey\": 7")]
    [InlineData("\"SecretKey\": \"abcdef\"", "\"SecretKey\": \"abcdef\", \"Cipher\": 5")]
    [InlineData("\"SecretKey\": \"abcdef\"", "\"SecretKey\": \"abcdef\", \"Commerce\": { \"OfferwallDelaySeconds\": \"soon\" }")]
    public void Settings_read_as_the_serializer_reads_them(string find, string replace)
    {
        // string.Replace throws on an empty search text, so the row with two empty strings stands
        // for the unedited JSON.
        var json = find.Length == 0 ? Minimal : Minimal.Replace(find, replace);
        var node = System.Text.Json.Nodes.JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;
        KestruneSettings? expected = null;
        System.Text.Json.JsonException? refused = null;
        try
        {
            // The serializer decides what each row should give, so no row states its outcome. For
            // the row with both "SecretKey" and "SECRETKEY", whichever value the serializer keeps
            // is the one the settings reader must keep.
            expected = System.Text.Json.JsonSerializer.Deserialize<KestruneSettings>(node,
                new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true });
        }
        catch (System.Text.Json.JsonException e)
        {
            refused = e;
        }

        if (refused is not null)
        {
            var error = Assert.Throws<SettingsException>(() => Parse(json));
            // The path has the serializer's form, such as $.SignatureWindowSeconds, and the colon
            // after it stops a longer path from matching by its beginning.
            Assert.Contains("wrong kind at " + refused.Path + ":", error.Message);
            return;
        }
        // These are two separately built objects, so the assertion depends on settings comparing
        // by value, nested sections included.
        Assert.Equal(expected, Parse(json));
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        var error = Assert.Throws<SettingsException>(() =>
            KestruneSettings.Load(Path.Combine(Path.GetTempPath(), "kestrune-no-such-settings.json"), new Hashtable()));
        Assert.Contains("cannot be read", error.Message);
    }

    [Fact]
    public void Printing_the_settings_never_shows_a_secret()
    {
        var settings = Parse(Minimal);
        var text = settings.ToString();
        Assert.DoesNotContain("abcdef", text);
        Assert.DoesNotContain("0102030405060708", text);
    }

    [Fact]
    public void One_host_urls_and_replacing_a_server()
    {
        // The address is given without a final slash: the API base gains one, while the web view
        // domain stays without it.
        var urls = ServerUrls.ForSingleHost("http://127.0.0.1:5000");
        Assert.Equal("http://127.0.0.1:5000/", urls.JsonApiBase);
        Assert.Equal("http://127.0.0.1:5000/masterdata.json", urls.MasterDataUrl);
        Assert.Equal("http://127.0.0.1:5000", urls.WebViewUrlDomain);
        Assert.Equal("http://127.0.0.1:5000/assets", urls.AssetsUrl);

        var settings = Parse(Minimal).WithServer(ServerType.Production, urls);
        // The very object passed in must come back, and the Develop address checked next shows
        // that the other servers are carried over.
        Assert.Same(urls, settings.GetServer(ServerType.Production));
        Assert.Equal("http://127.0.0.1:1/", settings.GetServer(ServerType.Develop).JsonApiBase);
    }
}
