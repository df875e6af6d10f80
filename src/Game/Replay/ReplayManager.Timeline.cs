public sealed partial class ReplayManager
{
    /// <summary>Playback position, length and rate.</summary>
    public struct Timeline
    {
        public float Time;
        public float Length;
        public float Speed;

        public Timeline(float length)
        {
            Time = 0f;
            Length = length;
            Speed = 1f;
        }

        /// <summary>Advances and wraps into [0, Length]; a recording without length stays at 0.</summary>
        public void Tick(float dt)
        {
            float v = Time + Speed * dt;
            if (!(Length > 0f) || !float.IsFinite(v))
            {
                Time = Length > 0f ? Math.Clamp(Time, 0f, Length) : 0f;
                return;
            }
            Time = Math.Clamp(v - MathF.Floor(v / Length) * Length, 0f, Length);
        }
    }
}
