/*
 * Checks the encryption of request bodies and how it meets the JSON reader. Each test builds a
 * helper from one fixed key, vector and salt, encodes a body and compares length, bytes or decoded
 * text. Since decoding leaves the zero fill in place, one test also passes decrypted bytes to
 * KestruneJson as an array, a stream and a string.
 */
using System.Security.Cryptography;
using System.Text;
using Kestrune.Protocol;

namespace Kestrune.Protocol.Tests;

public class CryptographyTests
{
    internal const string Key = "kestrune-dev-key-0123456789abcde";
    internal const string Iv = "kestrune-dev-iv-fedcba9876543210";
    internal static readonly byte[] Salt = Convert.FromHexString("4b53545231736c74");

    private static CryptographyHelper Create() => new(Key, Iv, Salt);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(32, 32)]
    public void Ciphertext_is_the_body_rounded_up_to_a_block_and_decrypts_with_zero_padding(int bodyLength, int expectedLength)
    {
        var body = Enumerable.Range(0, bodyLength).Select(i => (byte)('a' + i % 26)).ToArray();
        using var cipher = Create();

        var encrypted = cipher.Encode(body);
        var decrypted = cipher.Decode(encrypted);

        Assert.Equal(expectedLength, encrypted.Length);
        Assert.Equal(expectedLength, decrypted.Length);
        Assert.Equal(body, decrypted[..bodyLength]);
        // A 17-byte body comes back as 32 bytes, the last 15 of them zero, so a caller has to know
        // the length or tolerate the tail.
        Assert.All(decrypted[bodyLength..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void Known_answer_matches_an_independent_pbkdf2_and_aes()
    {
        // Reference computed outside .NET: PBKDF2-HMAC-SHA1 (1756 rounds) key and vector, AES-256-CBC, zero fill.
        using var cipher = Create();
        // This body is 17 bytes, so the 64 hex digits cover two blocks and the zero fill as well.
        var encrypted = cipher.Encode(Encoding.UTF8.GetBytes("{\"a\":\"kestrune!\"}"));
        Assert.Equal("c130c712556ff9ec15b01f763ac2bd5cd268bf36d07a93dc52e1f70d6216c00d", Convert.ToHexStringLower(encrypted));
    }

    [Fact]
    public void Same_body_twice_gives_the_same_bytes_and_streams_agree_with_whole_buffers()
    {
        var body = Encoding.UTF8.GetBytes(new string('x', 1000) + "末尾");
        using var cipher = Create();
        using var other = Create();
        Assert.Equal(cipher.Encode(body), other.Encode(body));

        var sink = new MemoryStream();
        // The block must end before the sink is read, because disposing the stream writes the
        // final, filled block.
        using (var encrypting = cipher.CreateEncryptionStream(sink))
        {
            // 300 is no multiple of 16: the first write stops 12 bytes into a block, which must
            // carry over to the second.
            encrypting.Write(body, 0, 300);
            encrypting.Write(body, 300, body.Length - 300);
        }
        var streamed = sink.ToArray();
        Assert.Equal(cipher.Encode(body), streamed);

        using var decrypting = new StreamReader(other.CreateDecryptionStream(new MemoryStream(streamed)), Encoding.UTF8);
        Assert.Equal(Encoding.UTF8.GetString(body), decrypting.ReadToEnd().TrimEnd('\0'));
    }

    [Fact]
    public void The_json_reader_skips_the_zero_padding_of_a_decrypted_body()
    {
        using var cipher = Create();
        var body = Encoding.UTF8.GetBytes("{\"value\":17}");
        var decrypted = cipher.Decode(cipher.Encode(body));
        // The 12-byte body gains four zero bytes, which the three reads below must pass over.
        Assert.Equal(16, decrypted.Length);

        Assert.Equal(17, KestruneJson.Deserialize<JsonRulesTests.Holder>(decrypted).value);
        Assert.Equal(17, KestruneJson.Deserialize<JsonRulesTests.Holder>(new MemoryStream(decrypted)).value);
        Assert.Equal(17, KestruneJson.Deserialize<JsonRulesTests.Holder>(Encoding.UTF8.GetString(decrypted)).value);
    }

    [Fact]
    public void Wrong_lengths_and_salts_are_refused()
    {
        using var cipher = Create();
        // 17 bytes are no whole number of blocks; the 7-byte salt is one byte shorter than Salt.
        Assert.Throws<CryptographicException>(() => cipher.Decode(new byte[17]));
        Assert.Throws<ArgumentException>(() => new CryptographyHelper(Key, Iv, new byte[7]));
    }
}
