public sealed partial class TrafficRaceManager
{
    /// <summary>Counts horn presses that each begin within a second of the one before; a held horn counts once.</summary>
    public static class HornMultiPressDetector
    {
        private const float _pressInterval = 1f;
        private static bool _pressed;
        private static float _lastPressTime;
        private static int _pressCount;

        static HornMultiPressDetector() => EngineLoop.AddResetHook(Clear);

        public static int PressCount => _pressCount;

        /// <summary>Three or more quick presses, true until a second after the last one.</summary>
        public static bool IsMultiPress => _pressCount > 2;

        public static void Update(bool horn) => Update(horn, Time.CurrentTime);

        /// <summary>One update at a given game time.</summary>
        public static void Update(bool horn, float now)
        {
            if (now - _lastPressTime > _pressInterval) _pressCount = 0;
            if (horn)
            {
                if (_pressed) return;
                _pressCount++;
                _lastPressTime = now;
                _pressed = true;
            }
            else _pressed = false;
        }

        public static void Clear()
        {
            _pressed = false;
            _lastPressTime = 0f;
            _pressCount = 0;
        }
    }
}
