namespace Quillmar.Vehicles;

/// <summary>The kinds of lamp on a car.</summary>
public enum LightTypes
{
    DRL = 0,
    LowBeam = 1,
    HighBeam = 2,
    Brake = 3,
    Reverse = 4,
    TurnLeft = 5,
    TurnRight = 6,
    Hazard = 7,
    Fog = 8,
    Parking = 9,
    Interior = 10,
    Dash = 11,
}
