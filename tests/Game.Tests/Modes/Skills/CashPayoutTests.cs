/*
 * Follows a chain's points from a raised skill to the shared cash and on into the saved
 * preferences. Register must come before a scene is loaded, and again after a restart before the
 * next run. Drive then loads the run scene, raises one skill and leaves the chain open, so that
 * the payout comes from the scene ending or the world restarting.
 */
using Platform.Preferences;
using Platform.Testing;
using Quillmar.SkillPoints;

namespace Game.Tests.Modes.Skills;

/// <summary>The chain's payout reaches the shared cash when its scene ends, is saved, and is there after a restart.</summary>
public sealed class CashPayoutTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static void Register()
    {
        BuildSettings.Add("Run", 0, _ => SkillHud.Create());
        BuildSettings.Add("Menu", 1, _ => new GameObject("Menu"));
    }

    private SkillPointsManager Drive(int points)
    {
        SceneManager.LoadScene("Run");
        _world.Step();
        var chain = Object.FindFirstObjectByType<SkillPointsManager>()!;
        chain.RaiseSkill(new Skill("Near Miss", points));
        _world.Run(1f);
        return chain;
    }

    [Fact]
    public void TheEndOfTheSceneSavesTheCashAndANewStoreReadsItBackAfterARestart()
    {
        Register();
        Drive(1001);
        SceneManager.LoadScene("Menu");
        _world.Step();
        // Half the points are paid: 1001 / 2 = 500.5, which becomes 500.
        Assert.Equal(500, GameValues.Cash.Value);
        Assert.Equal("500", PlayerPreferences.GetString("_" + GameValues.CashId));

        _world.Restart();
        Register();
        GameValues.EnsureStore();
        _world.Step();
        Assert.Equal(500, GameValues.Cash.Value);

        // The next run adds to what was kept.
        Drive(300);
        SceneManager.LoadScene("Menu");
        _world.Step();
        // 500 read back from the store plus 300 / 2 = 650.
        Assert.Equal(650, GameValues.Cash.Value);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void QuittingInTheMiddleOfARunStillPaysAndSaves()
    {
        Register();
        Drive(2500);
        // The run scene is still loaded here, so the restart itself has to trigger the payout and
        // the save: 2500 / 2 = 1250.
        _world.Restart();
        GameValues.EnsureStore();
        _world.Step();
        Assert.Equal(1250, GameValues.Cash.Value);
    }

    [Fact]
    public void TheStoreIsMadeOnceAndKeepsTheCashAcrossScenes()
    {
        Register();
        var first = GameValues.EnsureStore();
        SceneManager.LoadScene("Run");
        _world.Step();
        SceneManager.LoadScene("Menu");
        _world.Step();
        // A later call must return the first store, and no scene load may have destroyed or
        // doubled it.
        Assert.Same(first, GameValues.EnsureStore());
        Assert.Single(Object.FindObjectsByType<DefaultPreferenceManager>());
        Assert.Equal("cash", GameValues.Cash.Id);
        Assert.Equal("Cash", GameValues.Cash.Name);
    }
}
