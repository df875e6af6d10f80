using Platform.Content;
using Platform.Rendering;

/// <summary>One entry of the scene catalogue: id, card title and subtitle, picture, the scene's content and which buttons the card offers.</summary>
[Serializable]
public sealed class SceneInfo
{
    internal bool _enabled = true;
    internal string _id = "";
    internal string _name = "";
    internal string _description = "";
    internal Texture2D? _image;
    internal ContentReference? _sceneReference;
    internal bool _singleplayer;
    internal bool _multiplayer;

    public bool Enabled => _enabled;
    public string Id { get => _id; set => _id = value ?? ""; }
    public string Title => _name;
    public string Subtitle => _description;
    public Texture2D? Image => _image;
    public ContentReference? SceneReference => _sceneReference;
    public bool Singleplayer => _singleplayer;
    public bool Multiplayer => _multiplayer;
}
