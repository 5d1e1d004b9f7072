/*
 * Checks request signing, signature verification, timestamp parsing and the spacing of timestamps
 * for repeated requests. RequestSigner builds a text from the request and turns it, with a secret
 * and a time, into a timestamp and an authorization value; RequestSignatureVerifier takes both
 * back and answers with a SignatureCheck. Most tests sign one fixed request at one fixed moment,
 * then change a single thing before verifying. Fixed expected signatures pin the exact output, so
 * a change made alike to signer and verifier would still be noticed.
 */
using System.Text;
using Kestrune.Protocol;

namespace Kestrune.Protocol.Tests;

public class SigningTests
{
    private const string Secret = "qwerty";
    /// <summary>
    /// The 750 milliseconds are deliberate input: the expected timestamp ends in 53, so fractions
    /// are cut off, not rounded up to 54.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 3, 14, 9, 26, 53, 750, DateTimeKind.Utc);
    private const string ExpectedTimestamp = "2026-03-14T09:26:53Z";
    // Computed independently (HMAC-SHA256 twice, Base64) for the fixed secret, timestamp and "{}" body.
    private const string ExpectedSignature = "6I16p883DmEEjoE83vqavrv8qzGufJqJSxldz43obP0=";
    private static readonly Uri SaleUrl = new("http://127.0.0.1:5123/api/shop/sale");

    [Fact]
    public void Fixed_vector_gives_exact_string_to_sign_and_signature()
    {
        // The parts are method, host without port, path, query and body, joined by line breaks.
        // This address has no query, yet its empty line stays, which gives the two breaks before
        // the body.
        Assert.Equal("POST\n127.0.0.1\n/api/shop/sale\n\n{}", RequestSigner.BuildStringToSign("POST", SaleUrl, "{}"));

        var signature = RequestSigner.Sign("POST", SaleUrl, "{}", Secret, Moment);

        Assert.Equal(ExpectedTimestamp, signature.Timestamp);
        Assert.Equal("KSTR1-HMAC-SHA256 Signature=" + ExpectedSignature, signature.Authorization);
        // Base64 writes each started group of 3 bytes as 4 characters, so a 32-byte HMAC-SHA256
        // result takes 11 groups, or 44 characters.
        Assert.Equal(44, ExpectedSignature.Length);
    }

    [Fact]
    public void Path_is_signed_decoded_and_non_ascii_body_as_utf8()
    {
        // The escapes stand for a blank and "ü", and the signed text must hold those characters
        // themselves. A signer that used the escaped path would produce another signature.
        var url = new Uri("http://127.0.0.1:5123/api/na%20me/%C3%BC");
        const string body = "{\"t\":\"ü\"}";

        Assert.Equal("POST\n127.0.0.1\n/api/na me/ü\n\n" + body, RequestSigner.BuildStringToSign("POST", url, body));
        var signature = RequestSigner.Sign("POST", url, body, Secret, Moment);
        Assert.Equal("KSTR1-HMAC-SHA256 Signature=+Xyutoksrk3h9BXLLA0aKZh625AcFaRfpUNI9dKCXWM=", signature.Authorization);
    }

    [Fact]
    public void Query_keeps_its_question_mark()
    {
        var url = new Uri("https://example.invalid/api/x?a=1");
        Assert.Equal("POST\nexample.invalid\n/api/x\n?a=1\nB", RequestSigner.BuildStringToSign("POST", url, "B"));
    }

    [Fact]
    public void A_later_second_gives_another_timestamp_and_signature()
    {
        var first = RequestSigner.Sign("POST", SaleUrl, "{}", Secret, Moment);
        // The string to sign holds no time, so a different signature shows that the timestamp
        // enters the HMAC calculation by another way.
        var second = RequestSigner.Sign("POST", SaleUrl, "{}", Secret, Moment.AddSeconds(1));
        Assert.NotEqual(first.Timestamp, second.Timestamp);
        Assert.NotEqual(first.Authorization, second.Authorization);
    }

