namespace Platform.Tests.Core;

/// <summary>Tests that reseed the shared random source run alone, so no other test draws numbers in between.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RandomStateCollection
{
    public const string Name = "Random state";
}
