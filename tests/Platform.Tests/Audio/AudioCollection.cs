namespace Platform.Tests.Audio;

// The audio engine and the middleware are process-wide singletons: their tests run alone.
[CollectionDefinition("Audio", DisableParallelization = true)]
public sealed class AudioCollection
{
}