    /// <summary>
    /// The window is 300 seconds on both sides of the signed timestamp, which has lost its 750
    /// milliseconds. At 299 the real distance is 299.75 seconds and at -301 it is 300.25, so those
    /// rows lie on either side of the limit.
    /// </summary>
    public static TheoryData<string, string, string, string, string, int, SignatureCheck> VerifierCases => new()
    {
        // method, host, path, body, secret, seconds from signing, expected
        { "POST", "127.0.0.1", "/api/shop/sale", "{}", Secret, 0, SignatureCheck.Valid },
        { "POST", "127.0.0.1", "/api/shop/sale", "{}", Secret, 299, SignatureCheck.Valid },
        { "POST", "127.0.0.1", "/api/shop/sale", "{}", Secret, -299, SignatureCheck.Valid },
        { "POST", "127.0.0.1", "/api/shop/sale", "{ }", Secret, 0, SignatureCheck.SignatureMismatch },
        { "POST", "127.0.0.1", "/api/shop/update", "{}", Secret, 0, SignatureCheck.SignatureMismatch },
        { "POST", "localhost", "/api/shop/sale", "{}", Secret, 0, SignatureCheck.SignatureMismatch },
        { "GET", "127.0.0.1", "/api/shop/sale", "{}", Secret, 0, SignatureCheck.SignatureMismatch },
        { "POST", "127.0.0.1", "/api/shop/sale", "{}", "asdfgh", 0, SignatureCheck.SignatureMismatch },
        { "POST", "127.0.0.1", "/api/shop/sale", "{}", Secret, 301, SignatureCheck.TimestampOutOfWindow },
        { "POST", "127.0.0.1", "/api/shop/sale", "{}", Secret, -301, SignatureCheck.TimestampOutOfWindow },
    };

    [Theory]
    [MemberData(nameof(VerifierCases))]
    public void Verifier_accepts_only_the_signed_request_within_the_window(string method, string host, string path,
        string body, string verifierSecret, int secondsLater, SignatureCheck expected)
    {
        // The signed request is the same for every row; the row's values go to the verifier alone,
        // so each mismatch comes from one differing part.
        var signature = RequestSigner.Sign("POST", SaleUrl, "{}", Secret, Moment);
        var verifier = new RequestSignatureVerifier(verifierSecret, TimeSpan.FromSeconds(300));

        var result = verifier.Verify(method, host, path, string.Empty, Encoding.UTF8.GetBytes(body),
            signature.Timestamp, signature.Authorization, Moment.AddSeconds(secondsLater));

        Assert.Equal(expected, result);
    }

    [Fact]
    public void Verifier_refuses_a_changed_body_byte()
    {
        var body = Encoding.UTF8.GetBytes("{\"session_id\":\"abc\"}");
        var signature = RequestSigner.Sign("POST", SaleUrl, Encoding.UTF8.GetString(body), Secret, Moment);
        var verifier = new RequestSignatureVerifier(Secret, TimeSpan.FromMinutes(5));
        Assert.Equal(SignatureCheck.Valid, verifier.Verify("POST", "127.0.0.1", "/api/shop/sale", "", body,
            signature.Timestamp, signature.Authorization, Moment));

        // The third byte from the end is the "c" of "abc". Flipping its lowest bit makes it "b",
        // so the body keeps its length and stays valid JSON, and the signature alone can reveal
        // the change.
        body[^3] ^= 0x01;

        Assert.Equal(SignatureCheck.SignatureMismatch, verifier.Verify("POST", "127.0.0.1", "/api/shop/sale", "", body,
            signature.Timestamp, signature.Authorization, Moment));
    }

    [Theory]
    [InlineData(null, "KSTR1-HMAC-SHA256 Signature=6I16p883DmEEjoE83vqavrv8qzGufJqJSxldz43obP0=", SignatureCheck.MissingHeaders)]
    [InlineData("2026-03-14T09:26:53Z", null, SignatureCheck.MissingHeaders)]
    [InlineData("2026-03-14 09:26:53", "KSTR1-HMAC-SHA256 Signature=6I16p883DmEEjoE83vqavrv8qzGufJqJSxldz43obP0=", SignatureCheck.MalformedTimestamp)]
    [InlineData("2026-03-14T09:26:53Z", "Bearer 6I16p883DmEEjoE83vqavrv8qzGufJqJSxldz43obP0=", SignatureCheck.MalformedAuthorization)]
    [InlineData("2026-03-14T09:26:53Z", "KSTR1-HMAC-SHA256 Signature=not base64!", SignatureCheck.MalformedAuthorization)]
    [InlineData("2026-03-14T09:26:53Z", "KSTR1-HMAC-SHA256 Signature=AAAA", SignatureCheck.MalformedAuthorization)]
    public void Verifier_names_malformed_headers(string? timestamp, string? authorization, SignatureCheck expected)
    {
        // Each row spoils one header and leaves the other well formed, so the result names the
        // spoiled one. "AAAA" is valid Base64 but decodes to 3 bytes, not the 32 of a signature.
        var verifier = new RequestSignatureVerifier(Secret, TimeSpan.FromMinutes(5));
        Assert.Equal(expected, verifier.Verify("POST", SaleUrl, "{}", timestamp, authorization, Moment));
    }

