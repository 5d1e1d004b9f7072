/*
 * Forwards each request unchanged to the static HttpApiService, so callers can depend on
 * IApiTransport.
 */
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Api;

public sealed class HttpApiTransport : IApiTransport
{
    public Task<T?> SendAsync<T>(BaseRequest request) where T : BaseResponse, new() => HttpApiService.HandleHttpRequest<T>(request);
}
