/// <summary>Moves a transform to one of the named preset poses (the poses are objects named after their keys).</summary>
public sealed class SetCameraTransform : Behaviour
{
    internal Transform? _target;
    internal Transform[] _configs = [];

    /// <summary>The first preset whose object is named <paramref name="key"/> gives its world position and rotation; no match changes nothing.</summary>
    public void SetTransform(string key)
    {
        if (_target is null) return;
        foreach (var config in _configs)
        {
            if (config is null || !string.Equals(config.GameObject.Name, key, StringComparison.Ordinal)) continue;
            _target.Position = config.Position;
            _target.Rotation = config.Rotation;
            return;
        }
    }
}
