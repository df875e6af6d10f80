namespace Quillmar.Vehicles;

/// <summary>One row of a car-data look-up table: two whole numbers, for example rpm and power.</summary>
public readonly record struct LutPoint(int X, int Y);
