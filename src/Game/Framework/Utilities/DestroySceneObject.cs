/// <summary>Lets a scene event remove this object.</summary>
public sealed class DestroySceneObject : Behaviour
{
    public void Destroy() => Destroy(GameObject);
}
