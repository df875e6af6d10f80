namespace Quillmar.Utilities;

/// <summary>The black full-screen image of a fade and the overlay that carries it.</summary>
public sealed class FadeImage : Behaviour
{
    private float _alpha;

    /// <summary>Opacity of the black, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Shown { get; set; } = true;

    /// <summary>True while the overlay takes pointer input; cleared once the fade-out passes half opacity.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>Sorting order of the overlay it sits on.</summary>
    public int SortingOrder { get; private set; }

    /// <summary>Builds the overlay on owner and the "FadeImage" child that fills it, black and clear.</summary>
    internal static FadeImage Create(GameObject owner, int sortingOrder)
    {
        var child = new GameObject("FadeImage");
        child.Transform.SetParent(owner.Transform, false);
        var image = child.AddComponent<FadeImage>();
        image.SortingOrder = sortingOrder;
        return image;
    }
}
