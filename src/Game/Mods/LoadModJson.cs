/// <summary>A mods JSON preset that a scene event applies to a car's group.</summary>
public sealed class LoadModJson : Behaviour
{
    internal string _json = "";

    /// <summary>Applies the preset to the group on the target itself (not its children); nothing without one.</summary>
    public void Load(GameObject target) => target?.GetComponent<ModGroup>()?.FromJson(_json);
}
