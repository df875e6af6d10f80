/*
 * Runs the static preferences store against a real file on disk, covering restart round trips,
 * damaged files, redundant saves, numeric range checks and temporary files. Each test gets its own
 * TestWorld, because xUnit builds a new instance of the class per test and then disposes it. The
 * usual path is to set values or write raw text to the file, call Restart so that the store reads
 * from disk again, and then check values, logged messages and the directory contents. Files must
 * be planted before Restart.
 */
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
        // The quotes and the accented letter make the round trip depend on correct JSON escaping
        // and text encoding.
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
        // A step with no new value must leave the damaged text on disk, so the user's data is
        // still there to recover.
        _world.Step();
        Assert.Equal("{ not json", File.ReadAllText(path));

        // A new value gives the save something to write. That save puts the damaged file aside
        // under a ".damaged-" name and creates a valid one.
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
        // An emptied store must also be written out; otherwise the restart would bring "b" back.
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
        // An hour-old timestamp makes a rewrite visible however coarse the file system's clock is.
        var old = DateTime.UtcNow.AddHours(-1);
        File.SetLastWriteTimeUtc(PlayerPreferences.FilePath, old);

        // Storing an equal value and deleting an absent key both count as no change, so Save
        // returns true without touching the file.
        PlayerPreferences.SetString("a", "1");
        PlayerPreferences.DeleteKey("missing");
        Assert.True(PlayerPreferences.Save());
        Assert.Equal(old, File.GetLastWriteTimeUtc(PlayerPreferences.FilePath));

        PlayerPreferences.SetString("a", "2");
        Assert.True(PlayerPreferences.Save());
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(PlayerPreferences.FilePath));
        Assert.Equal("{\"a\":\"2\"}", File.ReadAllText(PlayerPreferences.FilePath));
    }

    /// <summary>
    /// Damage is wider than broken syntax: a repeated key and a root that is not an object are
    /// refused too, although a lenient JSON parser would take them.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"1\",\"a\":\"2\"}")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":")]
    public void AnyDamagedFileIsSetAsideAndTheStoreStartsEmpty(string text)
    {
        File.WriteAllText(PlayerPreferences.FilePath, text);
        _world.Restart();

        Assert.Equal("none", PlayerPreferences.GetString("a", "none"));
        PlayerPreferences.SetString("b", "2");
        Assert.True(PlayerPreferences.Save());
        // Exactly one error names the file, so neither the later read nor the save may report the
        // same damage again.
        Assert.Single(_world.Errors, e => e.Contains(PlayerPreferences.FileName, StringComparison.Ordinal));

        _world.Restart();
        Assert.Equal("2", PlayerPreferences.GetString("b"));
        var backup = Assert.Single(Directory.GetFiles(_world.DataDirectory, PlayerPreferences.FileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(backup));
    }

    [Fact]
    public void TwoDamagedFilesInOneSecondKeepTwoBackups()
    {
        // The two rounds run back to back, so a backup name built from the time alone could
        // collide and lose the first text.
        foreach (var text in new[] { "{ first", "{ second" })
        {
            File.WriteAllText(PlayerPreferences.FilePath, text);
            _world.Restart();
            PlayerPreferences.SetInt("n", 1);
            Assert.True(PlayerPreferences.Save());
        }

        var kept = Directory.GetFiles(_world.DataDirectory, PlayerPreferences.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{ first", "{ second"], kept);
    }

    /// <summary>
    /// 7 doubles as the default and as the mark for "does not fit". 4e38 exceeds the float maximum
    /// of about 3.4e38, while -2147483648.5 still fits an int because the fraction is cut off
    /// before the range matters.
    /// </summary>
    [Theory]
    [InlineData("1e308", 7, 7f)]
    [InlineData("-3e9", 7, -3e9f)]
    [InlineData("3e38", 7, 3e38f)]
    [InlineData("4e38", 7, 7f)]
    [InlineData("2147483647", 2147483647, 2147483647f)]
    [InlineData("-2147483648.5", -2147483648, -2147483648.5f)]
    [InlineData("12.75", 12, 12.75f)]
    public void ANumberThatDoesNotFitItsTypeReadsAsTheDefault(string stored, int expectedInt, float expectedFloat)
    {
        File.WriteAllText(PlayerPreferences.FilePath, "{\"v\":" + stored + "}");
        _world.Restart();

        Assert.Equal(expectedInt, PlayerPreferences.GetInt("v", 7));
        Assert.Equal(expectedFloat, PlayerPreferences.GetFloat("v", 7f));
        bool intFits = expectedInt != 7, floatFits = expectedFloat != 7f;
        // One warning is due per failed read: 1e308 fits neither type and gives two, -3e9 fails
        // only as an int and gives one, 12.75 gives none.
        Assert.Equal((intFits ? 0 : 1) + (floatFits ? 0 : 1), _world.Warnings.Count(w => w.Contains("'v'", StringComparison.Ordinal)));
    }

    [Fact]
    public void APlantedLinkAtTheOldTemporaryNameIsNeverWrittenThrough()
    {
        var victim = Path.Combine(_world.DataDirectory, "victim.txt");
        File.WriteAllText(victim, "precious");
        // Writing to a fixed ".tmp" name would follow this link and overwrite the victim.
        File.CreateSymbolicLink(PlayerPreferences.FilePath + ".tmp", victim);
        var orphan = PlayerPreferences.FilePath + ".0123456789abcdef.tmp";
        File.WriteAllText(orphan, "half a save");
        _world.Restart();

        PlayerPreferences.SetString("a", "1");
        Assert.True(PlayerPreferences.Save());

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.False(File.Exists(orphan));
        Assert.Equal("{\"a\":\"1\"}", File.ReadAllText(PlayerPreferences.FilePath));
        // The pattern needs a further part before ".tmp", so it finds leftovers named like the
        // orphan but not the planted link itself.
        Assert.Empty(Directory.GetFiles(_world.DataDirectory, PlayerPreferences.FileName + ".*.tmp"));
    }
}
