using Quillmar.Vehicles.Garage;

namespace Quillmar.Scenes;

/// <summary>Opens the dealer on its first car once the scene has started.</summary>
public sealed class DealerStart : Behaviour
{
    internal DealerManager? _dealer;

    protected internal override void Start()
    {
        if (_dealer is not null && _dealer.Index < 0) _dealer.Index = 0;
    }
}
