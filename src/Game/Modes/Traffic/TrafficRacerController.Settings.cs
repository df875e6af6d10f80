public sealed partial class TrafficRacerController
{
    /// <summary>The rival's speed figures.</summary>
    [Serializable]
    public sealed class Performance
    {
        /// <summary>Top speed limit, km/h.</summary>
        public float maxSpeed = 240f;

        /// <summary>Speed limit backing up, km/h.</summary>
        public float reverseSpeed = 50f;

        /// <summary>The package car's acceleration time, s.</summary>
        public float acceleration = 5f;
    }

    /// <summary>How much the rival waits for a lagging player.</summary>
    [Serializable]
    public sealed class Rubberband
    {
        /// <summary>Largest cut of the speed limit, km/h.</summary>
        public float maxSpeed = 100f;

        /// <summary>Player lag (m) where the cut starts.</summary>
        public float minDistance = 20f;

        /// <summary>Player lag (m) where the cut is full.</summary>
        public float maxDistance = 100f;
    }

    /// <summary>How the steering limit narrows with speed.</summary>
    [Serializable]
    public sealed class Turning
    {
        /// <summary>The limit at and above maxSpeed, degrees.</summary>
        public float minAngle = 10f;

        /// <summary>Speed (km/h) where the limit reaches minAngle.</summary>
        public float maxSpeed = 200f;
    }
}
