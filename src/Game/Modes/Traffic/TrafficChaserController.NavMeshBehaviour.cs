using Platform.Traffic;

public sealed partial class TrafficChaserController
{
    /// <summary>The chaser's behaviour set: its chase behaviour alone.</summary>
    public sealed class NavMeshBehavioursList : IBehaviourList
    {
        internal readonly TrafficChaserController _controller;

        public NavMeshBehavioursList(TrafficChaserController controller) => _controller = controller;

        public DrivingBehaviour[] GetBehaviours() => [new NavMeshBehaviour(_controller)];
    }

    /// <summary>The chase: steer after the agent (or the spot when close), with a speed limit that grows with the player's speed and distance; back up when stuck.</summary>
    public sealed class NavMeshBehaviour : DrivingBehaviour
    {
        /// <summary>Below this speed the car counts as crawling, km/h.</summary>
        public const float CrawlSpeed = 5f;

        /// <summary>Stuck this long while backing up, it drives forwards again, s.</summary>
        public const float GiveUpReverse = 5f;

        internal readonly TrafficChaserController _controller;
        internal float _stuckTimer;
        internal float _reverseTimer;
        internal bool _reverse;

        public NavMeshBehaviour(TrafficChaserController controller) => _controller = controller;

        public bool Reversing => _reverse;

        public override BehaviourResult Execute()
        {
            var car = Car;
            car.ClearMovementTarget();
            var c = _controller;
            float v = car.CurrentSpeed * 3.6f;
            StepTimers(v, Time.FixedDeltaTime, c._touchingPlayer);
            var front = car.FrontAxle;
            float playerSpeed = 0f, playerDistance = 0f;
            if (c._playerRigidbody is { } player)
            {
                playerSpeed = player.Velocity.Length() * 3.6f;
                playerDistance = Vector3.Distance(front, player.Position);
            }
            float limit = SpeedLimit(playerSpeed, playerDistance, c._maxChaseSpeed);
            var destination = Vector3.Distance(front, c._bufferDestination) < c._maxAgentGap || c._agent is null
                ? c._bufferDestination
                : c._agent.Position;
            var t = c.Transform;
            float angle = Vectors.SignedAngle(t.Forward, destination - t.Position, t.Up);
            float steer = Math.Clamp(angle / SteeringLimit(v, car.MaxSteerAngle), -1f, 1f);
            int gear = 1;
            if (_reverse)
            {
                gear = -1;
                steer = -steer;
                limit = c._reverseSpeed;
            }
            return new BehaviourResult(gear, steer, Math.Clamp((v - limit) / 20f, 0f, 1f), limit / 3.6f);
        }

        /// <summary>Forward (and not pushing the player): crawling past the stuck time backs up. Backing up: moving past the reverse time, or stuck 5 s, ends it.</summary>
        internal void StepTimers(float speedKmh, float dt, bool touchingPlayer)
        {
            if (!_reverse)
            {
                if (touchingPlayer) return;
                _stuckTimer = speedKmh < CrawlSpeed ? _stuckTimer + dt : 0f;
                if (_stuckTimer > _controller._stuckTimer)
                {
                    _stuckTimer = 0f;
                    _reverse = true;
                }
                return;
            }
            if (speedKmh > CrawlSpeed) _reverseTimer += dt;
            else _stuckTimer += dt;
            if (_reverseTimer > _controller._reverseTimer || _stuckTimer > GiveUpReverse)
            {
                _reverse = false;
                _stuckTimer = _reverseTimer = 0f;
            }
        }

        /// <summary>The player's speed (km/h) plus the distance to the player (m) plus 5, within 0 and the top chase speed.</summary>
        public static float SpeedLimit(float playerSpeedKmh, float distance, float maxChaseSpeed)
            => Math.Clamp(playerSpeedKmh + distance + 5f, 0f, maxChaseSpeed);

        /// <summary>The steering limit, degrees: the full lock at standstill, half of it at 200 km/h and above.</summary>
        public static float SteeringLimit(float speedKmh, float maxSteerAngle)
            => maxSteerAngle * (1f - 0.5f * Math.Clamp(speedKmh / 200f, 0f, 1f));
    }
}
