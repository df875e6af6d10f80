/*
 * Follows skill points from the car to the saved cash in a single run. It checks how the scene is
 * wired, drives flat out until a skill pops up, notes the points in the chain and then loads
 * another scene. Leaving the driving scene is what pays the chain out, so points and cash have to
 * be read before that.
 */
using Platform.Physics;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;
using Quillmar.SkillPoints;
using Quillmar.Vehicles;

namespace Game.Tests.Scenes.Driving;

/// <summary>The skill points chain in the driving scene: a fast run down the straight pops up "High Speed" and pays into the saved cash.</summary>
public sealed class DrivingSkillsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AFastRunPopsUpHighSpeedAndTheSceneEndPaysHalfTheChainIntoTheCash()
    {
        GameScenes.Register();
        SceneManager.LoadScene(Quillmar.Scenes.FirstScene.Name);
        _world.Run(1f);
        var car = Object.FindFirstObjectByType<PlayerOutputs>()!.GameObject;
        var nearMiss = car.GetComponentInChildren<NearMissSkill>()!;
        // The near-miss collider must belong to the car's own rigidbody, so that it moves with the
        // car.
        Assert.Same(car.GetComponent<Rigidbody>(), nearMiss._collider!.AttachedRigidbody);
        Assert.Equal(DrivingSkills.NearMissLayer, nearMiss.GameObject.Layer);
        Assert.NotNull(car.GetComponentInChildren<HighSpeedSkill>());
        var display = Object.FindFirstObjectByType<SkillDisplay>()!;
        var chain = Object.FindFirstObjectByType<SkillPointsManager>()!;

        _world.Gamepad.SetRightTrigger(1f);
        // The display has no children until a skill pops up, so the first child marks the first
        // award.
        Assert.True(_world.RunUntil(() => display.Transform.ChildCount > 0, 12f), "no pop-up on a flat-out run");
        Assert.True(car.GetComponent<Cockpit>()!.Speed > 100f);
        Assert.Equal("<color=#FFFFFF>High Speed <color=#FFC71A>100", display.Transform.Children[0].GameObject.GetComponent<Text>()!.Value);
        _world.Run(3f);
        Assert.True(display.Transform.ChildCount >= 2, "one pop-up per 300 / v seconds");
        int points = chain.Points;
        Assert.True(points >= 200, $"{points} points in the chain");

        var cash = Object.FindObjectsByType<Quillmar.UI.IntDisplay>().Single(d => d.Name == "Cash Amount");
        // Same object, not just an equal value: the label on screen is bound to the very variable
        // that the payout changes.
        Assert.Same(GameValues.Cash, cash._value.Variable);
        int before = GameValues.Cash.Value;
        // An otherwise empty scene, registered so that there is somewhere to go when the driving
        // scene ends.
        BuildSettings.Add("Elsewhere", 77, _ => new GameObject("Elsewhere"));
        SceneManager.LoadScene("Elsewhere");
        _world.Step();
        // Half the chain in whole numbers: 201 points must add at least 100. It is a lower bound
        // because the points were read before the scene ended.
        Assert.True(GameValues.Cash.Value >= before + points / 2, $"cash {GameValues.Cash.Value} after a chain of {points}");
    }
}
