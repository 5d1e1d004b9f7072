/*
 * Answers HTTP requests from a table kept in memory, so a client built on it downloads without a
 * network. A test first registers an answer for a URL through one of the Serve methods; SendAsync
 * then records the request and calls the factory registered for that URL, or answers 404. Bodies
 * travel through ChunkedStream, which limits the size of each read and can throw part-way.
 */
using System.Net;
using System.Text;
using Kestrune.Engine;
using Kestrune.Protocol;

namespace Kestrune.Tests;

/// <summary>A data host in memory: serves bodies by URL in small chunks, can fail part-way, counts requests.</summary>
public sealed class FakeDataHost : HttpMessageHandler
{
    public const int ChunkSize = 4096;

    /// <summary>
    /// Holds factories, not responses: a response's stream can be read through only once, so each
    /// request gets a new one that starts at position 0. Serving a URL again replaces its earlier
    /// answer.
    /// </summary>
    private readonly Dictionary<string, Func<HttpResponseMessage>> _routes = new(StringComparer.Ordinal);

    public List<string> Requests { get; } = [];

    public int RequestsFor(string url) => Requests.Count(r => r == url);

    public void Serve(string url, string body, bool announceLength = true) => Serve(url, Encoding.UTF8.GetBytes(body), announceLength);

    public void Serve(string url, byte[] body, bool announceLength = true) =>
        _routes[url] = () => Respond(new ChunkedStream(body, failAfter: null), announceLength ? body.Length : null);

    /// <summary>Sends <paramref name="bytesBeforeFailure"/> bytes of the body, then the connection breaks.</summary>
    public void ServeBrokenAfter(string url, byte[] body, int bytesBeforeFailure) =>
        _routes[url] = () => Respond(new ChunkedStream(body, bytesBeforeFailure), body.Length);

    /// <summary>Announces the full length but ends the body early.</summary>
    public void ServeTruncated(string url, byte[] body, int bytesSent) =>
        _routes[url] = () => Respond(new ChunkedStream(body[..bytesSent], failAfter: null), body.Length);

    public void ServeStatus(string url, HttpStatusCode status) =>
        _routes[url] = () => new HttpResponseMessage(status) { Content = new ByteArrayContent([]) };

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The route key must equal this normalised text, case included; a URL with a host but no
        // path, for instance, gains a trailing slash here.
        var url = request.RequestUri!.ToString();
        lock (Requests) Requests.Add(url);
        return Task.FromResult(_routes.TryGetValue(url, out var respond)
            ? respond()
            : new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new ByteArrayContent([]) });
    }

    private static HttpResponseMessage Respond(Stream body, long? length)
    {
        var content = new StreamContent(body);
        // Null leaves the length unannounced, and as the stream cannot seek, StreamContent cannot
        // work it out either.
        content.Headers.ContentLength = length;
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = content };
    }

    private sealed class ChunkedStream(byte[] data, int? failAfter) : Stream
    {
        private int _position;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (failAfter is { } limit && _position >= limit)
                throw new IOException("The connection was reset by the data host.");
            // With 10000 bytes, a limit of 5000 and a large buffer, the reads give 4096 and then
            // 904 bytes, and the next one throws.
            var end = failAfter is { } l ? Math.Min(l, data.Length) : data.Length;
            var n = Math.Min(Math.Min(count, ChunkSize), end - _position);
            // Reached when the limit lies beyond the data: the body runs out before the check at
            // the top can fire, and the break must still come in place of a normal end.
            if (n <= 0 && failAfter is not null) throw new IOException("The connection was reset by the data host.");
            if (n <= 0) return 0;
            Buffer.BlockCopy(data, _position, buffer, offset, n);
            _position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
