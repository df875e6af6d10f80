/*
 * Picks a template per call by the set mode, with the place in the sequence kept in i between
 * calls; Shuffle throws.
 */
namespace Quillmar.Splines;

/// <summary>Hands out its templates in sequence or at random (seeded by the scene's random state).</summary>
public sealed class MultipleTemplateFactory : Behaviour, TemplateFactory
{
    public enum Modes { Sequence = 0, Random = 1, Shuffle = 2 }

    internal Modes _mode = Modes.Sequence;
    internal GameObject[] _templates = [];
    internal int i;

    public GameObject GetTemplate()
    {
        switch (_mode)
        {
            case Modes.Sequence:
                // Wrapping before the read keeps i in range even after the array shrinks: three
                // templates give 0, 1, 2, 0.
                if (i >= _templates.Length) i = 0;
                return _templates[i++];
            case Modes.Random:
                return _templates[Platform.Core.Random.Range(0, _templates.Length)];
            default:
                throw new NotImplementedException("The shuffle mode of the template picker picks nothing yet.");
        }
    }
}
