using System.Security.Cryptography;
using Kestrune.Protocol;

namespace Kestrune;

/// <summary>
/// The sink a download streams into: every received chunk goes through the cipher into a temporary file
/// beside the cache file. Only <see cref="Complete"/> puts the finished file (and its digest) in place of the
/// old cache; a download that ends any other way leaves the old cache as it was and removes the partial file.
/// </summary>
public sealed class CrypticFileDownloadHandler : IDisposable
{
    public const string PartialSuffix = ".part";

    private readonly string _path;
    private readonly string _partialPath;
    private readonly CryptographyHelper _cipher;
    private readonly FileStream _fileStream;
    private readonly Stream _stream;
    private long _offset;
    private ulong _length;
    private bool _finished;
    private bool _disposed;

    /// <param name="path">The cache file the download replaces when it completes.</param>
    /// <param name="buffer">The receive buffer the caller reads chunks into.</param>
    /// <param name="cipher">The cipher of the cache; the handler owns and releases it.</param>
    public CrypticFileDownloadHandler(string path, byte[] buffer, CryptographyHelper cipher)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(cipher);
        _path = path;
        _partialPath = path + PartialSuffix;
        Buffer = buffer;
        _cipher = cipher;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _fileStream = new FileStream(_partialPath, FileMode.Create, FileAccess.Write, FileShare.Read);
        _stream = cipher.CreateEncryptionStream(_fileStream);
    }

    public byte[] Buffer { get; }

    /// <summary>Body bytes received so far.</summary>
    public long ReceivedBytes => _offset;

    /// <summary>Body length the response announced; 0 when none was.</summary>
    public ulong AnnouncedLength => _length;

    /// <summary>Encrypts and writes the first <paramref name="dataLength"/> bytes of <paramref name="data"/>.</summary>
    public bool ReceiveData(byte[] data, int dataLength)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_finished) throw new InvalidOperationException("The download has already completed.");
        _stream.Write(data, 0, dataLength);
        _offset += dataLength;
        return true;
    }

    public void ReceiveContentLengthHeader(ulong contentLength) => _length = contentLength;

    /// <summary>Share of the announced body received so far; 1 when no length was announced.</summary>
    public float GetProgress() => _length == 0 ? 1f : (float)Math.Min(1.0, (double)_offset / _length);

    /// <summary>
    /// Writes the last zero-filled block, flushes the file to storage and moves it, with its digest, over
    /// the cache file.
    /// </summary>
    public void Complete()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_finished) return;
        if (_stream is CryptoStream crypto) crypto.FlushFinalBlock();
        _stream.Flush();
        _fileStream.Flush(flushToDisk: true);
        _stream.Dispose();
        _finished = true;
        EncryptedDataCache.CommitFile(_partialPath, _path);
    }

    /// <summary>Releases the file and the cipher; a download that did not complete leaves no partial file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_finished)
        {
            try { _stream.Dispose(); }
            catch (CryptographicException) { /* the final block of an abandoned download does not matter */ }
            catch (IOException) { }
            TryDelete(_partialPath);
        }
        _cipher.Dispose();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException e) { Log.Warning($"Could not remove the partial download {path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"Could not remove the partial download {path}: {e.Message}"); }
    }
}
