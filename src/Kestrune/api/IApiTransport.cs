using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Api;

/// <summary>How the call wrappers send a request; the API service by default, a script in tests.</summary>
public interface IApiTransport
{
    /// <summary>The answer with its state set, or none while the tutorial runs (no call is made then).</summary>
    Task<T?> SendAsync<T>(BaseRequest request) where T : BaseResponse, new();
}
