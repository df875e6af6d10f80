/*
 * Creates one event instance in a coroutine begun by Start, once the middleware is initialised and
 * its banks are loaded, then starts or stops it from lifecycle callbacks or a button click. The
 * two trigger fields decide which callback acts. Play and Stop return quietly while the instance
 * is invalid, so a callback that arrives before the banks are ready has no effect. OnDestroy stops
 * and releases the instance.
 */
using System.Collections;
using Platform.Audio.Middleware;
using Platform.Physics;
using Platform.UI;

namespace Quillmar.Sound;

/// <summary>Plays one sound event at a chosen moment of its object's life (or on a button click) once the banks are ready.</summary>
public sealed class SoundAsyncEventEmitter : Behaviour
{
    /// <summary>When the event plays.</summary>
    public enum PlayEventTrigger
    {
        None = 0,
        Started = 1,
        Enabled = 2,
        Disabled = 3,
        Destroyed = 4,
        ButtonClick = 5,
    }

    /// <summary>When the event stops.</summary>
    public enum StopEventTrigger
    {
        None = 0,
        Disabled = 1,
        Destroyed = 2,
        ButtonClick = 3,
    }

    internal PlayEventTrigger _playTrigger = PlayEventTrigger.None;
    internal StopEventTrigger _stopTrigger = StopEventTrigger.None;
    internal EventReference _eventReference;
    internal bool _fadeOut = true;
    internal EventInstance _eventInstance;
    internal Button? _button;
    internal bool _use3DAttributes;

    protected internal override void Awake()
    {
        // The button is looked up only when a trigger needs it, so emitters without a click
        // trigger can sit on objects that have no Button.
        if (_playTrigger != PlayEventTrigger.ButtonClick && _stopTrigger != StopEventTrigger.ButtonClick) return;
        _button = GetComponent<Button>();
        if (_button is null)
        {
            Log.Warning($"No button component on '{Name}': the button-click trigger of its sound will not work.", this);
            return;
        }
        _button.OnClick.AddListener(OnClick);
    }

    // With both triggers on the click, a click plays.
    private void OnClick()
    {
        if (_playTrigger == PlayEventTrigger.ButtonClick) Play();
        else Stop();
    }

    protected internal override void Start() => StartCoroutine(CreateWhenReady());

    private IEnumerator CreateWhenReady()
    {
        while (!AudioMiddleware.IsInitialized || !AudioMiddleware.HaveMasterBanksLoaded || !AudioMiddleware.HaveAllBanksLoaded) yield return null;
        _eventInstance = AudioMiddleware.CreateInstance(_eventReference);
        // Asked once and kept, so Play can choose between flat and positioned sound without
        // fetching the description each time.
        AudioMiddleware.GetEventDescription(_eventReference).Is3D(out _use3DAttributes);
        // The first OnEnable runs before Start, when there is no instance and its Play does
        // nothing; the Enabled trigger is therefore served here too, while later enables go
        // through OnEnable.
        if (_playTrigger is PlayEventTrigger.Started or PlayEventTrigger.Enabled) Play();
    }

    protected internal override void OnEnable()
    {
        if (_playTrigger == PlayEventTrigger.Enabled) Play();
    }

    protected internal override void OnDisable()
    {
        if (_playTrigger == PlayEventTrigger.Disabled) Play();
        if (_stopTrigger == StopEventTrigger.Disabled) Stop();
    }

    protected internal override void OnDestroy()
    {
        if (_playTrigger == PlayEventTrigger.Destroyed) Play();
        if (_stopTrigger == StopEventTrigger.Destroyed) Stop();
        if (!_eventInstance.IsValid()) return;
        _eventInstance.Stop(_fadeOut ? StopMode.AllowFadeOut : StopMode.Immediate);
        _eventInstance.Release();
    }

    public void Play()
    {
        if (!_eventInstance.IsValid()) return;
        if (_use3DAttributes)
        {
            var body = GetComponent<Rigidbody>();
            // The position is set before Start so the sound does not begin without one; the
            // attachment then ties the instance to this transform while it plays.
            _eventInstance.Set3DAttributes(Attributes3D.From(Transform, body));
            AudioMiddleware.AttachInstanceToGameObject(_eventInstance, Transform, body);
        }
        _eventInstance.Start();
    }

    public void Play(bool play)
    {
        if (play) Play();
        else Stop();
    }

    /// <summary>
    /// Stops without releasing, so a later Play can start the same instance again.
    /// </summary>
    public void Stop()
    {
        if (!_eventInstance.IsValid()) return;
        _eventInstance.Stop(_fadeOut ? StopMode.AllowFadeOut : StopMode.Immediate);
    }
}
