using System.Text;

namespace Platform.Core;

/// <summary>A text or binary file shipped with the app.</summary>
public sealed class TextAsset : Object
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) { }

    public byte[] Bytes { get; }
    public string Text => Encoding.UTF8.GetString(Bytes);
}
