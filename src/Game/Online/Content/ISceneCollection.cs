using Platform.Content;

namespace Quillmar.Network.Link.Content;

/// <summary>A catalogue of scenes by id.</summary>
public interface ISceneCollection
{
    /// <summary>The content reference of the scene with this catalogue id, or null.</summary>
    ContentReference? GetById(string id);
}
