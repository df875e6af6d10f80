/*
 * Checks in a sound world with the Master bank loaded that opening the pause menu sets the time
 * scale to 0 and pauses the bus, and that resuming undoes both; two frames run before each reading
 * of the bus.
 */
using Platform.Audio.Middleware;
using Game.Tests.Sound;
using Quillmar.UI;

namespace Game.Tests.UI.Pause;

public sealed class PauseMenuSoundTests
{
    [Fact]
    public void TheOpenMenuStopsTimeAndSilencesTheMasterBus()
    {
        using var world = new SoundWorld();
        AudioMiddleware.LoadBank("Master");
        var master = AudioMiddleware.GetBus("bus:/");
        var menu = PauseMenu.Create();
        world.Step(2);
        master.GetPaused(out bool paused);
        Assert.False(paused);

        menu.Open();
        world.Step(2);
        master.GetPaused(out paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(paused);

        menu.Resume();
        world.Step(2);
        master.GetPaused(out paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(paused);
    }
}
