namespace Platform.Audio;

/// <summary>
/// The owner of a voice whose settings it leaves unworked while the voice is virtual: told, on the main thread, just
/// before the voice joins the audible set, so it is heard with what it would have held.
/// </summary>
internal interface IVoiceSettings
{
    void CatchUp(MixerVoice voice);
}
