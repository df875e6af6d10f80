namespace Game.Tests.Sound;

// The sound singletons are process-wide: these tests run alone.
[CollectionDefinition("Sound", DisableParallelization = true)]
public sealed class SoundCollection
{
}
