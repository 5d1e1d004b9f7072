/*
 * Declares an empty static holder, visible only inside its own assembly.
 */
namespace Kestrune;

internal static class ProtocolInfo
{
}
