using System.Buffers;
using System.Text.Json;
using Kestrune.Protocol;

namespace Kestrune.Server.Hosting;

/// <summary>
/// An answer's bytes written into arrays lent by the shared pool and given back once the answer has gone out: an
/// answer was the largest thing a call allocated (a fifth of it under the game's calls), written into a lent buffer
/// and then copied into an array of its own.
/// </summary>
internal sealed class PooledAnswer : IBufferWriter<byte>, IDisposable
{
    private const int FirstSize = 8192;
    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(FirstSize);
    private int _written;

    // The serializer writes through the writer's options, so they are the wire's.
    private static readonly JsonWriterOptions WireWriterOptions = new()
    {
        Encoder = KestruneJson.Options.Encoder,
        Indented = KestruneJson.Options.WriteIndented,
        MaxDepth = KestruneJson.Options.MaxDepth,
    };

    // A writer a thread: an answer is written at once, with nothing awaited in between.
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary><paramref name="write"/>'s JSON, written with a writer of the wire's options.</summary>
    public static PooledAnswer Write<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        var answer = new PooledAnswer();
        var writer = t_writer ??= new Utf8JsonWriter(answer, WireWriterOptions);
        writer.Reset(answer);
        try
        {
            write(writer, state);
            writer.Flush();
            return answer;
        }
        catch
        {
            answer.Dispose();
            throw;
        }
        finally
        {
            // The writer keeps no hold of the buffer once it is given back.
            writer.Reset(NoOutput.Instance);
        }
    }

    public ReadOnlyMemory<byte> Memory => _buffer.AsMemory(0, _written);

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _written);

    public void Advance(int count) => _written += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _buffer.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _buffer.AsSpan(_written);
    }

    private void Ensure(int sizeHint)
    {
        var needed = _written + Math.Max(sizeHint, 1);
        if (needed <= _buffer.Length) return;
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, _buffer.Length * 2));
        _buffer.AsSpan(0, _written).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }

    public void Dispose()
    {
        if (_buffer.Length == 0) return;
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = [];
        _written = 0;
    }

    /// <summary>Where the thread's writer points between answers.</summary>
    private sealed class NoOutput : IBufferWriter<byte>
    {
        public static readonly NoOutput Instance = new();

        public void Advance(int count) => throw new InvalidOperationException();

        public Memory<byte> GetMemory(int sizeHint = 0) => throw new InvalidOperationException();

        public Span<byte> GetSpan(int sizeHint = 0) => throw new InvalidOperationException();
    }
}
