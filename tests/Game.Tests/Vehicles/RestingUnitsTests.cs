using System.Globalization;
using System.Text;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles;

/// <summary>
/// Brakes and their assists, tyre smoke, skid marks and their ribbons, wheel spins, exhaust flames and the mod
/// group rest while they have nothing to do, and the cockpit hands the brakes their pedals only when something
/// changed. A car driven through skids, grip, braking and release must show, frame for frame, exactly what the
/// same car shows when every one of them is kept awake.
/// </summary>
public sealed class RestingUnitsTests
{
    // Seconds, throttle, brake, handbrake, steering.
    private static readonly Dictionary<string, (float, float, float, float, float)[]> s_drives = new()
    {
        ["wheelspin then grip"] = [(0.5f, 0f, 0f, 0f, 0f), (2f, 1f, 0f, 0f, 0f), (1f, 0f, 0f, 0f, 0f), (1.5f, 0.3f, 0f, 0f, 0f), (2.5f, 0f, 0f, 0f, 0f)],
        ["braking and release"] = [(2.5f, 0.7f, 0f, 0f, 0f), (1f, 0f, 1f, 0f, 0f), (0.5f, 0f, 0f, 0f, 0f), (1f, 0.6f, 0.3f, 0f, 0f), (2f, 0f, 0f, 0f, 0f)],
        ["handbrake turn"] = [(2.5f, 0.8f, 0f, 0f, 0f), (1f, 0.3f, 0f, 1f, 1f), (0.5f, 0f, 0f, 0f, -0.5f), (1f, 0.5f, 0f, 0f, 0f), (2f, 0f, 0f, 0f, 0f)],
        ["slalom with a lift"] = [(2f, 0.9f, 0f, 0f, 0.8f), (1f, 0.9f, 0f, 0f, -0.8f), (0.4f, 0f, 0f, 0f, 0.8f), (1f, 1f, 0f, 0f, -1f), (2.5f, 0f, 0f, 0f, 0f)],
    };

    [Theory]
    [InlineData("wheelspin then grip", false)]
    [InlineData("braking and release", false)]
    [InlineData("handbrake turn", false)]
    [InlineData("handbrake turn", true)]
    [InlineData("slalom with a lift", true)]
    public void ACarWhoseUnitsRestShowsWhatItShowsWithEveryUnitAwake(string drive, bool marksSwitchedOff)
    {
        var (resting, rests) = Drive(drive, marksSwitchedOff, keepAwake: false);
        var (awake, _) = Drive(drive, marksSwitchedOff, keepAwake: true);
        Assert.Equal(awake.Count, resting.Count);
        for (int frame = 0; frame < awake.Count; frame++)
            Assert.True(awake[frame] == resting[frame], $"frame {frame} differs:\nawake   {awake[frame]}\nresting {resting[frame]}");
        // Every kind rested for a good part of the drive, or the comparison showed nothing.
        foreach (var (kind, count) in rests)
            Assert.True(count > 50, $"{kind} rested in {count} frames");
    }

