namespace Kestrune.PackageSaleWindow;

/// <summary>Image downloads over HTTP(S), reading the body in pieces so a progress gauge can follow it.</summary>
public sealed class HttpRemoteImageSource : IRemoteImageSource
{
    /// <summary>Longest a single download may take before it counts as failed.</summary>
    public const int TimeoutSecs = 30;

    /// <summary>Largest image accepted; a banner is well below it.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private static readonly Lazy<HttpClient> s_http = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(TimeoutSecs) });

    public async Task<byte[]> GetAsync(string url, Action<float>? progress, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new HttpRequestException("Not an http(s) address: " + url);
        }
        // The body is read on pool threads (a banner's buffers and copies are hundreds of kilobytes, which the main
        // thread would otherwise allocate while the title runs); the progress is reported where the call was made.
        var report = progress is null ? null : new Progress<float>(progress);
        using var response = await s_http.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        var length = response.Content.Headers.ContentLength;
        if (length > MaxBytes) throw new HttpRequestException($"The image at {url} is too large ({length} bytes).");
        var stream = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        await using var _ = stream.ConfigureAwait(false);
        using var buffer = new MemoryStream(length is { } known ? (int)known : 64 * 1024);
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxBytes) throw new HttpRequestException($"The image at {url} is too large.");
            if (length is > 0) ((IProgress<float>?)report)?.Report((float)buffer.Length / length.Value);
        }
        return buffer.ToArray();
    }
}
