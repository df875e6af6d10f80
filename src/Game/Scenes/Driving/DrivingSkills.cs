using Platform.SharedValues;
using Quillmar.SkillPoints;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>The skill points chain on the player's car: "High Speed" above 100 km/h and "Near Miss" past traffic, with the pop-ups and the cash.</summary>
public static class DrivingSkills
{
    public const int NearMissLayer = 9;
    public const string NearMissLayerName = "Near Miss";
    /// <summary>Closing speed a pass must beat to count as a near miss, km/h.</summary>
    public const float NearMissThreshold = 30f;

    public static SkillHud.Parts Attach(GameObject car)
    {
        var hud = SkillHud.Create();
        var bounds = car.GetComponent<VehicleBounds>() ?? car.AddComponent<VehicleBounds>();
        bounds.UpdateBounds();

        var highSpeed = Child(car, "High Speed Skill").AddComponent<HighSpeedSkill>();
        highSpeed._onSkillRaised = hud.Skills;

        LayerMask.SetLayerName(NearMissLayer, NearMissLayerName);
        var nearMiss = Child(car, "Near Miss Skill").AddComponent<NearMissSkill>();
        nearMiss._layer = NearMissLayer;
        nearMiss._speedThreshold = new(new FloatVariable(NearMissThreshold) { Name = "Near Miss Threshold" });
        nearMiss._onSkillRaised = hud.Skills;
        return hud;
    }

    private static GameObject Child(GameObject car, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(car.Transform, false);
        return go;
    }
}
