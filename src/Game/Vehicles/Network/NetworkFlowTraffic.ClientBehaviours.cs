using Platform.Traffic;

public sealed partial class NetworkFlowTraffic
{
    /// <summary>The behaviour list a client's traffic car gets: one behaviour that drives it by the server's result.</summary>
    public sealed class NetworkClientBehavioursList : IBehaviourList
    {
        internal NetworkFlowTraffic? _source;

        public DrivingBehaviour[] GetBehaviours() => [new NetworkClientVehicleBehaviour { _source = _source }];
    }

    /// <summary>Drives a client's traffic car by the steer, brake and speed limit the server's traffic computed.</summary>
    public sealed class NetworkClientVehicleBehaviour : DrivingBehaviour
    {
        internal NetworkFlowTraffic? _source;

        public override bool StartsActive => true;

        public override BehaviourResult Execute()
        {
            if (_source is null || !Object.Exists(_source)) return default;
            var (steer, brake, max) = _source.NetworkResult();
            return new BehaviourResult(default, steer, brake, max);
        }
    }
}
