using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>One present of the box as listed: only its first detail is kept (a present holds one thing).</summary>
public sealed class PresentData
{
    public PresentData(PresentListResponse.Present present)
    {
        ArgumentNullException.ThrowIfNull(present);
        PresentId = present.present_id ?? "";
        PresentName = present.present_name ?? "";
        PresentMessage = present.present_message ?? "";
        PresentDetail = present.present_details?.FirstOrDefault() ?? new PresentListResponse.PresentDetail();
        StartedAt = present.started_at;
        ExpiredAt = present.expired_at;
        PresentStatus = present.present_status;
    }

    public string PresentId { get; }
    public string PresentName { get; }
    public string PresentMessage { get; }
    public PresentListResponse.PresentDetail PresentDetail { get; }
    public long StartedAt { get; }
    public long ExpiredAt { get; }
    public PresentListResponse.PresentStatus PresentStatus { get; set; }

    public bool IsReceived => PresentStatus == PresentListResponse.PresentStatus.Received;

    /// <summary>Expired once the server clock is past the expiry; never before the clock is known.</summary>
    public bool IsExpired() => ServerTime.CurrentTimeUtcSecs is { } now && now > ExpiredAt;
}
