using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.Pellux.Dragway;

public sealed partial class ResultDisplay
{
    /// <summary>One side of the result: its text and the shared final time (0 when there is none).</summary>
    [Serializable]
    public sealed class Group
    {
        internal Text? _text;
        internal Reference<float> _value = new(0f);
    }
}
