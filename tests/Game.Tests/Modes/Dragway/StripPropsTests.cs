/*
 * Checks the strip's lamp tree, the trigger that returns fallen bodies, the breakable prop, the
 * car's axis constraints and the blend-shape sweep. Most tests create their objects inside a build
 * call on the shared test world, advance it by steps or seconds, then read back the components'
 * state. The Hann window cases and the constraint test need no stepping, because they look at the
 * result straight after the call. Disposing the fixture disposes the world.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Pellux.Dragway;

namespace Game.Tests.Modes.Dragway;

/// <summary>The tree's lamps and the small props of the strip.</summary>
public sealed class StripPropsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Transform Lamp(string name)
    {
        var go = new GameObject(name);
        return go.Transform;
    }

    /// <summary>
    /// The index in the countdown array is the number shown, so green sits first for 0 and the
    /// ambers follow for 1 to 3. Reordering the array would light the wrong lamps.
    /// </summary>
    private DragRaceStageLights Tree() => _world.Build(() =>
    {
        var lights = new GameObject("Tree").AddComponent<DragRaceStageLights>();
        lights._preStage = Lamp("Pre-Stage");
        lights._stage = Lamp("Stage");
        lights._falseStart = Lamp("False Start");
        lights._countdown = [Lamp("Green"), Lamp("Amber 1"), Lamp("Amber 2"), Lamp("Amber 3")];
        return lights;
    });

    private static bool[] Count(DragRaceStageLights lights) => lights._countdown.Select(l => l!.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void TheTreeWakesDarkAndLightsOnlyTheLampOfTheNumberShown()
    {
        var lights = Tree();
        Assert.False(lights._preStage!.GameObject.ActiveSelf);
        Assert.Equal([false, false, false, false], Count(lights));

        lights.Countdown(2);
        Assert.Equal([false, false, true, false], Count(lights));
        lights.Countdown(0);
        Assert.Equal([true, false, false, false], Count(lights));
        // With four lamps the valid numbers are 0 to 3, so -1 and 7 test both sides of the range:
        // they put out the lit lamp and throw nothing.
        lights.Countdown(-1);
        Assert.Equal([false, false, false, false], Count(lights));
        lights.Countdown(7);
        Assert.Equal([false, false, false, false], Count(lights));

        lights.PreStage();
        lights.FalseStart();
        Assert.True(lights._preStage.GameObject.ActiveSelf && lights._falseStart!.GameObject.ActiveSelf);
        lights.Reset();
        Assert.False(lights._preStage.GameObject.ActiveSelf || lights._falseStart.GameObject.ActiveSelf);
    }

    [Fact]
    public void ReadyBlinksTheStageLampThreeTimesAndLeavesItLit()
    {
        var lights = Tree();
        lights.Stage();
        lights.Ready();
        var seen = new List<bool>();
        for (int i = 0; i < 80; i++)
        {
            _world.Step();
            // Stores a sample only when it differs from the last one, so the list holds the
            // changes and not the 80 steps. Three blinks give three dark and lit pairs. The list
            // starts dark because the first sample is taken one step after Ready, when the lamp is
            // already off.
            if (seen.Count == 0 || seen[^1] != lights._stage!.GameObject.ActiveSelf) seen.Add(lights._stage!.GameObject.ActiveSelf);
        }
        Assert.Equal([false, true, false, true, false, true], seen);
    }

    [Fact]
    public void AFallenBodyIsPutBackOnTheSpotAtRest()
    {
        var (spot, body) = _world.Build(() =>
        {
            var spot = new GameObject("Spot");
            spot.Transform.Position = new Vector3(3f, 1f, 0f);
            var limbo = new GameObject("Limbo");
            limbo.Transform.Position = new Vector3(0f, -20f, 0f);
            var box = limbo.AddComponent<BoxCollider>();
            // The trigger is 4 m high around y = -20, so its top lies at -18 and the car falls
            // roughly 8 m from -10 to reach it. Under ordinary gravity that takes about 1.3 s,
            // inside the 3 s limit below.
            box.Size = new Vector3(50f, 4f, 50f);
            box.IsTrigger = true;
            limbo.AddComponent<LimboFix>()._target = spot.Transform;
            var car = new GameObject("Car");
            car.Transform.Position = new Vector3(0f, -10f, 0f);
            car.AddComponent<BoxCollider>();
            return (spot, car.AddComponent<Rigidbody>());
        });
        // The car starts below zero and can only fall, so a height above zero shows that it has
        // been moved to the spot.
        Assert.True(_world.RunUntil(() => body.Position.Y > 0f, 3f));
        Assert.Equal(new Vector3(3f, 1f, 0f), body.Position);
        Assert.True(body.Velocity.Length() < 0.05f);
        _ = spot;
    }

    [Fact]
    public void AHardKnockBreaksThePropOnceIntoItsMovingPieces()
    {
        int built = 0;
        var broken = new Prefab("Broken", root =>
        {
            built++;
            for (int i = 0; i < 2; i++)
            {
                var piece = new GameObject("Piece");
                piece.Transform.SetParent(root.Transform, false);
                // Pieces 0.3 m high set 0.4 m apart leave a gap of 0.1 m, so they do not start
                // overlapped and push each other away.
                piece.Transform.LocalPosition = new Vector3(0f, i * 0.4f, 0f);
                piece.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
                piece.AddComponent<Rigidbody>().UseGravity = false;
            }
        });
        var prop = _world.Build(() =>
        {
            var prop = new GameObject("Cone");
            prop.AddComponent<BoxCollider>();
            var body = prop.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Mass = 5f;
            var breaker = prop.AddComponent<ObjectDestroy>();
            breaker._destroyedTemplate = broken;
            // The physics reports only the last substep's share of an impact, so the knock reads small.
            breaker._forceThreshold = 0.01f;
            var car = new GameObject("Car");
            car.Transform.Position = new Vector3(-3f, 0f, 0f);
            car.AddComponent<BoxCollider>();
            var carBody = car.AddComponent<Rigidbody>();
            carBody.UseGravity = false;
            carBody.Mass = 1500f;
            // At 10 m/s the car needs at most 0.3 s for the 3 m between the centres, well within
            // the 2 s wait.
            carBody.Velocity = new Vector3(10f, 0f, 0f);
            return prop;
        });
        // Clears any builder run made during set-up, so the count below covers the knock alone.
        built = 0;
        Assert.True(_world.RunUntil(() => !Object.Exists(prop), 2f));
        // The extra steps give a second break the chance to show up; the count must still be 1.
        _world.Steps(2);
        Assert.Equal(1, built);
        var pieces = Object.FindObjectsByType<Rigidbody>().Where(b => b.Name == "Piece").ToArray();
        Assert.Equal(2, pieces.Length);
        // The car drives along +X, so pieces moving faster than 1 m/s that way have taken over
        // motion from the knock and were not simply left at rest.
        Assert.All(pieces, p => Assert.True(p.Velocity.X > 1f));
    }

    [Fact]
    public void VehicleSetupKeepsACarOnTheStripsAxis()
    {
        var setup = new GameObject("Setup").AddComponent<VehicleSetup>();
        var car = new GameObject("Car");
        var body = car.AddComponent<Rigidbody>();
        setup.Setup(car);
        // Compares the whole flag set, so an additional frozen axis fails the test just as a
        // missing one does.
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY, body.Constraints);
    }

    /// <summary>
    /// The window is the full width, so the value reaches zero half a window from the centre. With
    /// width 0.1, an offset of 0.025 is a quarter of the period: 0.5 * (1 + cos(90°)) = 0.5. An
    /// offset of 0.05 gives 0.5 * (1 + cos(180°)) = 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.1f, 1f)]
    [InlineData(0.525f, 0.5f, 0.1f, 0.5f)]
    [InlineData(0.475f, 0.5f, 0.1f, 0.5f)]
    [InlineData(0.45f, 0.5f, 0.1f, 0f)]
    [InlineData(0.56f, 0.5f, 0.1f, 0f)]
    [InlineData(0.3f, 0.5f, 0.1f, 0f)]
    public void TheHannWindowRisesToOneAtItsCentreAndIsZeroOutside(float x, float centre, float window, float expected)
        => Assert.Equal(expected, ShapeKeysAnimator.HannWindow(x, centre, window), 4);

    [Fact]
    public void ANonLoopingSweepStopsAtItsLengthHalfAWindowShortOfTheEnd()
    {
        var mesh = new Mesh("Shapes") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        for (int i = 0; i < 4; i++) mesh.AddBlendShapeFrame("Shape " + i, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        var (renderer, animator) = _world.Build(() =>
        {
            var go = new GameObject("Banner");
            var r = go.AddComponent<SkinnedMeshRenderer>();
            r.SharedMesh = mesh;
            var a = go.AddComponent<ShapeKeysAnimator>();
            a._length = 1f;
            a._windowSize = 0.5f;
            return (r, a);
        });
        _world.Run(2f);

        // The time may pass the length by the part of a step that crosses it, hence the small
        // allowance above 1.
        Assert.InRange(animator._time, 1f, 1.021f);
        // The sweep ends at 1 - 0.5 / 2 = 0.75, even if the time has gone slightly past the
        // length.
        Assert.Equal(0.75f, ShapeKeysAnimator.SweepPosition(animator._time, 1f, 0.5f, loop: false), 4);
        // At 0.75 with four shapes (centres 0, 0.25, 0.5, 0.75): the last shape is full and the others are out of its window.
        Assert.Equal([0f, 0f, 0f, 100f], Enumerable.Range(0, 4).Select(i => MathF.Round(renderer.GetBlendShapeWeight(i), 3)));
        float before = animator._time;
        _world.Run(0.5f);
        // Exact equality is intended: once the end is reached, the time must not advance at all.
        Assert.Equal(before, animator._time);
    }

    [Fact]
    public void ALoopingSweepWrapsAroundItsLength()
    {
        var (animator, _) = _world.Build(() =>
        {
            var go = new GameObject("Banner");
            var a = go.AddComponent<ShapeKeysAnimator>();
            a._loop = true;
            a._length = 1f;
            return (a, go);
        });
        _world.Run(1.3f);
        // 1.3 s on a length of 1 s leaves 0.3 s after the wrap, with 0.02 s allowed either way for
        // stepping.
        Assert.InRange(animator._time, 0.28f, 0.32f);
    }
}
