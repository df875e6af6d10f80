using Platform.Events;

namespace Quillmar.Vehicles;

/// <summary>A beacon rhythm: each frame the level of the current step drives the red and blue lamp events.</summary>
public class GiroFlex : Behaviour
{
    internal Rithm[] _rithms = [];
    internal GameEvent<float> _onUpdate = new();
    internal GameEvent<bool> _onRed = new();
    internal GameEvent<bool> _onBlue = new();

    protected internal override void Update()
    {
        float value = LevelAt(_rithms, Time.CurrentTime);
        _onUpdate.Invoke(value);
        _onRed.Invoke(value > 0f);
        _onBlue.Invoke(1f - value > 0f);
    }

    /// <summary>The level of the step the running time falls in, the rhythm repeating; 0 for an empty rhythm.</summary>
    internal static float LevelAt(Rithm[] rithms, float time)
    {
        float total = 0f;
        for (int i = 0; i < rithms.Length; i++) total += rithms[i].time;
        float t = total > 0f ? Mathf.Clamp(time - total * MathF.Floor(time / total), 0f, total) : 0f;

        float end = 0f;
        for (int i = 0; i < rithms.Length; i++)
        {
            end += rithms[i].time;
            if (end > t) return rithms[i].value;
        }
        return 0f;
    }

    /// <summary>One step of the rhythm: how long it lasts (s) and its level.</summary>
    [Serializable]
    public struct Rithm
    {
        public float time;
        public float value;

        public Rithm(float time, float value)
        {
            this.time = time;
            this.value = value;
        }
    }
}
