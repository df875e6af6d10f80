using Platform.Traffic;

public sealed partial class TrafficRacerController
{
    /// <summary>The rival's behaviour set during a duel: its racing behaviour alone.</summary>
    public sealed class RacerBehavioursList : IBehaviourList
    {
        internal readonly TrafficRacerController _controller;

        public RacerBehavioursList(TrafficRacerController controller) => _controller = controller;

        public DrivingBehaviour[] GetBehaviours() => [new RacerBehaviour(_controller)];
    }
}
