namespace Platform.Input.Actions;

public sealed partial class InputAction
{
    /// <summary>What a Started, Performed or Canceled listener gets: the action, the phase, the value at that moment and the times.</summary>
    public readonly struct CallbackContext
    {
        private readonly Vector2 _value;
        private readonly bool _isVector;

        internal CallbackContext(InputAction action, InputActionPhase phase, Vector2 value, bool isVector, double time, double startTime)
        {
            Action = action;
            Phase = phase;
            _value = value;
            _isVector = isVector;
            Time = time;
            StartTime = startTime;
        }

        public InputAction Action { get; }
        public InputActionPhase Phase { get; }
        public bool Started => Phase == InputActionPhase.Started;
        public bool Performed => Phase == InputActionPhase.Performed;
        public bool Canceled => Phase == InputActionPhase.Canceled;

        /// <summary>Unscaled seconds of the input update that raised the callback.</summary>
        public double Time { get; }

        /// <summary>Unscaled seconds at which the action's current cycle started.</summary>
        public double StartTime { get; }

        public double Duration => Time - StartTime;

        /// <summary>The value as float or Vector2, as the action gives it.</summary>
        public TValue ReadValue<TValue>() where TValue : struct => Convert<TValue>(_value, _isVector, Action);

        /// <summary>True when the value is at or past the press point.</summary>
        public bool ReadValueAsButton() => (_isVector ? _value.Length() : MathF.Abs(_value.X)) >= InputDefaults.PressPoint;
    }
}
