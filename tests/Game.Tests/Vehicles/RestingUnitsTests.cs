/*
 * Plays the same scene twice, once letting units rest and once waking them before each step, and
 * compares the runs as lists of text with one entry per frame. Drive does this with a whole car on
 * a test track, Age with a single skid ribbon in an empty world. In both, changes and wake-ups
 * come first, then the step, then the snapshot, so an entry shows what that step left behind. Both
 * also count rests, because matching lists prove nothing about units that were never idle. A new
 * kind of unit needs a place in the wake-up list, the snapshot and the rest counters.
 */
using System.Globalization;
using System.Text;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles;

/// <summary>
/// Brakes and their assists, tyre smoke, skid marks and their ribbons (also while they age), wheel spins, exhaust
/// flames and the mod group rest while they have nothing to do, and the cockpit hands the brakes their pedals only
/// when something changed. A car driven through skids, grip, braking and release must show, frame for frame,
/// exactly what the same car shows when every one of them is kept awake.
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
        // Each run builds its own track, so nothing carries over from one to the other. The awake
        // run's rest counts are dropped, since only the resting run has to prove that it rested.
        var (resting, rests) = Drive(drive, marksSwitchedOff, keepAwake: false);
        var (awake, _) = Drive(drive, marksSwitchedOff, keepAwake: true);
        // Checked first because the loop indexes both lists by the length of the awake one.
        Assert.Equal(awake.Count, resting.Count);
        for (int frame = 0; frame < awake.Count; frame++)
            Assert.True(awake[frame] == resting[frame], $"frame {frame} differs:\nawake   {awake[frame]}\nresting {resting[frame]}");
        // Every kind rested for a good part of the drive, or the comparison showed nothing.
        foreach (var (kind, count) in rests)
            Assert.True(count > 50, $"{kind} rested in {count} frames");
    }

    /// <summary>
    /// Plays one entry of s_drives and returns a snapshot per step with the rest count per kind.
    /// Pedals hold still within a segment, while the frame number runs on across segments.
    /// </summary>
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
        // SetDirty is given this key later, so a mod without one will not do. First throws if the
        // car has none, which fails the test instead of leaving the mod group without work.
        var mod = group.Mods.First(m => !string.IsNullOrEmpty(m.Key));
        int handedOut = 0;
        group.OnChanged += _ => handedOut++;
        var rests = new Dictionary<string, int> { ["brakes"] = 0, ["smoke"] = 0, ["marks"] = 0, ["ribbons"] = 0, ["flames"] = 0, ["mod group"] = 0, ["assists"] = 0, ["spins"] = 0 };
        var frames = new List<string>();
        track.Cockpit.StartUp();

        int frame = 0;
        foreach (var (seconds, throttle, brake, handbrake, steer) in s_drives[drive])
        {
            // The pedals go to the driver, not the cockpit: ScriptedDriver copies them over in
            // each FixedUpdate and swaps throttle and brake in reverse.
            track.Driver.ThrottlePedal = throttle;
            track.Driver.BrakePedal = brake;
            track.Driver.Handbrake = handbrake;
            track.Driver.Steer = steer;
            // Rounded rather than cut, because a float quotient can land just below a whole number
            // and would then lose a step. At a step of 0.02 s, a segment of 0.4 s gives 20 frames.
            for (int i = 0; i < (int)MathF.Round(seconds / track.World.FixedDeltaTime); i++, frame++)
            {
                // Short-lived ribbons, so pairs expire within the drive.
                foreach (var m in marks)
                    if (m.Manager is { } ribbon) ribbon.Timeout = 1.5f;
                // Frames 40, 137, 234 and so on give the mod group a change to hand out, so it has
                // to leave its rest several times in a drive.
                if (frame % 97 == 40) group.SetDirty(mod.Key);
                // The third skid mark unit is off from frame 120 until frame 260, so the
                // comparison also covers a unit that is disabled and enabled from outside while
                // the car drives on.
                if (marksSwitchedOff && frame == 120) marks[2].Enabled = false;
                if (marksSwitchedOff && frame == 260) marks[2].Enabled = true;
                // Gathered anew each frame because a ribbon can appear or be destroyed during the
                // drive. A list made once would miss later ribbons and let them rest in the awake
                // run.
                var units = Units(brakes, smoke, marks, flames, group);
                units.AddRange(assists);
                units.AddRange(spins);
                // The cockpit hands its pedals to the brakes every step, as if it never knew they were unchanged.
                if (keepAwake) track.Cockpit._brakesRewritten = true;
                if (keepAwake)
                    foreach (var unit in units)
                    {
                        // Units that are off stay off. Toggling them would switch the marks
                        // disabled at frame 120 back on, in the awake run only, and the two runs
                        // would differ for that reason alone.
                        if (!unit.Enabled) continue;
                        unit.Enabled = false;
                        unit.Enabled = true;
                    }
                track.Step();
                frames.Add(Observe(track, brakes, smoke, marks, flames, handedOut) 
                    + string.Concat(assists.Select(a => a.Activated ? " on" : " off"))
                    + string.Concat(spins.Select(w => $" {Pose(w.Transform.LocalRotation)}/{Pose(w.Transform.Parent!.Parent!.LocalRotation)}")));
                // The counters add units, not just frames: three resting brakes after one step add
                // three. A skid mark without a ribbon adds nothing to the ribbon count.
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

    // What happens to a ribbon left to age, by frame: "lay" starts laying a point each frame as a wheel does, "end"
    // closes the strip and hands the ribbon back to itself, "short" and "long" change its timeout, "release" lets it go.
    [Theory]
    [InlineData("ages out", new[] { 0, 30, 31 }, new[] { "lay", "end", "" })]
    [InlineData("timeout shortened while it rests", new[] { 0, 40, 41, 60 }, new[] { "lay", "end", "", "short" })]
    [InlineData("timeout lengthened then shortened", new[] { 0, 20, 21, 60, 150 }, new[] { "lay", "end", "", "long", "short" })]
    [InlineData("laid again while it rests", new[] { 0, 20, 21, 80, 100, 101 }, new[] { "lay", "end", "", "lay", "end", "" })]
    [InlineData("released while it rests", new[] { 0, 25, 26, 70 }, new[] { "lay", "end", "", "release" })]
    public void ARibbonLeftToAgeShowsFrameForFrameWhatOneKeptAwakeShows(string story, int[] frames, string[] events)
    {
        var (resting, rested) = Age(frames, events, keepAwake: false);
        var (awake, _) = Age(frames, events, keepAwake: true);
        Assert.Equal(awake.Count, resting.Count);
        for (int frame = 0; frame < awake.Count; frame++)
            Assert.True(awake[frame] == resting[frame], $"{story}: frame {frame} differs:\nawake   {awake[frame]}\nresting {resting[frame]}");
        Assert.True(rested > 30, $"{story}: the ribbon rested in {rested} frames");
    }

    /// <summary>
    /// Plays one story over 400 steps of 0.02 s, 8 s in all. The starting timeout of 2 s is 100
    /// steps, the short one 50 and the long one 200, so points laid up to frame 100 have time to
    /// run out.
    /// </summary>
    private static (List<string>, int) Age(int[] frames, string[] events, bool keepAwake)
    {
        using var world = new Platform.Testing.TestWorld();
        var ribbon = world.Build(() => new GameObject("SkidManager").AddComponent<SkidManager>());
        ribbon.Timeout = 2f;
        var seen = new List<string>();
        int rested = 0;
        bool laying = false;
        for (int frame = 0; frame < 400; frame++)
        {
            // IndexOf gives -1 on a frame without an event, and the empty text matches no case, so
            // laying simply keeps its value.
            int e = Array.IndexOf(frames, frame);
            switch (e >= 0 ? events[e] : "")
            {
                case "lay": laying = true; break;
                // The strip is closed before the ribbon is disowned. From here on the loop no
                // longer calls TickForOwner, so the ribbon has to age through its own updates.
                case "end": laying = false; ribbon.EndSkid(); ribbon.Disown(); break;
                case "short": ribbon.Timeout = 1f; break;
                case "long": ribbon.Timeout = 4f; break;
                case "release": ribbon.Release(); break;
            }
            if (laying)
            {
                // Own is repeated on every laying frame, so a story can take up a disowned ribbon
                // again. Points move 0.3 along x per frame (frame 10 lies at 3), which is why X
                // alone is enough to tell them apart in the snapshot.
                ribbon.Own();
                ribbon.UpdateSkid(new Vector3(0.3f * frame, 0f, 0.05f * frame), Vector3.UnitX, 0.8f, 0.2f);
                ribbon.TickForOwner();
            }
            if (keepAwake && !ribbon.IsDestroyed)
            {
                ribbon.Enabled = false;
                ribbon.Enabled = true;
            }
            world.Step(0.02f);
            if (ribbon.Resting) rested++;
            // A destroyed ribbon is noted as one word instead of being read. The entry is still
            // added, so both lists keep 400 entries and the frame of its disappearance is compared
            // too.
            if (ribbon.IsDestroyed || !Object.Exists(ribbon.GameObject)) { seen.Add("gone"); continue; }
            var s = new StringBuilder().Append(ribbon.PairCount).Append(':').Append(ribbon.TriangleIndexCount).Append(' ');
            for (int v = 0; v < ribbon.VertexCount; v++)
                s.Append(ribbon.VertexAt(v).X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(ribbon.ColorAt(v).a).Append(' ');
            if (ribbon.Mesh is { } mesh) s.Append(mesh.Bounds.min).Append(mesh.Bounds.max);
            seen.Add(s.ToString());
        }
        return (seen, rested);
    }

    /// <summary>
    /// Round-trip text makes two poses equal only if all four components are. A quaternion and its
    /// negative are the same rotation but count as different here.
    /// </summary>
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

    /// <summary>
    /// Puts the car's state into one line of text, so a single comparison covers all of it. The
    /// round-trip format keeps even the smallest float difference visible, and the invariant
    /// culture keeps the text independent of the device.
    /// </summary>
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
            // Missing, destroyed and living ribbons each give different text, so a ribbon made or
            // dropped one frame late is noticed.
            if (m.Manager is not { } ribbon) { s.Append("none "); continue; }
            s.Append(ribbon.IsDestroyed ? "gone " : "").Append(ribbon.PairCount).Append(':').Append(ribbon.TriangleIndexCount).Append(' ');
            var sum = Vector3.Zero;
            // Weights from 1 to 7 make the sum depend on vertex order, not just on the set of
            // points. With x values 1 and 2 in the first two vertices the sum is 1*1 + 2*2 = 5;
            // swapped it is 2*1 + 1*2 = 4. Alpha is mixed into X and the texture coordinate into
            // Y, so fading shows as well.
            for (int v = 0; v < ribbon.VertexCount; v++) sum += ribbon.VertexAt(v) * (1 + v % 7) + new Vector3(ribbon.ColorAt(v).a, ribbon.UvAt(v).Y, 0f);
            AddVector(sum);
            if (ribbon.Mesh is { } mesh) { AddVector(mesh.Bounds.min); AddVector(mesh.Bounds.max); }
        }
        s.Append("| flames ");
        foreach (var f in flames)
        {
            // The unit's own flag stands beside the real state of its particle system, so "10"
            // means the unit counts itself as playing while the system is stopped or missing.
            s.Append(f.Playing ? 1 : 0).Append(f.Flames?.IsPlaying == true ? 1 : 0).Append(' ');
            if (f.Flames is { } system) { Add(system.Emission.RateOverTime.ConstantMin); Add(system.Emission.RateOverTime.ConstantMax); }
        }
        // The count is a running total, so a change handed out late makes the frames differ from
        // the moment it was due.
        s.Append("| mods ").Append(handedOut);
        return s.ToString();
    }
}
