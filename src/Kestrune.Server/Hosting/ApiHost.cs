using Microsoft.AspNetCore.Http;

namespace Kestrune.Server.Hosting;

internal sealed class ApiHost
{
    private readonly ServerServices _services;

    public ApiHost(ServerServices services)
    {
        _services = services;
    }

    public Task HandleAsync(HttpContext context, string? path)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }
}
