/*
 * Turns a raw RGB pixel buffer into a complete PNG held in memory. EncodeRgb writes the signature,
 * then passes the header, the compressed rows and an empty end chunk to WriteChunk, in the order
 * the format demands. WriteChunk frames each one with its length, type and CRC, computed from a
 * table built once at type initialization.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrune.Server.Content;

/// <summary>A minimal PNG writer: 8-bit RGB, no interlace, one zlib-compressed IDAT chunk.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <param name="rgb">width × height × 3 bytes, rows top to bottom.</param>
    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgb)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // An exact match is required: 2 × 2 pixels need 12 bytes. A size whose product overflows
        // int throws OverflowException instead of wrapping to a wrong length.
        if (rgb.Length != checked(width * height * 3)) throw new ArgumentException("pixel buffer does not match the size", nameof(rgb));

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bit depth
        header[9] = 2;  // colour type: truecolour
        header[10] = 0; // compression
        header[11] = 0; // filter method
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this scope must
            // close before the length is taken; leaveOpen keeps the buffer usable afterwards.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = width * 3;
                for (var y = 0; y < height; y++)
                {
                    zlib.WriteByte(0); // filter type None
                    zlib.Write(rgb.Slice(y * stride, stride));
                }
            }
            // GetBuffer returns the whole capacity, so the slice drops the unused tail.
            WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> lengthAndType = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(lengthAndType, data.Length);
        for (var i = 0; i < 4; i++) lengthAndType[4 + i] = (byte)type[i];
        output.Write(lengthAndType);
        output.Write(data);

        // The CRC covers type and data but not the length, hence the slice from 4; the running
        // value carries over between the calls and is inverted only at the end.
        var crc = UpdateCrc(0xFFFFFFFFu, lengthAndType[4..]);
        crc = UpdateCrc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        output.Write(crcBytes);
    }

    internal static uint Crc32(ReadOnlySpan<byte> data) => UpdateCrc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // For n = 128, seven shifts leave 1, and the eighth step yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
