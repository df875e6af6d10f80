/*
 * Turns an audio clip into stereo frames for a voice, resampling by blending neighbouring frames.
 * Render converts pitch into a step, the clip frames passed per output frame, then takes one of
 * two paths. Clips held in memory are read straight from the sample array at a fractional
 * position, which Seek and Skip can also move. Streamed clips go through a chunk buffer refilled
 * by the clip's reader, and carry two frames and a fraction from block to block. Either path
 * returning fewer frames than asked means a one-shot has ended.
 */
namespace Platform.Audio;

/// <summary>Plays a clip, pitched by linear interpolation, once or looping; streamed clips pull chunks from their reader.</summary>
internal sealed class ClipGenerator : VoiceGenerator
{
    private readonly AudioClip _clip;
    private readonly float[] _data;
    private readonly int _channels;
    private readonly int _frames;
    /// <summary>
    /// Null for clips in memory; being non-null is what selects the streaming path.
    /// </summary>
    private readonly float[]? _chunk;
    private double _position;
    /// <summary>
    /// Volatile because Loop may be set on one thread while another renders.
    /// </summary>
    private volatile bool _loop;

    // Streamed clips: the two frames around the read position and the chunk they come from.
    private int _chunkRead, _chunkLength;
    /// <summary>
    /// Counts frames fetched from chunks, so a stream's Position moves in whole frames.
    /// </summary>
    private long _streamFrame;
    private float _prevL, _prevR, _curL, _curR;
    /// <summary>
    /// Distance from the previous to the current frame; 1 or more means a fetch is due. At 2.5, two
    /// frames are fetched and 0.5 remains.
    /// </summary>
    private double _frac;

    public ClipGenerator(AudioClip clip, bool loop)
    {
        _clip = clip;
        _data = clip.Data;
        _channels = clip.Channels;
        _frames = clip.Samples;
        _loop = loop;
        if (clip.IsStreamed) _chunk = new float[AudioClip.StreamChunkFrames * _channels];
        // Starting at 1 forces a fetch before the first output frame.
        _frac = 1.0;
    }

    public AudioClip Clip => _clip;

    public override bool IsMono => _channels == 1;

    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>Read position in clip frames (audio thread's value, read by the main thread as it finds it).</summary>
    public double Position => _chunk is null ? _position : _streamFrame;

    public override void Seek(long frame)
    {
        if (_chunk is not null) return;
        // A loop wraps (frame 250 of a 100-frame clip becomes 50); a one-shot stops at the end,
        // where Render yields nothing.
        _position = _loop ? frame % Math.Max(_frames, 1) : Math.Min(frame, _frames);
    }

    // A one-shot keeps its length while unheard; a stream keeps its reader where it was.
    public override int Skip(int frames, float pitch, int sampleRate)
    {
        if (_chunk is not null) return frames;
        double step = Math.Max(0.0, pitch) * _clip.Frequency / sampleRate;
        double end = _position + frames * step;
        if (_loop || end < _frames)
        {
            _position = _loop && _frames > 0 ? end % _frames : end;
            return frames;
        }
        // Counts the output frames still due: from 97.5 in 100 frames at step 1, reads at 97.5,
        // 98.5 and 99.5 make 3.
        int passed = step > 0 ? (int)Math.Ceiling((_frames - _position) / step) : frames;
        _position = _frames;
        return Math.Clamp(passed, 0, frames);
    }

    public override int Render(Span<float> stereo, int frames, float pitch, int sampleRate)
    {
        double step = Math.Max(0.0, pitch) * _clip.Frequency / sampleRate;
        return _chunk is null ? RenderMemory(stereo, frames, step) : RenderStream(stereo, frames, step);
    }

    private unsafe int RenderMemory(Span<float> stereo, int frames, double step)
    {
        int ch = _channels, n = _frames;
        double pos = _position;
        // Read once, so a change to Loop takes effect from the next block.
        bool loop = _loop;
        int written = 0;
        fixed (float* data = _data, dst = stereo)
        {
            while (written < frames)
            {
                if (pos >= n)
                {
                    if (!loop) { pos = n; break; }
                    // The remainder keeps the overshoot, so 100.25 in 100 frames resumes at 0.25
                    // without a timing jump.
                    pos %= n;
                }
                // Frames until the read position needs the wrap-around sample: a plain interpolation loop up to there.
                int run = frames - written;
                double room = (n - 1 - pos) / Math.Max(step, 1e-9);
                // At least one frame, or the outer loop would stall once less than a step remains.
                if (room < run) run = Math.Max(1, (int)room);
                float* o = dst + 2 * written;
                // Requires the last read to fall before the final frame, so i0 + 1 needs no bounds
                // check.
                if (ch == 1 && pos + step * (run - 1) < n - 1)
                {
                    for (int i = 0; i < run; i++)
                    {
                        int i0 = (int)pos;
                        float t = (float)(pos - i0);
                        float a = data[i0];
                        float l = a + (data[i0 + 1] - a) * t;
                        o[2 * i] = l;
                        o[2 * i + 1] = l;
                        pos += step;
                    }
                }
                else
                {
                    for (int i = 0; i < run; i++)
                    {
                        if (pos >= n) { run = i; break; }
                        int i0 = (int)pos;
                        // The final frame blends into frame 0 when looping, otherwise with itself.
                        int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
                        float t = (float)(pos - i0);
                        float* a = data + i0 * ch;
                        float* b = data + i1 * ch;
                        float l = *a + (*b - *a) * t;
                        o[2 * i] = l;
                        o[2 * i + 1] = ch > 1 ? a[1] + (b[1] - a[1]) * t : l;
                        pos += step;
                    }
                }
                written += run;
            }
        }
        _position = pos;
        return written;
    }

    private int RenderStream(Span<float> stereo, int frames, double step)
    {
        for (int i = 0; i < frames; i++)
        {
            while (_frac >= 1.0)
            {
                // Checked before fetching, so a finished one-shot never calls the reader again.
                if (!_loop && _streamFrame >= _frames) return i;
                _prevL = _curL;
                _prevR = _curR;
                NextStreamFrame(out _curL, out _curR);
                _frac -= 1.0;
            }
            float t = (float)_frac;
            stereo[2 * i] = _prevL + (_curL - _prevL) * t;
            stereo[2 * i + 1] = _prevR + (_curR - _prevR) * t;
            _frac += step;
        }
        return frames;
    }

    private void NextStreamFrame(out float l, out float r)
    {
        var chunk = _chunk!;
        if (_chunkRead >= _chunkLength)
        {
            // Samples the reader leaves unwritten play as silence, not as the previous chunk,
            // since the whole chunk counts as filled.
            chunk.AsSpan().Clear();
            _clip.Reader!(chunk);
            _chunkRead = 0;
            _chunkLength = AudioClip.StreamChunkFrames;
        }
        int a = _chunkRead * _channels;
        l = chunk[a];
        r = _channels > 1 ? chunk[a + 1] : l;
        _chunkRead++;
        _streamFrame++;
        // Keeps the count within one pass, so clearing Loop later lets the current pass finish.
        if (_loop && _streamFrame >= _frames) _streamFrame = 0;
    }
}
