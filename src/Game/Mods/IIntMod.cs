using Platform.Events;

/// <summary>An integer mod with bounds, as the editing screens see it.</summary>
public interface IIntMod : IMod
{
    int Value { get; set; }

    int Min { get; }

    int Max { get; }

    GameEvent<int> OnValueChanged { get; }
}
