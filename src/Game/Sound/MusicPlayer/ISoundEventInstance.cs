using Platform.Audio.Middleware;

namespace Quillmar.MusicPlayer;

/// <summary>Something that plays one sound event at a time and says when it starts a new one.</summary>
public interface ISoundEventInstance
{
    /// <summary>Called with each new event instance.</summary>
    Action<EventInstance>? InstanceUpdated { get; set; }

    /// <summary>The current event instance.</summary>
    EventInstance Instance { get; }
}
