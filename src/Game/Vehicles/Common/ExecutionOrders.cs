namespace Quillmar.Vehicles;

/// <summary>Where the vehicle components run within each kind of callback; lower runs first.</summary>
public static class ExecutionOrders
{
    public const int Preference = -200;
    public const int Instancer = -100;
    public const int Input = 100;
    public const int Eletronic = 200;
    public const int Mechanical = 300;
    public const int Statistics = 400;
    public const int Visual = 500;
}
