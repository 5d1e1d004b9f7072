/*
 * Runs the server through a harness and checks over HTTP what it hands out: the data files, the
 * sale banners, the help pages and the answers of the `_test` switches. A typical test turns a
 * switch by a POST under `_test/`, requests a file, and compares the answer with the file on disk,
 * with `_test/state` or with the constants of TestContent. Tests that need other content or
 * options start a second harness of their own and dispose of it themselves. The banner tests also
 * reach into the running server's services to count drawings, and DecodePng takes the served
 * images apart.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Text.Json.Nodes;
using Kestrune.Server.Content;

namespace Kestrune.Server.Tests;

/// <summary>The data host, the asset host, the information pages and the fault switches.</summary>
public sealed class HostTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case and awaits InitializeAsync
    /// before the test body, so this is set by the time a test reads it.
    /// </summary>
    private ServerHarness _h = null!;

    public async Task InitializeAsync() => _h = await ServerHarness.StartAsync();

    public async Task DisposeAsync() => await _h.DisposeAsync();

    [Theory]
    [InlineData("masterdata.json")]
    [InlineData("localization_jp.json")]
    [InlineData("localization_en.json")]
    public async Task Data_files_are_served_as_written(string name)
    {
        // Bytes are compared, not parsed JSON, so a change of white space, escaping or encoding on
        // the way out fails the test too.
        var served = await _h.Http.GetByteArrayAsync(name);
        Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(_h.ContentDirectory, name)), served);
    }

    /// <summary>What a web page open in the developer's browser can send to a loopback port: each is refused and turns
    /// nothing; the developer's own program (no Origin, or this server's, and a JSON body) is served.</summary>
    [Theory]
    [InlineData("a foreign Origin", "Origin: http://evil.example", "application/json", null, false)]
    [InlineData("the null Origin of a sandboxed page", "Origin: null", "application/json", null, false)]
    [InlineData("a loopback Origin on another port", "Origin: http://127.0.0.1:1", "application/json", null, false)]
    [InlineData("a request from another site", "Sec-Fetch-Site: cross-site", "application/json", null, false)]
    [InlineData("a text/plain body", null, "text/plain", null, false)]
    [InlineData("a form body", null, "application/x-www-form-urlencoded", null, false)]
    [InlineData("a foreign Host (a name that resolves to loopback)", null, "application/json", "evil.example", false)]
    [InlineData("the loopback name of another", null, "application/json", "127.0.0.1.nip.io", false)]
    [InlineData("the developer's program", null, "application/json", null, true)]
    [InlineData("this server's own page", "Origin: http://127.0.0.1:{port}", "application/json", null, true)]
    [InlineData("by the name localhost", null, "application/json", "localhost", true)]
    public async Task The_test_switches_take_only_a_request_of_a_program_on_this_machine(string who, string? header, string contentType, string? host, bool served)
    {
        // The port is known only once the harness runs, while attribute arguments must be
        // constants. The rows therefore write `{port}` and leave the port out of the host name,
        // and both are completed here.
        var port = new Uri(_h.BaseUrl).Port;
        using var request = new HttpRequestMessage(HttpMethod.Post, "_test/maintenance")
        {
            Content = new StringContent("{\"enabled\": true}", System.Text.Encoding.UTF8),
        };
        // Replaces the text/plain type that StringContent sets by itself, so the server sees
        // exactly the type of the row, with no charset added.
        request.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        if (header is not null)
        {
            var (name, value) = (header[..header.IndexOf(':')], header[(header.IndexOf(':') + 1)..].Trim().Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            request.Headers.TryAddWithoutValidation(name, value);
        }
        if (host is not null) request.Headers.Host = $"{host}:{port}";

        using var answer = await _h.Http.SendAsync(request);
        // Asked by a plain request with the client's own Host, so it shows whether the switch
        // turned even when the POST was refused.
        var state = JsonNode.Parse(await _h.Http.GetStringAsync("_test/state"))!;

        Assert.True(served == answer.IsSuccessStatusCode, $"{who}: HTTP {(int)answer.StatusCode}");
        // Maintenance is expected to be off until the POST turns it on, so a refused request must
        // leave it false and a served one must make it true. The status alone would not show a
        // request that was refused after it had taken effect.
        Assert.True(served == (bool)state["maintenance"]!, who);
        // Reading the state is held to the Host rule as well. This runs for each row, so it also
        // covers a server whose switch has just been turned.
        using var foreignRead = new HttpRequestMessage(HttpMethod.Get, "_test/state");
        foreignRead.Headers.Host = $"evil.example:{port}";
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, (await _h.Http.SendAsync(foreignRead)).StatusCode);
    }

    [Fact]
    public async Task A_stamp_bump_changes_the_served_file_and_the_reported_stamp_alike()
    {
        // Only the master data is named in the switch. The answer holds the state after the
        // change, so the untouched Japanese stamp below proves that the bump did not spread to
        // another file.
        var state = await _h.SwitchAsync("data_stamp_bump", new { masterdata = true });
        var served = JsonNode.Parse(await _h.Http.GetStringAsync("masterdata.json"))!;

        Assert.Equal(TestContent.MasterDataStamp + 1, (int)served["updatedAt"]!);
        Assert.Equal(TestContent.MasterDataStamp + 1, (int)state["masterdata_updated_at"]!);
        Assert.Equal(TestContent.LocalizationJpStamp, (int)state["localization_jp_updated_at"]!);
        // The bump alters one number in the served text. A list from elsewhere in the file must
        // still be there, or the server would be sending a cut-down document.
        Assert.NotNull(served["shopLevelList"]);
    }

    [Fact]
    public async Task A_data_file_saved_with_a_byte_order_mark_is_served_as_written_with_its_stamp()
    {
        // A content directory of its own, beside the harness's, because the mark has to be in the
        // file before the server starts over it.
        var content = Path.Combine(_h.ContentDirectory, "..", "bom-content");
        TestContent.Write(content);
        var path = Path.Combine(content, "masterdata.json");
        var withBom = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(await File.ReadAllBytesAsync(path)).ToArray();
        await File.WriteAllBytesAsync(path, withBom);
        await using var h = await ServerHarness.StartOverAsync(content);

        // The mark has to survive in the served bytes and yet not hinder reading the stamp, so
        // both are checked before the bump. The bump then has to find and raise the stamp in the
        // same marked file.
        Assert.Equal(withBom, await h.Http.GetByteArrayAsync("masterdata.json"));
        var state = JsonNode.Parse(await h.Http.GetStringAsync("_test/state"))!;
        Assert.Equal(TestContent.MasterDataStamp, (int)state["masterdata_updated_at"]!);
        state = await h.SwitchAsync("data_stamp_bump", new { masterdata = true });
        Assert.Equal(TestContent.MasterDataStamp + 1, (int)state["masterdata_updated_at"]!);
        Assert.Equal(TestContent.MasterDataStamp + 1, (int)JsonNode.Parse(await h.Http.GetStringAsync("masterdata.json"))!["updatedAt"]!);
    }

    [Fact]
    public async Task A_changed_file_on_disk_is_served_with_its_new_stamp()
    {
        // A zero interval makes the server look at the disk again for the next request. With a
        // longer one, the request after the rewrite could still be answered from the earlier
        // reading.
        await using var h = await ServerHarness.StartAsync(configure: o => o.DataRecheckInterval = TimeSpan.Zero);
        // This first read makes the server take in the old file. Without it, the later check would
        // pass even if a file were read once and never again.
        Assert.Equal(TestContent.MasterDataStamp, (int)JsonNode.Parse(await h.Http.GetStringAsync("masterdata.json"))!["updatedAt"]!);
        TestContent.Write(h.ContentDirectory, m => m["updatedAt"] = TestContent.MasterDataStamp + 50);
        // Moves the write time a minute ahead, so it differs from the first file's even where both
        // writes fall within one step of the file system's clock.
        File.SetLastWriteTimeUtc(Path.Combine(h.ContentDirectory, "masterdata.json"), DateTime.UtcNow.AddMinutes(1));

        var served = JsonNode.Parse(await h.Http.GetStringAsync("masterdata.json"))!;
        var state = JsonNode.Parse(await h.Http.GetStringAsync("_test/state"))!;
        Assert.Equal(TestContent.MasterDataStamp + 50, (int)served["updatedAt"]!);
        Assert.Equal(TestContent.MasterDataStamp + 50, (int)state["masterdata_updated_at"]!);
    }

    [Theory]
    [InlineData("package_footer_banner_7.png", 720, 180)]
    [InlineData("package_footer_banner_7_en.png", 720, 180)]
    [InlineData("package_window_banner_7.png", 960, 540)]
    [InlineData("package_window_banner_7_en.png", 960, 540)]
    [InlineData("package_detail_banner_7.png", 960, 1280)]
    public async Task Banners_of_a_sale_are_valid_pngs(string name, int width, int height)
    {
        using var response = await _h.Http.GetAsync("assets/" + name);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        var (w, h, pixels) = DecodePng(await response.Content.ReadAsByteArrayAsync());
        Assert.Equal((width, height), (w, h));
        // Three bytes a pixel plus the one filter byte that starts each PNG row. For 720 by 180
        // that is 2161 * 180 = 388,980 bytes.
        Assert.Equal((width * 3 + 1) * height, pixels.Length);
    }

    [Fact]
    public async Task Banners_are_drawn_ahead_once_the_master_data_is_downloaded_and_served_as_drawn()
    {
        // The banner service of the running server itself, so the counter and the array instances
        // seen here are the ones the HTTP answers come from.
        var banners = _h.Server.Services.Banners;
        // A game with its master data cached asks only for its headers: nothing is drawn for it.
        using (var head = new HttpRequestMessage(HttpMethod.Head, "masterdata.json"))
            (await _h.Http.SendAsync(head)).Dispose();
        // Waits for drawing that might have begun in the background. Without it, a count of 0
        // could only mean that the drawing had not finished yet.
        await banners.DrawnAhead;
        Assert.Equal(0, banners.Drawings);
        _ = await _h.Http.GetByteArrayAsync("masterdata.json");
        await banners.DrawnAhead;
        // One sale gives five images: footer and window in two languages each, details in one (2 +
        // 2 + 1).
        Assert.Equal(5, banners.Drawings);
        var names = new (string Name, BannerAssets.Kind Kind, bool English)[]
        {
            ("package_footer_banner_7.png", BannerAssets.Kind.Footer, false),
            ("package_footer_banner_7_en.png", BannerAssets.Kind.Footer, true),
            ("package_window_banner_7.png", BannerAssets.Kind.Window, false),
            ("package_window_banner_7_en.png", BannerAssets.Kind.Window, true),
            ("package_detail_banner_7.png", BannerAssets.Kind.Details, false),
        };
        foreach (var (name, kind, english) in names)
        {
            var drawn = banners.Get(name);
            // Same instance, not just equal bytes: the second call must return the kept array
            // rather than draw again.
            Assert.Same(drawn, banners.Get(name));
            Assert.Equal(BannerAssets.Draw(kind, 7, english), drawn);
            Assert.Equal(drawn, await _h.Http.GetByteArrayAsync("assets/" + name));
        }
        // Still five after the lookups and downloads of the loop, so none of them drew. The direct
        // calls of BannerAssets.Draw do not enter this count.
        Assert.Equal(5, banners.Drawings);
        // Calls that ask at once for a banner not drawn yet (new master data) share one drawing.
        var before = banners.Get("package_detail_banner_7.png");
        // New master data makes the kept banners out of date, so the next Get has to draw again.
        // That gives the eight calls below something to compete for.
        _ = await _h.SwitchAsync("data_stamp_bump", new { masterdata = true });
        // Task.Run puts the calls on pool threads so that they can overlap. If two of them drew
        // separately, they would hold different arrays and the Same check would fail, even with
        // equal pixels.
        var together = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => banners.Get("package_detail_banner_7.png"))));
        Assert.NotSame(before, together[0]);
        Assert.All(together, bytes => Assert.Same(together[0], bytes));
    }

    [Fact]
    public async Task Language_versions_of_a_banner_differ()
    {
        var jp = await _h.Http.GetByteArrayAsync("assets/package_window_banner_7.png");
        var en = await _h.Http.GetByteArrayAsync("assets/package_window_banner_7_en.png");
        Assert.NotEqual(jp, en);
    }

    [Theory]
    [InlineData("assets/package_footer_banner_8.png")]     // no such sale
    [InlineData("assets/package_detail_banner_7_en.png")]  // the details banner has no language versions
    [InlineData("assets/masterdata.json")]
    [InlineData("assets/..%2Fmasterdata.json")]
    [InlineData("help/%2E%2E/%2E%2E/db/kestrune-server.db")]
    [InlineData("help/..%2F..%2F..%2Fdb%2Fkestrune-server.db")]
    [InlineData("nothing.json")]
    public async Task Names_outside_the_hosts_are_not_found(string path)
    {
        using var response = await _h.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The last row asks for the directory alone and expects the text of index.html, so a bare
    /// `help/` has to lead to the Japanese page.
    /// </summary>
    [Theory]
    [InlineData("help/index.html", "ヘルプ")]
    [InlineData("help/index_en.html", "Help")]
    [InlineData("help/", "ヘルプ")]
    public async Task Information_pages_are_served(string path, string text)
    {
        using var response = await _h.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains(text, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_counted_http_500_fault_hits_only_the_chosen_path_that_many_times()
    {
        // The count of 1 is used up by the first matching request. The other file is asked for
        // before it, so a fault that ignored the path would be spent there and the first master
        // data request would wrongly succeed.
        await _h.SwitchAsync("fault", new { endpoint = "masterdata.json", kind = "http500", count = 1 });

        using var other = await _h.Http.GetAsync("localization_jp.json");
        using var first = await _h.Http.GetAsync("masterdata.json");
        using var second = await _h.Http.GetAsync("masterdata.json");
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
    }

    [Fact]
    public async Task A_dropped_connection_fault_gives_no_answer_until_cleared()
    {
        // Given without a count, so the fault must outlast the first request: two in a row get no
        // answer. The leading slash here and its absence in the clearing call below must name the
        // same path.
        await _h.SwitchAsync("fault", new { endpoint = "/localization_en.json", kind = "drop_connection" });
        await Assert.ThrowsAsync<HttpRequestException>(() => _h.Http.GetAsync("localization_en.json"));
        await Assert.ThrowsAsync<HttpRequestException>(() => _h.Http.GetAsync("localization_en.json"));

        await _h.SwitchAsync("fault", new { endpoint = "localization_en.json", kind = "none" });
        using var response = await _h.Http.GetAsync("localization_en.json");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task A_malformed_json_fault_answers_200_with_a_body_that_does_not_parse()
    {
        await _h.SwitchAsync("fault", new { endpoint = "masterdata.json", kind = "malformed_json", count = 1 });
        using var response = await _h.Http.GetAsync("masterdata.json");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // Assert.Throws would reject.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonNode.Parse(text));
    }

    [Fact]
    public async Task A_delay_fault_answers_normally_after_the_delay()
    {
        await _h.SwitchAsync("fault", new { endpoint = "masterdata.json", kind = "delay", delay_ms = 150, count = 1 });
        // Started after the switch call has returned, so the time that call took cannot hide a
        // missing delay.
        var started = System.Diagnostics.Stopwatch.StartNew();
        using var response = await _h.Http.GetAsync("masterdata.json");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Allows 10 ms below the requested 150, since timers and the stopwatch need not agree to
        // the millisecond.
        Assert.True(started.ElapsedMilliseconds >= 140, $"answered after {started.ElapsedMilliseconds} ms");
    }

    [Fact]
    public async Task Reset_turns_every_switch_off()
    {
        // Four kinds of switch are set first, each away from the value checked below, so a reset
        // that forgot one would show. The fault has no count and would otherwise stay.
        await _h.SwitchAsync("maintenance", new { enabled = true, end_at = 2_000_000_000L });
        await _h.SwitchAsync("app_update", new { enabled = true });
        await _h.SwitchAsync("clock", new { offset_seconds = 3600 });
        await _h.SwitchAsync("fault", new { endpoint = "users/login", kind = "http500" });

        var state = await _h.SwitchAsync("reset", new { });
        Assert.False((bool)state["maintenance"]!);
        Assert.False((bool)state["app_update_needed"]!);
        Assert.Equal(0, (long)state["clock_offset_seconds"]!);
        Assert.Empty(state["faults"]!.AsObject());
    }

    /// <summary>
    /// Walks the chunks of a PNG, checking signature and checksums, and returns the size from IHDR
    /// with the unpacked rows. The rows keep their filter bytes, which the caller's length check
    /// counts in. A failed check ends the calling test.
    /// </summary>
    private static (int Width, int Height, byte[] Inflated) DecodePng(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var pos = 8;
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        while (pos < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, with
            // numbers in big-endian order. The length counts the data alone.
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // The checksum covers type and data but not the length field, hence the start at pos +
            // 4 and the 4 extra bytes. It is computed with the server's own Crc32, so this proves
            // agreement with that method.
            Assert.Equal(crc, PngEncoder.Crc32(png.AsSpan(pos + 4, length + 4)));
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 2 (RGB without alpha), which is what makes three
                // bytes a pixel true for the caller.
                Assert.Equal(8, data[8]);
                Assert.Equal(2, data[9]);
            }
            // The format allows the image data to be split over several IDAT chunks that form one
            // zlib stream, so they are joined before anything is unpacked.
            if (type == "IDAT") idat.Write(data);
            // The 12 bytes are length, type and checksum: an IHDR with 13 bytes of data moves the
            // position by 25.
            pos += 12 + length;
            if (type == "IEND") break;
        }
        // After IEND the position must be the end of the array, so trailing bytes fail here.
        Assert.Equal(png.Length, pos);
        // Writing left the position at the end. Without going back, the unpacking would read
        // nothing.
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        zlib.CopyTo(inflated);
        return (width, height, inflated.ToArray());
    }
}
