using Quillmar.Categories.UI;

namespace Quillmar.Mods.UI;

/// <summary>Presents a new car's first mod group through the presenter on its own object.</summary>
public sealed class PresentInitialMod : Behaviour
{
    public void Initialize(GameObject car)
    {
        if (car is null) return;
        var group = car.GetComponentInChildren<IModGroup>();
        if (group is not null) GetComponent<Presenter>()?.PresentObjects(new object[] { group });
    }
}
