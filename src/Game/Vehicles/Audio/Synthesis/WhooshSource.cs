using Platform.Audio;

namespace Quillmar.Vehicles;

/// <summary>Marks a car that makes a whoosh when it passes a side-view car, with the clips it makes.</summary>
public sealed class WhooshSource : Behaviour
{
    internal AudioClip[] _clips = [];

    public AudioClip[] Clips => _clips;
}
