/*
 * Holds what the loopback server read from one request, with the body as raw bytes and null for a
 * header that was not sent.
 */
using System.Collections;
using System.Collections.Concurrent;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Protocol;
using Kestrune.UserDatas;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrune.Tests;

/// <summary>One recorded request of the loopback server.</summary>
public sealed record ReceivedRequest(string Method, string Host, string Path, string Query, byte[] Body,
    string? Timestamp, string? Authorization, string? ContentType, string? Accept)
{
    /// <summary>
    /// Decoded afresh at each read; an empty body gives an empty string, and bytes that are not
    /// valid UTF-8 become replacement characters.
    /// </summary>
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);
}
