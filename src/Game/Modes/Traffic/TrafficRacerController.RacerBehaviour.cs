using Platform.Traffic;

public sealed partial class TrafficRacerController
{
    /// <summary>
    /// The rival's racing: steer along the path heading within a speed-dependent limit, hold a speed limit that
    /// waits for a lagging player, back up when stuck, and respawn when backing up does not free it.
    /// </summary>
    public sealed class RacerBehaviour : DrivingBehaviour
    {
        /// <summary>Below this speed the car counts as crawling, km/h.</summary>
        public const float CrawlSpeed = 5f;

        /// <summary>Stuck this long while backing up, the car respawns, s.</summary>
        public const float RespawnAfter = 5f;

        internal readonly TrafficRacerController _controller;
        internal float _stuckTimer;
        internal float _reverseTimer;
        internal bool _reverse;

        public RacerBehaviour(TrafficRacerController controller) => _controller = controller;

        public bool Reversing => _reverse;

        public override BehaviourResult Execute()
        {
            var car = Car;
            car.ClearMovementTarget();
            var c = _controller;
            float v = (c._rigidbody?.Velocity.Length() ?? 0f) * 3.6f;
            StepTimers(v, Time.FixedDeltaTime);

            var position = c.Transform.Position;
            var manager = TrafficRaceManager.Singleton;
            float lead = 0f;
            if (manager?.EnemyStamina is { } own && manager.PlayerRigidbody is { } player)
                lead = PlayerLead(position, own.Checkpoint, player.Position);
            float limit = SpeedLimit(lead, c._performance, c._rubberband);
            float angle = Vectors.SignedAngle(c.Transform.Forward, c._heading, c.Transform.Up);
            return Decide(_reverse, v, angle, limit, car.MaxSteerAngle, c._performance, c._turning);
        }

        /// <summary>Forward: crawling past the stuck time starts backing up. Backing up: moving past the reverse time ends it; stuck 5 s respawns.</summary>
        internal void StepTimers(float speedKmh, float dt)
        {
            if (!_reverse)
            {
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
            if (_reverseTimer > _controller._reverseTimer)
            {
                _reverse = false;
                _stuckTimer = _reverseTimer = 0f;
            }
            else if (_stuckTimer > RespawnAfter)
            {
                _reverse = false;
                _stuckTimer = _reverseTimer = 0f;
                _controller.Respawn();
            }
        }

        /// <summary>The player's lead along the way to the checkpoint, m (negative when the player lags).</summary>
        public static float PlayerLead(Vector3 car, Vector3 checkpoint, Vector3 player)
        {
            var to = checkpoint - car;
            float len = to.Length();
            var u = len < 0.00001f ? Vector3.Zero : to / len;
            return Vector3.Dot(u, player - car);
        }

        /// <summary>The rubber band: the top limit, cut by up to the band's speed as the player lags from its min to its max distance, km/h.</summary>
        public static float SpeedLimit(float playerLead, Performance performance, Rubberband band)
        {
            if (playerLead >= 0f) return performance.maxSpeed;
            float span = band.maxDistance - band.minDistance;
            float t = span == 0f ? 0f : Math.Clamp((MathF.Abs(playerLead) - band.minDistance) / span, 0f, 1f);
            return MathF.Max(0f, performance.maxSpeed - band.maxSpeed * t);
        }

        /// <summary>The steering limit, degrees: the full lock at standstill, narrowing to the turning's min angle at its speed.</summary>
        public static float SteeringLimit(float speedKmh, float maxSteerAngle, Turning turning)
            => maxSteerAngle + (turning.minAngle - maxSteerAngle) * Math.Clamp(speedKmh / turning.maxSpeed, 0f, 1f);

        /// <summary>The result for a speed (km/h), heading angle (degrees, right positive), speed limit (km/h) and full lock.</summary>
        public static BehaviourResult Decide(bool reverse, float speedKmh, float angle, float limit, float maxSteerAngle, Performance performance, Turning turning)
        {
            float brake = MathF.Max(0f, (speedKmh - limit) / 20f);
            float lim = SteeringLimit(speedKmh, maxSteerAngle, turning);
            float steer = Math.Clamp(angle, -lim, lim) / maxSteerAngle;
            if (reverse) return new BehaviourResult(-1, NonZero(-steer), brake, performance.reverseSpeed / 3.6f);
            if (MathF.Abs(angle) > lim) return new BehaviourResult(1, NonZero(0f), MathF.Abs(angle) / lim, 0f);
            return new BehaviourResult(1, NonZero(steer), brake, limit / 3.6f);
        }

        // A zero steer reads as "no command" to the package, so straight ahead goes out as a hair to the right.
        private static float NonZero(float steer) => Mathf.Approximately(steer, 0f) ? 0.01f : steer;
    }
}
