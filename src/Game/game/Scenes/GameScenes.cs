namespace Quillmar.Scenes;

/// <summary>The game's scenes in build order.</summary>
public static class GameScenes
{
    /// <summary>Lists every scene in BuildSettings (after a loop reset they must be listed again).</summary>
    public static void Register()
    {
        BuildSettings.Add(FirstScene.Definition);
    }
}
