namespace Quillmar.Vehicles.Network;

/// <summary>The smallest networked value carrier: one float nothing sets.</summary>
public sealed class SimpleNetwork : BetterNetworkBehaviour
{
    protected override IEnumerable<IInterpolable> PopulateValues() => [new FloatInterpolable { value = 0f }];
}
