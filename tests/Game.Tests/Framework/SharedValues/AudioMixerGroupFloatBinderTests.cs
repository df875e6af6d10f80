/*
 * Tests turning linear volume into decibels, and a binder that writes a shared float into an
 * exposed mixer parameter. The conversion is called directly, without a scene. The binder is set
 * up inside a TestWorld callback and then driven only through the shared variable.
 */
using Platform.Audio;
using Platform.SharedValues;
using Platform.Testing;

namespace Game.Tests.Utilities.SharedValues;

public sealed class AudioMixerGroupFloatBinderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// 0.1 gives 20 * log10(0.1) = -20; zero and negative levels, which have no logarithm, land on
    /// the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    public void LinearLevelsBecomeDecibels(float linear, float db)
        => Assert.Equal(db, AudioMixerGroupFloatBinder.LinearToDecibel(linear), 4);

    [Fact]
    public void TheMixerFollowsTheSharedVolumeWhileEnabled()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("MusicVolume", music);
        var volume = new FloatVariable(1f);
        var binder = _world.Build(() =>
        {
            var b = new GameObject("volume").AddComponent<AudioMixerGroupFloatBinder>();
            b._floatVariable = volume;
            b._audioMixer = mixer;
            b._volumeParameterName = "MusicVolume";
            return b;
        });
        Assert.True(mixer.GetFloat("MusicVolume", out var db) && db == 0f);

        volume.Value = 0f;
        mixer.GetFloat("MusicVolume", out db);
        Assert.Equal(-80f, db);

        // A binder still listening would move the parameter back to 0 dB.
        binder.Enabled = false;
        volume.Value = 1f;
        mixer.GetFloat("MusicVolume", out db);
        Assert.Equal(-80f, db);
    }
}
