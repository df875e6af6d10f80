/*
 * Holds frames and a rate, checked on construction, from which VideoPlayer derives its frame index
 * and end time.
 */
using Platform.Core;

namespace Platform.Rendering;

/// <summary>A short video as a sequence of frames at a fixed rate.</summary>
public sealed class VideoClip : Object
{
    public VideoClip(string name, IReadOnlyList<Texture2D> frames, float frameRate)
    {
        if (frames.Count == 0) throw new ArgumentException($"Video clip '{name}' has no frames.", nameof(frames));
        // Negated so that NaN is refused too; frameRate <= 0f would let it through.
        if (!(frameRate > 0f)) throw new ArgumentOutOfRangeException(nameof(frameRate), $"Video clip '{name}' needs a positive frame rate.");
        Name = name;
        Frames = frames;
        FrameRate = frameRate;
    }

    public IReadOnlyList<Texture2D> Frames { get; }
    public float FrameRate { get; }
    /// <summary>
    /// In seconds: 48 frames at 24 per second give 2.
    /// </summary>
    public float Length => Frames.Count / FrameRate;
}
