using Quillmar.Vehicles.Cars;

namespace Game.Tests.Cars.Common;

public sealed class CarBodyMeshBuilderTests
{
    private static readonly CarBodyShape Saloon = new()
    {
        Width = 1.8f,
        Profile = [(-2f, 0.6f), (-1.9f, 0.9f), (1.9f, 0.85f), (2f, 0.6f)],
        Roof = [(-1.4f, 0.9f), (-0.9f, 1.4f), (0.5f, 1.4f), (1.1f, 0.87f)],
        SillHeight = 0.25f,
        FrontAxleZ = 1.3f,
        RearAxleZ = -1.3f,
        FrontWheelRadius = 0.3f,
        RearWheelRadius = 0.3f,
    };

    [Fact]
    public void TheBodyFillsItsShapeFromGroundClearanceToRoofWithEverySlotUsed()
    {
        var mesh = CarBodyMeshBuilder.Build(Saloon, "Saloon");
        var b = mesh.Bounds;
        Assert.Equal(1.8f, b.size.X, 0.02f);
        Assert.Equal(4f, b.size.Z, 0.1f);
        Assert.Equal(0.25f, b.min.Y, 0.01f);
        Assert.Equal(1.4f, b.max.Y, 0.01f);
        Assert.Equal(4, mesh.SubMeshCount);
        for (int slot = 0; slot < 4; slot++) Assert.NotEmpty(mesh.GetTriangles(slot));
        // Flat faces: three corners of each triangle share its normal, which has unit length.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 0.001f));
    }

    [Theory]
    [InlineData(1.3f, 0.67f)]   // over the front axle: wheel radius plus the arch's radius (0.3 + 0.37)
    [InlineData(-1.3f, 0.67f)]
    [InlineData(0f, 0.25f)]     // between the wheels: the sill
    public void TheUndersideRisesIntoAnArchOverEachWheel(float z, float bottom)
    {
        var mesh = CarBodyMeshBuilder.Build(Saloon, "Saloon");
        // The lowest point of the body's side at that length (within one loft station).
        float lowest = float.MaxValue;
        foreach (var v in mesh.Vertices)
            if (MathF.Abs(v.Z - z) < 0.01f && MathF.Abs(v.X) > 0.85f) lowest = MathF.Min(lowest, v.Y);
        Assert.Equal(bottom, lowest, 0.02f);
    }
}
