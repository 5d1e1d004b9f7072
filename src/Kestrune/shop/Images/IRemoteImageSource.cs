namespace Kestrune.PackageSaleWindow;

/// <summary>Where the banner images come from: an HTTP GET of the asset host, or a test's double.</summary>
public interface IRemoteImageSource
{
    /// <summary>The bytes at <paramref name="url"/>; reports the fraction received while it reads.</summary>
    /// <exception cref="HttpRequestException">No answer, or an error status.</exception>
    Task<byte[]> GetAsync(string url, Action<float>? progress, CancellationToken cancellationToken);
}
