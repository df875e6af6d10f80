/*
 * Plays a sound event at the car and turns its loudness into torque. Play must be called before
 * Start runs, or the component removes itself. From there one coroutine waits for the banks and
 * starts the event, and a second finds the meter once the sound is playing. Update then reads the
 * level each frame, FixedUpdate applies the latest one as torque, and OnDestroy ends the sound.
 */
using System.Collections;
using Platform.Audio.Middleware;
using Platform.Physics;

namespace Quillmar.Vehicles.Audio;

/// <summary>Plays an event on demand and rocks its car about the forward axis with the sound's metered level.</summary>
public sealed class AudioPresentation : Behaviour
{
    internal EventReference _eventRef;
    internal float forceMultiplier = 10f;
    internal Rigidbody? _rigidbody;
    internal EventInstance _eventInstance;
    internal DspUnit _dspMeter;
    internal bool _hasMeter;
    internal float _rmsLevel;
    internal bool _isPlaying;

    public EventReference EventRef => _eventRef;

    protected internal override void Start()
    {
        // A presentation nobody asked for before the first frame has no reason to stay.
        if (!_isPlaying)
        {
            Destroy(this);
            return;
        }
        _rigidbody = GetComponent<Rigidbody>();
    }

    /// <summary>Starts the presentation once; further calls while it plays do nothing.</summary>
    public void Play()
    {
        if (_isPlaying) return;
        // Set at once rather than when the sound begins, because Start checks it and repeated
        // calls must not start a second coroutine.
        _isPlaying = true;
        StartCoroutine(PlayWhenReady());
    }

    private IEnumerator PlayWhenReady()
    {
        yield return null;
        while (!AudioMiddleware.HaveAllBanksLoaded) yield return null;
        _eventInstance = AudioMiddleware.CreateInstance(_eventRef);
        // The position is given once, so the sound stays where the car was at this moment.
        _eventInstance.Set3DAttributes(Attributes3D.At(Transform.Position));
        _eventInstance.Start();
        StartCoroutine(SetUpMetering());
    }

    /// <summary>
    /// Waits for actual playback before asking for the channel group. A failed state query also
    /// ends the wait, and any error after that leaves the meter unset, so the sound plays without
    /// rocking the car.
    /// </summary>
    private IEnumerator SetUpMetering()
    {
        while (_eventInstance.GetPlaybackState(out var state) == AudioResult.Ok && state != PlaybackState.Playing) yield return null;
        var result = _eventInstance.GetChannelGroup(out var group);
        if (result != AudioResult.Ok)
        {
            Log.Error($"Error getting channel group: {result}", this);
            yield break;
        }
        result = group.GetDsp(0, out var dsp);
        if (result != AudioResult.Ok)
        {
            Log.Error($"Error getting DSP: {result}", this);
            yield break;
        }
        _dspMeter = dsp;
        _hasMeter = true;
        result = dsp.SetMeteringEnabled(true, true);
        if (result != AudioResult.Ok) Log.Error($"Error setting metering enabled: {result}", this);
    }

    protected internal override void Update()
    {
        if (!_isPlaying || !_hasMeter) return;
        var result = _dspMeter.GetMeteringInfo(out var meter);
        if (result != AudioResult.Ok)
        {
            Log.Error($"Error reading volume level: {result}", this);
            // The previous level is kept, so the torque carries on unchanged through a failed
            // read.
            return;
        }
        // The sum of two channels' peaks, not an average: 0.5 and 0.5 give 1, which the default
        // multiplier turns into a torque of 10.
        _rmsLevel = meter.PeakLevel(0) + meter.PeakLevel(1);
    }

    protected internal override void FixedUpdate()
    {
        if (_isPlaying && _rigidbody is not null) _rigidbody.AddTorque(Transform.Forward * (_rmsLevel * forceMultiplier));
    }

    protected internal override void OnDestroy()
    {
        if (!_isPlaying) return;
        _eventInstance.Stop(StopMode.AllowFadeOut);
        // Released after the stop, so the middleware can free the instance once its fade-out has
        // finished.
        _eventInstance.Release();
        _isPlaying = false;
    }
}
