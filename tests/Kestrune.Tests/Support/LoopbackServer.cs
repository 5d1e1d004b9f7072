/*
 * Runs a real Kestrel server inside the test process, so that a test can exchange actual HTTP with
 * it. StartAsync builds and starts the app, then reads back the bound address and wraps both in
 * the object. Each request is copied into a ReceivedRequest, queued in Requests and passed to the
 * current Handler, which writes the response. Disposing the server stops it.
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

/// <summary>An HTTP server on 127.0.0.1 with a port of its own, answering each request through a scripted handler.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Answers one request: the recorded request and the context to write to.</summary>
    public Func<ReceivedRequest, HttpContext, Task> Handler { get; set; } = (_, ctx) => ctx.Response.WriteAsync("{}");

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers running side by side do not collide;
        // the number is known only after the start.
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        // The request lambda captures this variable, not its value, so it sees the server assigned
        // further down. The address that callers need is handed out only after that.
        LoopbackServer? server = null;
        app.Run(async ctx =>
        {
            using var buffer = new MemoryStream();
            // This uses up the request stream, so a handler takes the body from the record, not
            // from the context.
            await ctx.Request.Body.CopyToAsync(buffer);
            var received = new ReceivedRequest(ctx.Request.Method, ctx.Request.Host.Host, ctx.Request.Path.Value ?? "",
                ctx.Request.QueryString.Value ?? "", buffer.ToArray(),
                ctx.Request.Headers[RequestSigner.TimestampHeader].FirstOrDefault(),
                ctx.Request.Headers[RequestSigner.AuthorizationHeader].FirstOrDefault(),
                ctx.Request.ContentType, ctx.Request.Headers.Accept.FirstOrDefault());
            // Queued before the handler runs, so a request is recorded even when its handler
            // throws or never finishes.
            server!.Requests.Enqueue(received);
            await server.Handler(received, ctx);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses.First();
        // Leaves exactly one slash at the end, whether or not the reported address has one.
        server = new LoopbackServer(app, address.TrimEnd('/') + "/");
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
