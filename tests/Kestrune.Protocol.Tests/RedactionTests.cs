/*
 * Checks that RedactJson masks the values of secret keys at any depth and leaves the remaining
 * text as it was, including text that is not JSON.
 */
using Kestrune.Protocol;

namespace Kestrune.Protocol.Tests;

public class RedactionTests
{
    /// <summary>
    /// Keys match whole and without regard to case, so "decoitem_purchase" stays. Escaped quotes do
    /// not end a value, null is kept, and a cut-off value is still masked.
    /// </summary>
    [Theory]
    [InlineData("{\"session_id\":\"s3cr3t\",\"x\":1}", "{\"session_id\":\"***\",\"x\":1}")]
    [InlineData("{\"user_code\":\"U1\",\"migration_code\":\"M-9\"}", "{\"user_code\":\"U1\",\"migration_code\":\"***\"}")]
    [InlineData("{\"local_data\":\"{\\\"pv_l\\\":\\\"abc\\\"}\",\"b\":2}", "{\"local_data\":\"***\",\"b\":2}")]
    [InlineData("{\"Session_Id\" : \"s\"}", "{\"Session_Id\" : \"***\"}")]
    [InlineData("{\"session_id\":null}", "{\"session_id\":null}")]
    [InlineData("{\"a\":{\"session_id\":\"deep\"}}", "{\"a\":{\"session_id\":\"***\"}}")]
    [InlineData("{\"session_id\":\"cut in the mid", "{\"session_id\":\"***\"")]
    [InlineData("{\"purchase\":\"{\\\"purchaseToken\\\":\\\"t0k\\\"}\",\"signature\":\"s\"}", "{\"purchase\":\"***\",\"signature\":\"s\"}")]
    [InlineData("{\"receipt\":\"r\",\"decoitem_purchase\":{\"price\":3}}", "{\"receipt\":\"***\",\"decoitem_purchase\":{\"price\":3}}")]
    [InlineData("plain text", "plain text")]
    public void Secret_values_are_masked(string text, string expected)
    {
        Assert.Equal(expected, SecretRedactor.RedactJson(text));
    }
}
