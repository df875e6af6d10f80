using Platform.Rendering;

/// <summary>Keeps the garage's background video running whatever stopped it.</summary>
public sealed class KeepVideoPlayerOn : Behaviour
{
    internal VideoPlayer? _player;

    protected internal override void Awake() => _player = GetComponent<VideoPlayer>();

    protected internal override void Update()
    {
        if (_player is not null && !_player.IsPlaying) _player.Play();
    }
}
