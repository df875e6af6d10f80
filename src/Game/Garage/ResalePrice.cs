namespace Quillmar.Vehicles.Garage;

/// <summary>What the garage pays back for a car: 80 % of its catalogue price, halves to even.</summary>
public static class ResalePrice
{
    public static int Of(int price) => (int)Math.Round((double)(price * 0.8f), MidpointRounding.ToEven);
}
