using Platform.SharedValues;

namespace Quillmar.MusicPlayer;

/// <summary>Copies each spectrum into a shared list of floats that the interface shows.</summary>
public sealed class SharedSpectrum : Behaviour
{
    internal ValueList<float>? _spectrumData;

    public void UpdateSpectrum(float[]? values)
    {
        var list = _spectrumData;
        if (values is null || values.Length == 0 || list is null) return;
        if (list.Count != values.Length)
        {
            list.Clear();
            foreach (var v in values) list.Add(v);
            return;
        }
        for (int i = 0; i < values.Length; i++) list[i] = values[i];
    }
}
