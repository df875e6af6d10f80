/*
 * Tests the components that fetch content at start-up, with a small folder playing the server.
 * CatalogWith writes a catalog of one bundle, UseContent installs it, and Download and Checker add
 * a component whose events are gathered in a Texts object. A test changes the server folder after
 * the first catalog has been read, then compares the texts, ratios and counters with what it
 * expects. ContentSystem is static, so its state carries over between steps of a test and the
 * order of those steps matters.
 */
using System.Globalization;
using Platform.Content;
using Platform.Services;
using Platform.Testing;
using static Game.Tests.Utilities.SceneLoad.SceneLoadWorld;

namespace Game.Tests.Scenes.Intro;

public class StartupContentTests
{
    private const long MiB = 1024 * 1024;

    /// <summary>
    /// Changing the size or the hash gives a catalog that differs from the one already loaded. In
    /// the interpolated part, doubled braces stand for single ones.
    /// </summary>
    private static string CatalogWith(long paintSize, string paintHash)
        => "{\"id\":\"game\",\"entries\":[" +
           $"{{\"key\":\"paint\",\"kind\":\"texture\",\"bundle\":\"paint.png\",\"size\":{paintSize},\"hash\":\"{paintHash}\",\"labels\":[\"required\"]}}]}}";

    /// <summary>
    /// Collects what one component reports, so two components in the same test can be judged apart.
    /// </summary>
    private sealed class Texts
    {
        public readonly List<string> Progress = new();
        public readonly List<float> Ratio = new();
        public readonly List<string> Failures = new();
        public int UpToDate, Success;
    }

    /// <summary>
    /// The listeners are attached in the callback given to Add; attached after it returned, they
    /// could miss what the component raises on starting.
    /// </summary>
    private static (ContentDownload, Texts) Download(TestWorld world, bool autoStart = true)
    {
        var t = new Texts();
        var d = Add<ContentDownload>(world, "Download", d =>
        {
            d._autoStart = autoStart;
            d.required = new ContentLabelReference("required");
            d._downloadProgress.AddListener(t.Progress.Add);
            d._downloadProgressRatio.AddListener(t.Ratio.Add);
            d._onSuccess.AddListener(() => t.Success++);
        });
        return (d, t);
    }

    private static (ContentUpdateChecker, Texts) Checker(TestWorld world)
    {
        var t = new Texts();
        var c = Add<ContentUpdateChecker>(world, "Checker", c =>
        {
            c._downloadProgress.AddListener(t.Progress.Add);
            c._upToDate.AddListener(() => t.UpToDate++);
            c._updateFailed.AddListener(t.Failures.Add);
        });
        return (c, t);
    }

    [Fact]
    public void WithEverythingCachedTheLabelDownloadWaitsASecondAndSucceedsWithoutPercentages()
    {
        using var world = new TestWorld();
        UseContent(world, MiB, CatalogWith(100, "1"), ("paint.png", 100));
        // Fetches the bundle beforehand, so that the component under test finds it in the cache.
        var warm = ContentSystem.DownloadDependencies("required");
        Assert.True(world.RunUntil(() => warm.IsDone, 1f));

        var (_, t) = Download(world);
        // 0.9 s and then 1.1 s lie on either side of the one-second wait: the first must still
        // show the checking text, the second the end.
        world.Run(0.9f);
        Assert.Equal(["Checking available updates..."], t.Progress);
        Assert.Equal(0, t.Success);
        world.Run(0.2f);

        Assert.Equal(["Checking available updates...", "Download complete!"], t.Progress);
        Assert.Equal([0f, 1f], t.Ratio);
        Assert.Equal(1, t.Success);
    }

    [Fact]
    public void TheLabelDownloadReportsByteProgressAndAFailureWithItsReason()
    {
        // The percentages and sizes are formatted with the culture's decimal separator.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        using var world = new TestWorld();
        var remote = UseContent(world, 3_500_000, CatalogWith(10_000_000, "1"), ("paint.png", 10_000_000));
        var (_, t) = Download(world);
        Assert.True(world.RunUntil(() => t.Success == 1, 3f));
        // Reports come 3,500,000 bytes apart, 35 percent of 10,000,000. The megabytes are whole
        // units of 1,048,576: 3.34 shows as 3.00, 6.68 as 6.00 and 9.54 as 9.00.
        Assert.Equal(["Checking available updates...", "35% (3.00 MB / 9.00 MB)", "70% (6.00 MB / 9.00 MB)", "Download complete!"], t.Progress);
        Assert.Equal([0f, 0.35f, 0.7f, 1f], t.Ratio);

        // The bundle is gone from the server: the texts say so and success is not raised.
        Directory.Delete(Path.Combine(world.DataDirectory, "cache"), true);
        File.Delete(Path.Combine(remote, "paint.png"));
        // Assigning the property to itself looks idle, but it runs the setter, now that the cache
        // folder has been deleted.
        ContentSystem.Settings = ContentSystem.Settings;
        // Automatic start is off so that the failure text can be replaced before the check begins.
        var (again, t2) = Download(world, autoStart: false);
        again.msg_DownloadFailed = "Kein Download!";
        again.CheckDependencies();
        world.Run(1.5f);
        Assert.StartsWith("Kein Download! Bundle 'paint.png' could not be copied", t2.Progress[^1]);
        Assert.Equal(0, t2.Success);
        Assert.Contains("Failed to download dependencies.", world.Errors);
    }

