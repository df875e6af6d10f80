/*
 * Checks three small components on hand-built objects, with no scene loaded: the city markers'
 * rotation, the removal of editor-only objects and the sun's direction. Objects made through the
 * world's Build are then driven by explicit steps or, for the markers, by a direct call to Fix.
 * Expected directions and angles are worked out in the tests and compared within a small
 * tolerance.
 */
using Platform.Testing;

namespace Game.Tests.Scenes.Network;

public sealed class LobbyGlobeTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void CityMarkersAreTurnedToFaceAwayFromTheGlobesCentre()
    {
        // Three markers have a direction from the centre, for example (3, 4, 0) with length 5
        // faces (0.6, 0.8, 0). The fourth sits on the centre, where no outward direction exists.
        var positions = new[] { new Vector3(0f, 0f, 5f), new Vector3(3f, 4f, 0f), new Vector3(-1f, 1f, -1f), Vector3.Zero };
        var fix = _world.Build(() =>
        {
            var globe = new GameObject("Cities").AddComponent<CitiesRotationFix>();
            foreach (var p in positions)
            {
                var city = new GameObject("City");
                city.Transform.SetParent(globe.Transform, false);
                city.Transform.Position = p;
            }
            return globe;
        });
        var centreRotation = Quaternions.Euler(10f, 20f, 30f);
        // The marker at the centre gets a recognisable rotation, so the last check can tell that
        // Fix left it alone.
        fix.Transform.GetChild(3).Rotation = centreRotation;

        fix.Fix();

        for (int i = 0; i < 3; i++)
        {
            var forward = fix.Transform.GetChild(i).Forward;
            var outward = Vector3.Normalize(positions[i]);
            Assert.True(Vector3.Distance(outward, forward) < 1e-4f, $"city {i} faces {forward}");
        }
        Assert.True(Quaternions.Angle(centreRotation, fix.Transform.GetChild(3).Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(true, RuntimePlatform.LinuxPlayer, false, true)]     // the editor keeps everything
    [InlineData(false, RuntimePlatform.WindowsPlayer, true, true)]   // a Windows build keeps what asks to stay
    [InlineData(false, RuntimePlatform.WindowsPlayer, false, false)]
    [InlineData(false, RuntimePlatform.LinuxPlayer, true, false)]    // other builds never keep it
    [InlineData(false, RuntimePlatform.LinuxServer, true, false)]
    public void AnEditorOnlyObjectStaysOnlyInTheEditorOrAWindowsBuildThatKeepsIt(bool inEditor, RuntimePlatform platform, bool keep, bool stays)
    {
        Assert.Equal(stays, EditorOnly.Stays(inEditor, platform, keep));
    }

    [Fact]
    public void AnEditorOnlyObjectIsGoneFromTheRunningGame()
    {
        var tool = _world.Build(() => new GameObject("Gizmo").AddComponent<EditorOnly>());
        // The removal is seen only after the world has stepped, so the object is looked up after
        // two steps.
        _world.Steps(2);
        Assert.False(Object.Exists(tool.GameObject));
    }

    [Fact]
    public void TheSunTurnsSmoothlyTowardsItsReferenceAndOffset()
    {
        var reference = new GameObject("Camera").Transform;
        reference.Rotation = Quaternions.Euler(0f, 90f, 0f);
        var sun = _world.Build(() =>
        {
            var s = new GameObject("Sun").AddComponent<SunDirection>();
            s._reference = reference;
            s._offset = new Vector3(30f, 0f, 0f);
            s._speed = 2f;
            return s;
        });
        // The offset is multiplied on the right, so it tilts the sun by 30 degrees in the
        // reference's own frame, after the 90 degree turn.
        var target = reference.Rotation * Quaternions.Euler(30f, 0f, 0f);

        _world.Step(0.1f);
        float first = Quaternions.Angle(sun.Transform.Rotation, target);
        // After one step the sun must have covered at least a tenth of the way without snapping to
        // the target: at least one degree has to remain.
        Assert.InRange(first, 1f, Quaternions.Angle(Quaternion.Identity, target) * 0.9f);

        _world.Run(5f, 0.1f);
        Assert.True(Quaternions.Angle(sun.Transform.Rotation, target) < 0.1f);

        sun._reference = null;
        var still = sun.Transform.Rotation;
        // The reference is turned after being detached, so a sun that still followed it would
        // visibly move.
        reference.Rotation = Quaternion.Identity;
        _world.Step(0.1f);
        Assert.Equal(still, sun.Transform.Rotation);
    }
}
