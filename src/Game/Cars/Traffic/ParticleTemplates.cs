/*
 * Makes three particle systems on first use and keeps them in static fields for cars to copy. Each
 * property asks Alive for the cached template and, when there is none or it was destroyed, has
 * Make build a new one with that effect's settings. The reset hook drops the references, so the
 * next read builds afresh.
 */
using Platform.Rendering;

namespace Quillmar.Vehicles.Traffic;

/// <summary>The particle templates the cars copy: tyre smoke, collision sparks and exhaust flames; kept switched off, copies are switched on.</summary>
public static class ParticleTemplates
{
    private static ParticleSystem? s_smoke, s_sparks, s_exhaust;

    static ParticleTemplates() => EngineLoop.AddResetHook(() => s_smoke = s_sparks = s_exhaust = null);

    public static ParticleSystem TyreSmoke => Alive(ref s_smoke) ?? (s_smoke = Make("Tyre smoke", ps =>
    {
        // World space leaves the puffs where they were born, while the wheel drives on.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.StartLifetime = new MinMaxCurve(1.2f, 2.2f);
        ps.Main.StartSpeed = new MinMaxCurve(0.3f, 1.2f);
        ps.Main.StartSize = new MinMaxCurve(0.6f, 1.1f);
        ps.Main.StartColor = new Color(0.75f, 0.75f, 0.75f, 0.45f);
        // Negative gravity makes the smoke drift upwards.
        ps.Main.GravityModifier = -0.05f;
        ps.Emission.RateOverTime = 40f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.3f;
        ps.SizeOverLifetime.Enabled = true;
        // A puff grows from 0.6 to 2.5 times its start size, so one born at 1.0 ends at 2.5.
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 0.6f, 1f, 2.5f);
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Fade();
    }, CarMeshes.Smoke));

    public static ParticleSystem Sparks => Alive(ref s_sparks) ?? (s_sparks = Make("Sparks", ps =>
    {
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.StartLifetime = new MinMaxCurve(0.2f, 0.5f);
        ps.Main.StartSpeed = new MinMaxCurve(3f, 8f);
        ps.Main.StartSize = new MinMaxCurve(0.04f, 0.09f);
        ps.Main.StartColor = new Color(1f, 0.75f, 0.3f, 1f);
        ps.Main.GravityModifier = 1f;
        // No steady stream: sparks appear only when code emits them, as with the count
        // SimpleTrafficCar gives its collision component.
        ps.Emission.Enabled = false;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 35f;
        ps.Shape.Radius = 0.05f;
    }, CarMeshes.Sparks));

    public static ParticleSystem Exhaust => Alive(ref s_exhaust) ?? (s_exhaust = Make("Exhaust flame", ps =>
    {
        // Short lives keep the flame near the pipe: 0.08 s at 3 m/s reaches 0.24 m, 0.18 s at 6
        // m/s about 1.1 m.
        ps.Main.StartLifetime = new MinMaxCurve(0.08f, 0.18f);
        ps.Main.StartSpeed = new MinMaxCurve(3f, 6f);
        ps.Main.StartSize = new MinMaxCurve(0.12f, 0.25f);
        ps.Main.StartColor = new Color(1f, 0.55f, 0.15f, 1f);
        ps.Main.StartColorMax = new Color(0.4f, 0.5f, 1f, 1f);
        ps.Emission.RateOverTime = new MinMaxCurve(10f, 20f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 8f;
        ps.Shape.Radius = 0.04f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
    }, CarMeshes.Sparks));

    private static ParticleSystem? Alive(ref ParticleSystem? template)
    {
        // A destroyed object is still a non-null reference, so without this test the ?? in the
        // properties would hand out a dead template.
        if (template is not null && template.IsDestroyed) template = null;
        return template;
    }

    private static ParticleSystem Make(string name, Action<ParticleSystem> setup, Material material)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        // Stopped before the settings go in, so the template itself does not play while it is
        // being set up.
        ps.Stop();
        setup(ps);
        go.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = material;
        // Inactive from here on, which is why a copy has to be activated before it shows anything.
        go.SetActive(false);
        return ps;
    }

    private static Gradient Fade()
    {
        var g = new Gradient();
        // Alpha climbs from 0 to full at 15 % of the life and falls back to 0, so puffs neither
        // pop in nor vanish abruptly. A puff living 2 s is densest at 0.3 s.
        g.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
                  [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.15f), new GradientAlphaKey(0f, 1f)]);
        return g;
    }
}
