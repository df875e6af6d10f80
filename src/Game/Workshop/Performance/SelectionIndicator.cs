using Platform.UI;

/// <summary>Pips: the first n images shown for a value n, clamped to the number of images.</summary>
public sealed class SelectionIndicator : Behaviour
{
    internal Image?[] _images = [];
    internal int _selected;

    public int Selected
    {
        get => _selected;
        set
        {
            _selected = Math.Clamp(value, 0, _images.Length);
            for (int i = 0; i < _images.Length; i++) _images[i]?.GameObject.SetActive(_selected >= i + 1);
        }
    }

    /// <summary>Takes every image below it, inactive ones included.</summary>
    public void FindImages() => _images = GetComponentsInChildren<Image>(true).Where(i => !ReferenceEquals(i.GameObject, GameObject)).ToArray();
}
