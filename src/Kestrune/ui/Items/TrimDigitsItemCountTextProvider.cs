/*
 * Names the base count texts as a type, changing none.
 */
using Kestrune.Engine;

namespace Kestrune;

public class TrimDigitsItemCountTextProvider : BaseReceivedItemCountTextProvider
{
}
