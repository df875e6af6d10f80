namespace Quillmar.Vehicles.Audio;

/// <summary>Scene wiring's way to start the presentation of an object, for instance right after it was made.</summary>
public sealed class AudioPresentationPlayer : Behaviour
{
    public void Play(GameObject target)
    {
        var presentation = target.GetComponent<AudioPresentation>();
        if (presentation is null)
        {
            Log.Error("AudioPresentation component not found.");
            return;
        }
        presentation.Play();
    }
}
