namespace Kestrune.Protocol.Tests.Wire;

/// <summary>Tests that set the shared providers or the single player-state copy run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global wire state";
}
