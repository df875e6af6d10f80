/*
 * Drives the side-view scene with the right arrow held until the HUD announces a skill, then
 * leaves the scene and compares the cash with what it was before. Leaving is what triggers the
 * payment, so an otherwise empty scene is registered and loaded for that purpose alone.
 */
using System.Globalization;
using Platform.Testing;
using Quillmar.Game.Managers;
using Quillmar.Game.UI;
using Quillmar.Scenes;
using Quillmar.SkillPoints;

namespace Game.Tests.Scenes.SideView;

/// <summary>The side-view scene carries the older points chain alone: a fast run counts up its HUD and pays the whole total into the cash.</summary>
public sealed class SideViewPointsTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The HUD texts are compared letter by letter, so number formatting must not depend on the
    /// machine's culture.
    /// </summary>
    public SideViewPointsTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AFastRunRaisesHighSpeedOnTheOlderHudAndTheSceneEndPaysItsTotal()
    {
        GameScenes.Register();
        SceneManager.LoadScene(SideViewScene.Name);
        _world.Run(0.5f);
        Assert.Null(Object.FindFirstObjectByType<SkillPointsManager>());
        var manager = Object.FindFirstObjectByType<PointsManager>()!;
        var hud = Object.FindFirstObjectByType<Points>()!;

        _world.Keyboard.SetKey(Platform.Input.Key.RightArrow, true);
        // The wait ends at the first pop-up, so the next line sees the opening figure of 100.
        Assert.True(_world.RunUntil(() => hud._skillText!.Value.StartsWith("High Speed"), 20f), "no High Speed pop-up on the HUD");
        Assert.Equal("High Speed <color=#ff0000>100", hud._skillText!.Value);
        _world.Run(1.5f);
        Assert.EndsWith("<color=#ff0000>x1", hud._pointsText!.Value);

        int before = GameValues.Cash.Value;
        BuildSettings.Add("Elsewhere", 78, _ => new GameObject("Elsewhere"));
        SceneManager.LoadScene("Elsewhere");
        _world.Step();
        // The chain can grow beyond the first 100 before the scene ends, hence a lower bound.
        Assert.True(GameValues.Cash.Value >= before + 100, $"cash {GameValues.Cash.Value}: the chain was not paid");
    }
}
