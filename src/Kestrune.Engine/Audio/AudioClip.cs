/*
 * Holds a sound as 16-bit samples and converts it to and from the bytes of a WAVE file. The
 * constructor checks rate, channels and sample count, so the frame count and length are derived by
 * plain division. FromWav walks the file's chunks, takes the format from "fmt " and returns a clip
 * at the first "data" chunk, widening 8-bit sound on the way. ToWav writes a fixed 44-byte header
 * followed by the samples, whatever depth they were read from.
 */
using System.Buffers.Binary;

namespace Kestrune.Engine.Audio;

/// <summary>A sound held in memory as 16-bit PCM, interleaved when it has two channels.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        // Keeps FrameCount exact: five samples in two channels would leave half a frame.
        if (samples.Length % channels != 0)
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        Name = name;
        // The array is kept, not copied, so a caller that later writes to it changes the clip too.
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// A frame is one sample per channel: 88,200 stereo samples are 44,100 frames, one second at
    /// 44,100 Hz.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public override string ToString() => $"AudioClip '{Name}' {Length:0.###} s";

    /// <summary>The clip as a RIFF WAVE file (PCM 16-bit), the form the audio device reads streams from.</summary>
    public byte[] ToWav()
    {
        const int headerSize = 44;
        var dataBytes = Samples.Length * 2;
        var bytes = new byte[headerSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, so it is 36 plus the sample bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], headerSize - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        // Bytes per second: 44,100 Hz in stereo gives 176,400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + i * 2)..], Samples[i]);
        return bytes;
    }

    /// <summary>
    /// Reads a RIFF WAVE file of 8- or 16-bit PCM with one or two channels. Anything else, or a damaged file,
    /// gives an <see cref="InvalidDataException"/> that names the clip.
    /// </summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"Audio clip '{name}' is not a WAVE file.");
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        // A chunk header takes 8 bytes; a shorter tail ends the walk.
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 4)..]);
            // The sum is made in long because a huge declared size would overflow int and slip
            // past the check.
            if (size < 0 || pos + 8 + (long)size > wav.Length)
                throw new InvalidDataException($"Audio clip '{name}' has a damaged chunk.");
            var body = wav.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1)
                    throw new InvalidDataException($"Audio clip '{name}' is not plain PCM.");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Also catches a "data" chunk that comes before "fmt ", since channels is then
                // still 0.
                if (channels is not (1 or 2) || rate <= 0 || bits is not (8 or 16))
                    throw new InvalidDataException($"Audio clip '{name}' has an unsupported format ({channels} channels, {bits} bits, {rate} Hz).");
                var count = bits == 16 ? size / 2 : size;
                // Drops an incomplete last frame, so 7 stereo samples become 6 and the constructor
                // accepts them.
                count -= count % channels;
                var samples = new short[count];
                // 8-bit WAVE samples are unsigned around 128: 0 becomes -32768, 128 becomes 0 and
                // 255 becomes 32512.
                for (var i = 0; i < count; i++)
                    samples[i] = bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) : (short)((body[i] - 128) << 8);
                return new AudioClip(name, samples, rate, channels);
            }
            // Chunks are padded to an even length, so a 5-byte body moves on by 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"Audio clip '{name}' has no sound data.");
    }
}
