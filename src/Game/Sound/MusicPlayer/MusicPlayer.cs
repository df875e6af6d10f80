using Platform.SharedValues;

namespace Quillmar.UI;

/// <summary>The music buttons' handler: play/pause flips the shared playing flag, which the scene binds to the playlist.</summary>
public sealed class MusicPlayer : Behaviour
{
    internal BoolVariable? _isPlaying;

    public void PlayPause()
    {
        if (_isPlaying is not null) _isPlaying.Value = !_isPlaying.Value;
    }

    public void Next() { }

    public void Previous() { }

    public void OnVolumeValueChangedHandler(float value) { }
}
