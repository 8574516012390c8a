namespace Game.Tests;

/// <summary>The replay tests share one recorded run (recording it takes a while).</summary>
[CollectionDefinition(Name)]
public sealed class ReplayRunCollection : ICollectionFixture<ReplayRun>
{
    public const string Name = "Replay run";
}
