using Platform.Preferences;
using Platform.Testing;

namespace Platform.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ValuesSurviveARestart()
    {
        PlayerPreferences.SetString("nickname", "Ana \"fast\" é");
        PlayerPreferences.SetFloat("volume", 0.75f);
        PlayerPreferences.SetInt("cash", 1200);
        Assert.True(PlayerPreferences.Save());

        _world.Restart();
        Assert.Equal("Ana \"fast\" é", PlayerPreferences.GetString("nickname"));
        Assert.Equal(0.75f, PlayerPreferences.GetFloat("volume"));
        Assert.Equal(1200, PlayerPreferences.GetInt("cash"));
        Assert.Equal("fallback", PlayerPreferences.GetString("missing", "fallback"));
    }

    [Fact]
    public void ACorruptFileIsReportedAndKeptUntilAValidSave()
    {
        var path = Path.Combine(_world.DataDirectory, PlayerPreferences.FileName);
        File.WriteAllText(path, "{ not json");
        _world.Restart();

        Assert.Equal(3f, PlayerPreferences.GetFloat("volume", 3f));
        Assert.Contains(_world.Errors, e => e.Contains(PlayerPreferences.FileName, StringComparison.Ordinal));
        _world.Step();
        Assert.Equal("{ not json", File.ReadAllText(path));

        PlayerPreferences.SetFloat("volume", 0.5f);
        PlayerPreferences.Save();
        _world.Restart();
        Assert.Equal(0.5f, PlayerPreferences.GetFloat("volume"));
        Assert.Single(Directory.GetFiles(_world.DataDirectory, PlayerPreferences.FileName + ".damaged-*"));
    }

    [Fact]
    public void DeleteReachesTheDiskAfterSave()
    {
        PlayerPreferences.SetString("a", "1");
        PlayerPreferences.SetString("b", "2");
        PlayerPreferences.Save();
        PlayerPreferences.DeleteKey("a");
        PlayerPreferences.Save();
        _world.Restart();
        Assert.False(PlayerPreferences.HasKey("a"));
        Assert.True(PlayerPreferences.HasKey("b"));
        PlayerPreferences.DeleteAll();
        PlayerPreferences.Save();
        _world.Restart();
        Assert.Empty(PlayerPreferences.Keys);
    }

    [Fact]
    public void ASaveWithNothingNewLeavesTheFileAlone()
    {
        PlayerPreferences.SetString("a", "1");
        Assert.True(PlayerPreferences.Save());
        var old = DateTime.UtcNow.AddHours(-1);
        File.SetLastWriteTimeUtc(PlayerPreferences.FilePath, old);

        PlayerPreferences.SetString("a", "1");
        PlayerPreferences.DeleteKey("missing");
        Assert.True(PlayerPreferences.Save());
        Assert.Equal(old, File.GetLastWriteTimeUtc(PlayerPreferences.FilePath));

        PlayerPreferences.SetString("a", "2");
        Assert.True(PlayerPreferences.Save());
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(PlayerPreferences.FilePath));
        Assert.Equal("{\"a\":\"2\"}", File.ReadAllText(PlayerPreferences.FilePath));
    }
}
