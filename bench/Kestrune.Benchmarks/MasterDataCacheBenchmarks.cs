/*
 * Times the start-up read of an encrypted master-data cache file against its decryption alone.
 * Setup enlarges the sample data, writes it through the download handler under a temporary folder
 * of its own, and leaves it for both benchmarks to read; cleanup deletes that folder.
 */
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Kestrune.Protocol;

namespace Kestrune.Benchmarks;

/// <summary>
/// Start-up read of a cached master-data file of about 5 MB: digest check, decryption, JSON reading and
/// the derived tables, as <see cref="MasterData.LoadAsync"/> does it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MasterDataCacheBenchmarks
{
    private const int TargetBytes = 5 * 1024 * 1024;
    private const string FileName = "LocalMasterData.dat";

    private string _folder = "";
    private EncryptedDataCache _cache = null!;
    private int _bodyBytes;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "kestrune-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _cache = new EncryptedDataCache(_folder, new HttpClient(), CreateCipher);
        var body = Encoding.UTF8.GetBytes(BuildFile());
        _bodyBytes = body.Length;
        // The body goes in as one block, and Complete has to follow it before the benchmarks look
        // the file up in the cache.
        using var handler = new CrypticFileDownloadHandler(_cache.PathOf(FileName), new byte[EncryptedDataCache.ReceiveBufferSize], CreateCipher());
        handler.ReceiveData(body, body.Length);
        handler.Complete();
        Console.WriteLine($"// master-data body: {_bodyBytes / 1024.0 / 1024.0:F2} MB");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Description = "cached 5 MB master data: check, decrypt, read")]
    public async Task<long> LoadCachedMasterData()
    {
        var (found, reader) = await _cache.LoadDataFromCacheAsync(FileName);
        if (!found) throw new InvalidOperationException("cache missing");
        var store = MasterData.DeserializeFile(reader!)!;
        // Combines values from the parsed store so that the result depends on the read.
        return store.updatedAt + store.Items.Count;
    }

    [Benchmark(Description = "decrypt only (5 MB)")]
    public long DecryptOnly()
    {
        // The cast gives access to the stream under the reader, so bytes are counted without being
        // decoded to text.
        using var reader = (StreamReader)_cache.ReadFileDecrypted(_cache.PathOf(FileName));
        var buffer = new byte[1 << 16];
        long total = 0;
        int n;
        while ((n = reader.BaseStream.Read(buffer)) > 0) total += n;
        return total;
    }

    /// <summary>
    /// The writing handler and the cache both get their cipher here; they must agree, or the file
    /// written in setup could not be read back.
    /// </summary>
    private static CryptographyHelper CreateCipher() =>
        new("BenchKeyPassPhrase-0123456789abc", "BenchIvPassPhrase-0123456789abcd", [9, 8, 7, 6, 5, 4, 3, 2]);

    /// <summary>The sample master data, its item and recipe tables grown with fresh ids until the file is 5 MB.</summary>
    private static string BuildFile()
    {
        var root = JsonNode.Parse(File.ReadAllText(FindSampleData()))!.AsObject();
        var items = root["itemList"]!.AsArray();
        var recipes = root["recipeList"]!.AsArray();
        var itemTemplate = items[0]!.ToJsonString();
        var recipeTemplate = recipes[0]!.ToJsonString();
        var nextId = 100_000;
        // Measuring the size serializes the whole tree, so it is done once per 2000 pairs; the
        // result can overshoot the target of 5,242,880 bytes by up to one batch.
        while (Encoding.UTF8.GetByteCount(root.ToJsonString()) < TargetBytes)
        {
            for (var i = 0; i < 2000; i++, nextId++)
            {
                // The template is parsed again for each entry because a JSON node can have only
                // one parent.
                var item = JsonNode.Parse(itemTemplate)!.AsObject();
                item["item_id"] = nextId;
                items.Add(item);
                var recipe = JsonNode.Parse(recipeTemplate)!.AsObject();
                recipe["recipe_id"] = nextId;
                // Each new recipe points at the item added with it: the first pair shares id
                // 100000, and the second batch starts at 102000.
                recipe["recipe_item_id"] = nextId;
                recipes.Add(recipe);
            }
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Climbs from the program's folder to the file system root and takes the first
    /// data/masterdata.json it meets, so it works from any build output depth below the data
    /// folder.
    /// </summary>
    internal static string FindSampleData()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data", "masterdata.json");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("data/masterdata.json not found above " + AppContext.BaseDirectory);
    }
}