    [Fact]
    public void AChangedCatalogIsAppliedAndDownloadedWithTheUpdateText()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        using var world = new TestWorld();
        var remote = UseContent(world, 2 * MiB, CatalogWith(4 * MiB, "1"), ("paint.png", 4 * MiB));
        // The first catalog must be loaded before the files change, or there would be no older
        // version to update from.
        Assert.True(world.RunUntil(() => ContentSystem.InitializeAsync().IsDone, 1f));
        File.WriteAllText(Path.Combine(remote, "catalog.json"), CatalogWith(6 * MiB, "2"));
        File.WriteAllBytes(Path.Combine(remote, "paint.png"), new byte[6 * MiB]);

        var (_, t) = Checker(world);
        Assert.True(world.RunUntil(() => t.UpToDate == 1, 3f));

        // The new bundle of 6 MiB arrives 2 MiB at a time, so the steps are 0, 2/6, 4/6 and 6/6.
        Assert.Equal(
            ["Downloading: 0.0% (0.00/6.00 MB)", "Downloading: 33.3% (2.00/6.00 MB)", "Downloading: 66.7% (4.00/6.00 MB)", "Downloading: 100.0% (6.00/6.00 MB)",
             "Download complete!"],
            t.Progress);
        Assert.Empty(t.Failures);
        Assert.Contains("Catalogs updated!", world.Logs.Select(l => l.Text));
        // The cached file must have the new length of 6 MiB, not the old one of 4.
        Assert.Equal(6 * MiB, new FileInfo(Path.Combine(world.DataDirectory, "cache", "bundles", "paint.png")).Length);
    }

    [Fact]
    public void AFailedUpdateDownloadRaisesTheFailureWithItsTextNotUpToDate()
    {
        using var world = new TestWorld();
        var remote = UseContent(world, MiB, CatalogWith(100, "1"), ("paint.png", 100));
        Assert.True(world.RunUntil(() => ContentSystem.InitializeAsync().IsDone, 1f));
        // Just the catalog changes: it now promises 200 bytes while the bundle on the server still
        // has 100, so the size check fails.
        File.WriteAllText(Path.Combine(remote, "catalog.json"), CatalogWith(200, "2"));

        var (_, t) = Checker(world);
        world.Run(0.5f);

        Assert.Equal(0, t.UpToDate);
        Assert.Equal("Bundle 'paint.png' is 100 bytes but the catalog says 200.", Assert.Single(t.Failures));
        Assert.Equal("Download failed!", t.Progress[^1]);
        Assert.Contains("Failed to download dependencies.", world.Errors);
    }

    /// <summary>
    /// Two kinds of failure are treated differently. An update that was asked for and cannot be
    /// applied raises the failure event, while a check that cannot read the catalog lets the player
    /// go on as up to date.
    /// </summary>
    [Fact]
    public void AFailedCatalogUpdateRaisesTheFailureAndAFailedCheckCountsAsUpToDate()
    {
        using var world = new TestWorld();
        var remote = UseContent(world, MiB, CatalogWith(100, "1"), ("paint.png", 100));
        var (checker, t) = Checker(world);
        world.Steps(2);
        Assert.Equal(1, t.UpToDate);

        File.WriteAllText(Path.Combine(remote, "catalog.json"), "{ broken");
        // The catalog name is set by hand and ApplyUpdates is called directly, which skips the
        // check that would otherwise come first.
        checker._catalogsToUpdate = ["game"];
        checker.ApplyUpdates();
        world.Steps(2);

        // Still 1 from the earlier check, so the failed update did not count as up to date.
        Assert.Equal(1, t.UpToDate);
        Assert.Contains("is not valid JSON", Assert.Single(t.Failures));
        Assert.Contains("Failed to update catalogs.", world.Errors);

        // A new checker meets the same broken catalog, but in the checking step.
        var (_, t2) = Checker(world);
        world.Steps(2);
        Assert.Equal(1, t2.UpToDate);
        Assert.Empty(t2.Failures);
    }

    [Fact]
    public void DeliverySetupTakesTheRunningPlatformsBucketOrSaysWhichPlatformHasNone()
    {
        using var world = new TestWorld();
        Add<ContentDeliverySetup>(world, "Delivery", s =>
        {
            s._badge = "latest";
            s._prod = new ContentDeliverySetup.DeliveryEnvironment
            {
                _name = "production",
                _platforms = [new() { _platform = Application.Platform, _bucketId = "bucket-1" }],
            };
        });
        Assert.True(ContentDeliveryManager.IsConfigured);
        Assert.Equal(("production", "bucket-1", "latest"), (ContentDeliveryManager.EnvironmentName, ContentDeliveryManager.BucketId, ContentDeliveryManager.Badge));

        // The engine is reset before the second world, so that the bucket set up above cannot
        // stand in for the missing one.
        EngineLoop.Reset();
        using var other = new TestWorld();
        Add<ContentDeliverySetup>(other, "Delivery", s => s._prod = new ContentDeliverySetup.DeliveryEnvironment { _name = "production" });
        // The environment name is set even though no platform matches; the missing bucket is
        // reported as an error naming the platform.
        Assert.Equal("production", ContentDeliveryManager.EnvironmentName);
        Assert.Equal("", ContentDeliveryManager.BucketId);
        Assert.Contains(other.Errors, e => e.Contains("ContentDeliveryManager") && e.Contains(Application.Platform.ToString()));
    }

    [Fact]
    public void TheVersionTextIsVAndTheApplicationVersion()
    {
        using var world = new TestWorld();
        // Starts as null, so the final comparison also fails if the event is not raised at all.
        string? text = null;
        Add<GameVersion>(world, "Version", v => v._onChanged.AddListener(s => text = s));
        world.Step();
        Assert.Equal("v" + Application.Version, text);
    }
}