    private static (List<string>, Dictionary<string, int>) Drive(string drive, bool marksSwitchedOff, bool keepAwake)
    {
        using var track = new BugattiTrack();
        var car = track.Car;
        var brakes = car.GetComponentsInChildren<Brakes>();
        var smoke = car.GetComponentsInChildren<SkidParticle>();
        var marks = car.GetComponentsInChildren<SkidMarks>();
        var flames = car.GetComponentsInChildren<ExhaustParticleV2>();
        var assists = car.GetComponentsInChildren<BrakeAssist>();
        var spins = car.GetComponentsInChildren<WheelSpin>();
        var group = car.GetComponent<ModGroup>()!;
        var mod = group.Mods.First(m => !string.IsNullOrEmpty(m.Key));
        int handedOut = 0;
        group.OnChanged += _ => handedOut++;
        var rests = new Dictionary<string, int> { ["brakes"] = 0, ["smoke"] = 0, ["marks"] = 0, ["ribbons"] = 0, ["flames"] = 0, ["mod group"] = 0, ["assists"] = 0, ["spins"] = 0 };
        var frames = new List<string>();
        track.Cockpit.StartUp();

        int frame = 0;
        foreach (var (seconds, throttle, brake, handbrake, steer) in s_drives[drive])
        {
            track.Driver.ThrottlePedal = throttle;
            track.Driver.BrakePedal = brake;
            track.Driver.Handbrake = handbrake;
            track.Driver.Steer = steer;
            for (int i = 0; i < (int)MathF.Round(seconds / track.World.FixedDeltaTime); i++, frame++)
            {
                // Short-lived ribbons, so pairs expire within the drive.
                foreach (var m in marks)
                    if (m.Manager is { } ribbon) ribbon._timeout = 1.5f;
                if (frame % 97 == 40) group.SetDirty(mod.Key);
                if (marksSwitchedOff && frame == 120) marks[2].Enabled = false;
                if (marksSwitchedOff && frame == 260) marks[2].Enabled = true;
                var units = Units(brakes, smoke, marks, flames, group);
                units.AddRange(assists);
                units.AddRange(spins);
                // The cockpit hands its pedals to the brakes every step, as if it never knew they were unchanged.
                if (keepAwake) track.Cockpit._brakesRewritten = true;
                if (keepAwake)
                    foreach (var unit in units)
                    {
                        if (!unit.Enabled) continue;
                        unit.Enabled = false;
                        unit.Enabled = true;
                    }
                track.Step();
                frames.Add(Observe(track, brakes, smoke, marks, flames, handedOut) 
                    + string.Concat(assists.Select(a => a.Activated ? " on" : " off"))
                    + string.Concat(spins.Select(w => $" {Pose(w.Transform.LocalRotation)}/{Pose(w.Transform.Parent!.Parent!.LocalRotation)}")));
                rests["brakes"] += brakes.Count(b => b.Resting);
                rests["smoke"] += smoke.Count(b => b.Resting);
                rests["marks"] += marks.Count(b => b.Resting);
                rests["ribbons"] += marks.Count(b => b.Manager is { Resting: true });
                rests["flames"] += flames.Count(b => b.Resting);
                rests["mod group"] += group.Resting ? 1 : 0;
                rests["assists"] += assists.Count(a => a.Resting);
                rests["spins"] += spins.Count(w => w.Resting);
            }
        }
        return (frames, rests);
    }

    private static string Pose(Quaternion q) => string.Join(",", new[] { q.X, q.Y, q.Z, q.W }.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

    private static List<Behaviour> Units(Brakes[] brakes, SkidParticle[] smoke, SkidMarks[] marks, ExhaustParticleV2[] flames, ModGroup group)
    {
        var units = new List<Behaviour>(brakes);
        units.AddRange(smoke);
        units.AddRange(marks);
        foreach (var m in marks)
            if (m.Manager is { IsDestroyed: false } ribbon) units.Add(ribbon);
        units.AddRange(flames);
        units.Add(group);
        return units;
    }

    private static string Observe(BugattiTrack track, Brakes[] brakes, SkidParticle[] smoke, SkidMarks[] marks, ExhaustParticleV2[] flames, int handedOut)
    {
        var s = new StringBuilder();
        void Add(float v) => s.Append(v.ToString("R", CultureInfo.InvariantCulture)).Append(' ');
        void AddVector(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        AddVector(track.Body.Position);
        AddVector(track.Body.Velocity);
        Add(track.Engine.Rpm);
        foreach (var b in brakes) { Add(b.Value); Add(b.OutputTorque); Add(b.Wheel!.AngularVelocity); }
        s.Append("| smoke ");
        foreach (var p in smoke) s.Append(p._isPlaying ? 1 : 0).Append(p.Smoke?.IsPlaying == true ? 1 : 0).Append(' ');
        s.Append("| marks ");
        foreach (var m in marks)
        {
            if (m.Manager is not { } ribbon) { s.Append("none "); continue; }
            s.Append(ribbon.IsDestroyed ? "gone " : "").Append(ribbon.PairCount).Append(':').Append(ribbon.TriangleIndexCount).Append(' ');
            var sum = Vector3.Zero;
            for (int v = 0; v < ribbon.VertexCount; v++) sum += ribbon.VertexAt(v) * (1 + v % 7) + new Vector3(ribbon.ColorAt(v).a, ribbon.UvAt(v).Y, 0f);
            AddVector(sum);
            if (ribbon.Mesh is { } mesh) { AddVector(mesh.Bounds.min); AddVector(mesh.Bounds.max); }
        }
        s.Append("| flames ");
        foreach (var f in flames)
        {
            s.Append(f.Playing ? 1 : 0).Append(f.Flames?.IsPlaying == true ? 1 : 0).Append(' ');
            if (f.Flames is { } system) { Add(system.Emission.RateOverTime.ConstantMin); Add(system.Emission.RateOverTime.ConstantMax); }
        }
        s.Append("| mods ").Append(handedOut);
        return s.ToString();
    }
}
