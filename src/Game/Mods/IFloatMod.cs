using Platform.Events;

/// <summary>A float mod with bounds, as the editing screens see it.</summary>
public interface IFloatMod : IMod
{
    /// <summary>True when editors show the value as a percentage.</summary>
    bool Porcentage { get; }

    float Value { get; set; }

    float Min { get; }

    float Max { get; }

    GameEvent<float> OnValueChanged { get; }
}
