namespace Kestrune.Common.Header;

/// <summary>The body of the missing-gems dialog.</summary>
public sealed record CommonDialogOrbsMissingData(int MissingOrbCount);
