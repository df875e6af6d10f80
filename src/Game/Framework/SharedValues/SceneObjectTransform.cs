using Platform.Events;

/// <summary>Turns a scene object into its transform for listeners that want one.</summary>
public sealed class SceneObjectTransform : Behaviour
{
    internal GameEvent<Transform> _onValueChanged = new();

    public void SetSceneObject(GameObject? sceneObject)
    {
        if (Object.Exists(sceneObject)) _onValueChanged.Invoke(sceneObject!.Transform);
    }
}