    [Theory]
    [InlineData("a blank inside", 10, " ")]
    [InlineData("a blank at the end", 44, " ")]
    [InlineData("a line break inside", 20, "\n")]
    public void A_signature_written_other_than_its_one_text_is_refused(string reshaping, int at, string inserted)
    {
        var signature = RequestSigner.Sign("POST", SaleUrl, "{}", Secret, Moment);
        var verifier = new RequestSignatureVerifier(Secret, TimeSpan.FromMinutes(5));
        // Cuts off the scheme prefix, leaving the 44 Base64 characters; position 44 in the rows is
        // therefore the very end.
        var encoded = signature.Authorization[RequestSigner.SignaturePrefix.Length..];
        Assert.Equal(SignatureCheck.Valid, verifier.Verify("POST", SaleUrl, "{}", signature.Timestamp, signature.Authorization, Moment));

        var reshaped = RequestSigner.SignaturePrefix + encoded.Insert(at, inserted);
        // Convert.FromBase64String skips blanks and line breaks, so a verifier that compared
        // decoded bytes alone would accept these texts. Assert.True is used so that a failure
        // shows the row's description.
        Assert.True(SignatureCheck.MalformedAuthorization == verifier.Verify("POST", SaleUrl, "{}", signature.Timestamp, reshaped, Moment), reshaping);

        // The last character before the padding carries bits the 32 bytes do not use: another letter decodes the same.
        const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
        var last = Alphabet.IndexOf(encoded[^2], StringComparison.Ordinal);
        // 43 characters carry 258 bits for 256 bits of signature, so the last one has two spare
        // low bits. This signature has "0" there, index 52; flipping the lowest bit gives 53, the
        // character "1".
        var sameBytes = RequestSigner.SignaturePrefix + encoded[..^2] + Alphabet[last ^ 1] + "=";
        // Confirms that both texts decode to the same bytes, so the refusal below is due to the
        // spelling and not to a different signature.
        Assert.Equal(Convert.FromBase64String(encoded), Convert.FromBase64String(sameBytes[RequestSigner.SignaturePrefix.Length..]));
        Assert.Equal(SignatureCheck.MalformedAuthorization, verifier.Verify("POST", SaleUrl, "{}", signature.Timestamp, sameBytes, Moment));
    }

