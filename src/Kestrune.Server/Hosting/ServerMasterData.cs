/*
 * Hands out the parsed master data and keeps one result until the file's bytes change. Each read
 * of Current takes the snapshot from DataFiles and returns the kept tables if they came from that
 * same byte array; otherwise Parse builds new ones. A missing file or bad JSON gives empty tables.
 */
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Server.Content;
using Microsoft.Extensions.Logging;

namespace Kestrune.Server.Hosting;

/// <summary>
/// The master data the server's rules read: the same file the data host serves, parsed into the shared
/// row records, and parsed anew when the file changes.
/// </summary>
internal sealed class ServerMasterData
{
    private readonly DataFiles _files;
    private readonly ILogger _logger;
    private readonly object _lock = new();
    private (DataSnapshot Snapshot, MasterDataTables Tables)? _current;

    public ServerMasterData(DataFiles files, ILogger logger)
    {
        _files = files;
        _logger = logger;
    }

    public MasterDataTables Current
    {
        get
        {
            var snapshot = _files.MasterData;
            lock (_lock)
            {
                // Compares by reference, not content, so file size costs nothing here. The parse
                // stays under the lock, so callers arriving together wait for one result.
                if (_current is { } current && ReferenceEquals(current.Snapshot.Bytes, snapshot.Bytes)) return current.Tables;
                var tables = Parse(snapshot);
                _current = (snapshot, tables);
                return tables;
            }
        }
    }

    private MasterDataTables Parse(DataSnapshot snapshot)
    {
        if (!snapshot.Exists) return new MasterDataTables();
        try
        {
            return KestruneJson.Deserialize<MasterDataTables>(snapshot.Bytes);
        }
        catch (System.Text.Json.JsonException e)
        {
            _logger.LogError(e, "The master data does not read as the game's tables; the server's rules see empty tables.");
            // Kept like a good result, so later reads of the same bytes neither parse nor log
            // again.
            return new MasterDataTables();
        }
    }
}
