namespace Kestrune.Login;

/// <summary>One notice handed in directly (a due local notification); held back while its own scene is open.</summary>
public sealed record InAppNotice(string Header, string Text, InAppNotificationType Type, string? HeldBackInScene = null);
