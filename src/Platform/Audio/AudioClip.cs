using Platform.Core;

namespace Platform.Audio;

/// <summary>A sound: decoded samples (WAV, OGG), samples made in code, or a reader callback that fills them.</summary>
public sealed class AudioClip : Object
{
    /// <summary>Frames a streamed clip's reader is asked for at a time.</summary>
    public const int StreamChunkFrames = 1024;

    private readonly float[] _data;

    private AudioClip(string name, float[] data, int frames, int channels, int frequency, Action<float[]>? reader)
    {
        Name = name;
        _data = data;
        Samples = frames;
        Channels = channels;
        Frequency = frequency;
        Reader = reader;
    }

    /// <summary>Length in sample frames.</summary>
    public int Samples { get; }

    /// <summary>Interleaved channels per frame (1 or 2 are played; further channels are ignored).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)Samples / Frequency : 0f;

    /// <summary>True when the samples come from the reader on the audio thread as they play.</summary>
    public bool IsStreamed => Reader is not null;

    /// <summary>The reader of a streamed clip, called on the audio thread.</summary>
    internal Action<float[]>? Reader { get; }

    internal float[] Data => _data;

    /// <summary>
    /// A clip whose samples come from a reader callback: called once now to fill the clip, or, when streamed,
    /// on the audio thread with chunks of <see cref="StreamChunkFrames"/> frames as it plays.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream, Action<float[]>? pcmReaderCallback = null)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip needs at least one frame.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "Channels must be 1..8.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "Frequency must be 1000..384000 Hz.");
        if (stream && pcmReaderCallback is not null)
            return new AudioClip(name, Array.Empty<float>(), lengthSamples, channels, frequency, pcmReaderCallback);
        var data = new float[lengthSamples * channels];
        if (pcmReaderCallback is not null)
        {
            var chunk = new float[Math.Min(StreamChunkFrames, lengthSamples) * channels];
            for (int at = 0; at < data.Length; at += chunk.Length)
            {
                int n = Math.Min(chunk.Length, data.Length - at);
                if (n != chunk.Length) chunk = new float[n];
                pcmReaderCallback(chunk);
                chunk.AsSpan(0, n).CopyTo(data.AsSpan(at));
            }
        }
        return new AudioClip(name, data, lengthSamples, channels, frequency, null);
    }

    /// <summary>A clip holding a copy of the given interleaved samples.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels < 1 || interleaved.Length < channels) throw new ArgumentException("A clip needs at least one frame.", nameof(interleaved));
        int frames = interleaved.Length / channels;
        return new AudioClip(name, interleaved[..(frames * channels)].ToArray(), frames, channels, frequency, null);
    }

    /// <summary>Decodes WAV or OGG Vorbis bytes; null (with one logged error naming the source) when they are not a readable sound.</summary>
    public static AudioClip? Decode(string name, byte[] bytes)
    {
        try
        {
            if (bytes.Length >= 12 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F')
                return WavDecoder.Decode(name, bytes, out var error) is { } wav ? Make(name, wav) : Fail(name, error);
            if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S')
                return Make(name, OggDecoder.Decode(bytes));
            return Fail(name, "neither WAV nor OGG data");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail(name, e.Message);
        }
    }

    /// <summary>Loads a WAV or OGG file; null (with one logged error) when it is missing or unreadable.</summary>
    public static AudioClip? Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio clip '{path}' could not be read: {e.Message}");
            return null;
        }
        return Decode(path, bytes);
    }

    /// <summary>Copies interleaved samples from the given frame into the array (not for streamed clips).</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (IsStreamed || offsetSamples < 0 || offsetSamples >= Samples) return false;
        int n = Math.Min(data.Length, _data.Length - offsetSamples * Channels);
        _data.AsSpan(offsetSamples * Channels, n).CopyTo(data);
        return true;
    }

    private static AudioClip Make(string name, DecodedSound s)
        => new(Path.GetFileNameWithoutExtension(name), s.Samples, s.Samples.Length / s.Channels, s.Channels, s.Frequency, null);

    private static AudioClip? Fail(string name, string? why)
    {
        Log.Error($"Audio clip '{name}' is not a readable sound: {why}");
        return null;
    }
}
