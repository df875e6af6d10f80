/*
 * Passes the configured address to the platform on request; an empty one only logs a warning, both
 * when opened and when the settings are validated.
 */
namespace Quillmar.Utilities;

/// <summary>Opens a web page from a button.</summary>
public sealed class OpenURL : Behaviour
{
    internal string _url = "https://quillmar.example";

    public void Open()
    {
        if (string.IsNullOrEmpty(_url))
        {
            Log.Warning("URL is empty. Please set a valid URL in the inspector.", this);
            return;
        }
        Application.OpenURL(_url);
    }

    protected internal override void OnValidate()
    {
        if (string.IsNullOrEmpty(_url)) Log.Warning("URL is not set. Please provide a URL in the inspector.", this);
    }
}
