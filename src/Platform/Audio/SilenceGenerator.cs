namespace Platform.Audio;

/// <summary>Endless silence: what a source without a clip plays, so that its filters can make the sound.</summary>
internal sealed class SilenceGenerator : VoiceGenerator
{
    public static readonly SilenceGenerator Instance = new();

    public override int Render(Span<float> stereo, int frames, float pitch, int sampleRate)
    {
        stereo[..(frames * 2)].Clear();
        return frames;
    }
}