    [Fact]
    public void The_same_request_signed_twice_in_a_second_gets_distinct_timestamps_and_others_keep_the_clock()
    {
        // One object serves all calls because it remembers earlier requests. The second call falls
        // in the same second as the first, at 53.850, and is moved on to 54; the last short one,
        // at 58.750, is already past that and keeps its own second.
        var moments = new DistinctTimestamps();
        var first = moments.Next("POST", SaleUrl, "{}", Moment);
        var again = moments.Next("POST", SaleUrl, "{}", Moment.AddMilliseconds(100));
        var otherBody = moments.Next("POST", SaleUrl, "{\"n\":1}", Moment.AddMilliseconds(100));
        var later = moments.Next("POST", SaleUrl, "{}", Moment.AddSeconds(5));
        // A body longer than the room kept on the stack, with text beyond ASCII.
        var longBody = "{\"name\":\"" + new string('ä', 1500) + "\"}";
        var longFirst = moments.Next("POST", SaleUrl, longBody, Moment);
        var longAgain = moments.Next("POST", SaleUrl, longBody, Moment.AddMilliseconds(100));
        // Differs from the long body in one letter near its end, so it keeps second 53 only if the
        // comparison covers the body's tail too.
        var longOther = moments.Next("POST", SaleUrl, longBody[..^2] + "ö\"}", Moment.AddMilliseconds(100));

        Assert.Equal(ExpectedTimestamp, RequestSigner.FormatTimestamp(first));
        Assert.Equal("2026-03-14T09:26:54Z", RequestSigner.FormatTimestamp(again));
        Assert.Equal(ExpectedTimestamp, RequestSigner.FormatTimestamp(otherBody));
        Assert.Equal("2026-03-14T09:26:58Z", RequestSigner.FormatTimestamp(later));
        Assert.Equal(ExpectedTimestamp, RequestSigner.FormatTimestamp(longFirst));
        Assert.Equal("2026-03-14T09:26:54Z", RequestSigner.FormatTimestamp(longAgain));
        Assert.Equal(ExpectedTimestamp, RequestSigner.FormatTimestamp(longOther));
    }
    [Theory]
    [InlineData("2026-03-14T09:26:53Z")]
    [InlineData("2024-02-29T23:59:59Z")]
    [InlineData("0001-01-01T00:00:00Z")]
    [InlineData("9999-12-31T23:59:59Z")]
    [InlineData("2023-02-29T10:00:00Z")]
    [InlineData("2026-13-01T10:00:00Z")]
    [InlineData("2026-00-10T10:00:00Z")]
    [InlineData("2026-04-31T10:00:00Z")]
    [InlineData("2026-03-14T24:00:00Z")]
    [InlineData("2026-03-14T09:60:00Z")]
    [InlineData("2026-03-14T09:26:60Z")]
    [InlineData("0000-03-14T09:26:53Z")]
    [InlineData("2026-03-14T09:26:53")]
    [InlineData("2026-03-14T09:26:53z")]
    [InlineData("2026-03-14 09:26:53Z")]
    [InlineData("2026-3-14T09:26:53Z")]
    [InlineData("2026-03-14T09:26:5xZ")]
    [InlineData("+026-03-14T09:26:53Z")]
    [InlineData("２０２６-03-14T09:26:53Z")]
    [InlineData(" 2026-03-14T09:26:53Z")]
    [InlineData("2026-03-14T09:26:53.5Z")]
    [InlineData("")]
    [InlineData(null)]
    public void Timestamps_read_as_the_general_parser_reads_them(string? text)
    {
        // The framework's exact parser supplies the expected result, so the rows need no outcome
        // of their own. They cover leap days, out-of-range fields, wrong separators, missing
        // digits and full-width digits.
        var expectedOk = DateTime.TryParseExact(text, RequestSigner.DateFormat, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var expected);

        var ok = RequestSigner.TryParseTimestamp(text, out var parsed);

        Assert.Equal(expectedOk, ok);
        // Compared for refused texts too: the framework then sets its result to the default
        // DateTime, and the parser under test must do the same.
        Assert.Equal(expected, parsed);
        // DateTime equality ignores the kind, so a result not marked as UTC would pass the
        // comparison above.
        Assert.Equal(expected.Kind, parsed.Kind);
    }

    [Fact]
    public void Verifiers_of_other_secrets_and_calls_of_other_seconds_on_one_thread_are_each_checked_with_their_own_key()
    {
        var mine = new RequestSignatureVerifier(Secret, TimeSpan.FromMinutes(5));
        var other = new RequestSignatureVerifier("asdfgh", TimeSpan.FromMinutes(5));
        for (var i = 0; i < 3; i++)
        {
            // The seconds repeat, move on and return, while two verifiers with different secrets
            // take turns. A key kept from an earlier call and reused for the wrong secret or
            // second would turn one of the expected results around.
            foreach (var seconds in new[] { 0, 0, 1, 0, 2 })
            {
                var at = Moment.AddSeconds(seconds);
                var signature = RequestSigner.Sign("POST", SaleUrl, "{\"n\":" + seconds + "}", Secret, at);
                Assert.Equal(SignatureCheck.Valid, mine.Verify("POST", SaleUrl, "{\"n\":" + seconds + "}", signature.Timestamp, signature.Authorization, at));
                Assert.Equal(SignatureCheck.SignatureMismatch, other.Verify("POST", SaleUrl, "{\"n\":" + seconds + "}", signature.Timestamp, signature.Authorization, at));
                // No pass signs a body with 9, so this must fail even right after a successful
                // check with the same key and timestamp.
                Assert.Equal(SignatureCheck.SignatureMismatch, mine.Verify("POST", SaleUrl, "{\"n\":9}", signature.Timestamp, signature.Authorization, at));
            }
        }
        // A long path goes through the rented buffer instead of the stack.
        var longUrl = new Uri("http://127.0.0.1:5123/api/" + new string('p', 3000) + "/é");
        var signed = RequestSigner.Sign("POST", longUrl, "{}", Secret, Moment);
        Assert.Equal(SignatureCheck.Valid, mine.Verify("POST", longUrl, "{}", signed.Timestamp, signed.Authorization, Moment));
    }
}
