namespace Kestrune;

internal static class GameInfo
{
}
