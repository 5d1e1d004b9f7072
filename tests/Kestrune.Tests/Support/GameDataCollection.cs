using System.Net;
using System.Text;
using Kestrune.Engine;
using Kestrune.Protocol;

namespace Kestrune.Tests;

/// <summary>Tests that swap the game-data stores' process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameDataCollection
{
    public const string Name = "Game data statics";
}
