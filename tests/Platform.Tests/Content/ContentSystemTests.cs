/*
 * Exercises the content system end to end on real files: catalogs, lookups, downloads, cache
 * upkeep, scenes, assets and templates. Each test makes a TestWorld and a ContentFolder inside its
 * data directory, starts an operation and steps the world until the returned handle is done,
 * mostly through Finish. ContentSystem is static, so the settings made by the folder govern the
 * calls that follow. After world.Restart the tests assign those settings again before they use the
 * system. Outcomes are read from the handle, from world.Errors and from the files left in the
 * cache.
 */
using Platform.Content;
using Platform.Testing;

namespace Platform.Tests.Content;

public class ContentSystemTests
{
    private const long MiB = 1024 * 1024;

    /// <summary>
    /// Steps the world until the handle is done and fails the test if the limit of 10 runs out
    /// first. It does not look at Status, because many tests expect a failure, and it returns the
    /// same handle so that calls can be chained.
    /// </summary>
    private static T Finish<T>(TestWorld world, T handle) where T : ContentHandle
    {
        Assert.True(world.RunUntil(() => handle.IsDone, 10f), $"{handle} did not finish");
        return handle;
    }

    /// <summary>
    /// Initialising with an empty cache has to read the remote catalog and also store it for later
    /// starts.
    /// </summary>
    [Fact]
    public void AFreshCacheTakesTheRemoteCatalogAndKeepsACopy()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game", ContentFolder.Entry("track", "data", "data/track.bin", 10, labels: ["required"]));
        folder.Bundle("data/track.bin", 10);

        var init = Finish(world, ContentSystem.InitializeAsync());

        Assert.Equal(ContentStatus.Succeeded, init.Status);
        Assert.Equal("game", ContentSystem.Catalog!.Id);
        // Comparing raw bytes shows that the file is stored as it came. A catalog written out
        // again from parsed data could differ in spacing or lose the byte order mark.
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Remote, "catalog.json")), File.ReadAllBytes(Path.Combine(folder.Cache, "catalog.json")));
    }

    /// <summary>
    /// The first key is the true path of an existing bundle, yet it is refused because only catalog
    /// keys and labels count. The next two are a rooted path and one with a backslash. The last has
    /// no path in it and gets the ordinary message for an unknown key.
    /// </summary>
    [Theory]
    [InlineData("data/track.bin", "is a file path")]
    [InlineData("/etc/passwd", "is a file path")]
    [InlineData("..\\track", "is a file path")]
    [InlineData("nothing-here", "No content in the catalog for the key or label 'nothing-here'.")]
    public void KeysResolveOnlyThroughTheCatalog(string key, string expected)
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game", ContentFolder.Entry("track", "data", "data/track.bin", 10));
        folder.Bundle("data/track.bin", 10);

        var lookup = Finish(world, ContentSystem.LoadResourceLocations(key));
        var load = Finish(world, ContentSystem.LoadAssetAsync<TextAsset>(key));

        Assert.Equal(ContentStatus.Failed, lookup.Status);
        Assert.Contains(expected, lookup.FailureMessage);
        Assert.Equal(ContentStatus.Failed, load.Status);
        Assert.Null(load.Result);
        // The refused load must not have fetched the bundle on the side either.
        Assert.False(File.Exists(folder.CachedBundle("data/track.bin")));
    }

    /// <summary>
    /// One lookup call accepts three sorts of name: an entry's key, a label shared by several
    /// entries, or the catalog's id, which stands for the whole catalog.
    /// </summary>
    [Fact]
    public void LookUpsFindEntriesByKeyLabelAndCatalogId()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game",
            ContentFolder.Entry("a", "data", "a.bin", 1, labels: ["required"]),
            ContentFolder.Entry("b", "texture", "b.png", 1, labels: ["required", "cars"]),
            ContentFolder.Entry("c", "scene", scene: "C"));

        // Joins the keys in the order the lookup returns them, so the assertions below check the
        // order as well as the selection.
        string Keys(string k, ContentKind? kind = null) => string.Join(",", Finish(world, ContentSystem.LoadResourceLocations(k, kind)).Result!.Select(e => e.Key));

        Assert.Equal("a,b", Keys("required"));
        Assert.Equal("b", Keys("cars"));
        Assert.Equal("c", Keys("c"));
        Assert.Equal("a,b,c", Keys("game"));
        // The kind narrows a match already made by name: "game" matches a, b and c, and only c is
        // a scene.
        Assert.Equal("c", Keys("game", ContentKind.Scene));
    }

    /// <summary>
    /// The budget is shared by the whole download and not granted anew to each bundle. 3.5 MiB at 1
    /// MiB per frame must take four frames.
    /// </summary>
    [Fact]
    public void ADownloadCopiesBundlesIntoTheCacheOneBudgetPerFrame()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory, bytesPerFrame: MiB);
        // The car has no bundle of its own and is here for its dependency. Paint lacks the
        // "required" label, so it is counted only if dependencies are followed.
        folder.Catalog("game",
            ContentFolder.Entry("car", "template", dependencies: ["paint"], labels: ["required"]),
            ContentFolder.Entry("paint", "texture", "tex/paint.png", 2 * MiB + MiB / 2, hash: "1"),
            ContentFolder.Entry("sound", "audioBank", "audio/car.bank", MiB, labels: ["required"]));
        folder.Bundle("tex/paint.png", 2 * MiB + MiB / 2);
        folder.Bundle("audio/car.bank", MiB, seed: 9);

        // 2.5 MiB of paint and 1 MiB of sound. This call also brings the catalog into use before
        // the frames are counted below.
        Assert.Equal(3 * MiB + MiB / 2, Finish(world, ContentSystem.GetDownloadSize("required")).Result);

        var download = ContentSystem.DownloadDependencies("required");
        var seen = new List<long>();
        // Steps by hand instead of through Finish, so that progress can be sampled after every
        // frame.
        while (!download.IsDone)
        {
            world.Step();
            var status = download.GetDownloadStatus();
            // The total must be known from the first frame and stay fixed, or a progress bar would
            // jump.
            Assert.Equal(3 * MiB + MiB / 2, status.TotalBytes);
            seen.Add(status.DownloadedBytes);
        }

        Assert.Equal(ContentStatus.Succeeded, download.Status);
        // Budget left over from one bundle goes to the next. If paint is copied first, the third
        // frame takes its last half MiB and half a MiB of sound. One bundle per frame would give
        // 2.5 there instead of 3.
        Assert.Equal([MiB, 2 * MiB, 3 * MiB, 3 * MiB + MiB / 2], seen);
        Assert.Equal(1f, download.GetDownloadStatus().Percent);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Remote, "tex/paint.png")), File.ReadAllBytes(folder.CachedBundle("tex/paint.png")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Remote, "audio/car.bank")), File.ReadAllBytes(folder.CachedBundle("audio/car.bank")));

        // Everything is on the device now: nothing more to fetch.
        Assert.Equal(0, Finish(world, ContentSystem.GetDownloadSize("required")).Result);
        var again = Finish(world, ContentSystem.DownloadDependencies("required"));
        // A download with nothing to fetch counts as done, with zero bytes on both sides.
        Assert.Equal(new DownloadStatus(0, 0, true), again.GetDownloadStatus());
    }

    /// <summary>
    /// Covers a bundle whose size differs from the catalog and one that is not in the remote folder
    /// at all.
    /// </summary>
    [Fact]
    public void ABundleThatDisagreesWithTheCatalogFailsTheDownloadAndLeavesNothingCached()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game", ContentFolder.Entry("track", "data", "track.bin", 100), ContentFolder.Entry("gone", "data", "gone.bin", 5));
        folder.Bundle("track.bin", 90);

        var wrongSize = Finish(world, ContentSystem.DownloadDependencies("track"));
        var missing = Finish(world, ContentSystem.DownloadDependencies("gone"));

        Assert.Equal(ContentStatus.Failed, wrongSize.Status);
        Assert.Equal("Bundle 'track.bin' is 90 bytes but the catalog says 100.", wrongSize.FailureMessage);
        Assert.Equal(ContentStatus.Failed, missing.Status);
        Assert.StartsWith("Bundle 'gone.bin' could not be copied", missing.FailureMessage);
        // Directory.GetFiles throws for a missing folder, and a failed download need not have
        // created it, so absence counts as empty. Half-written temporaries would show up here too.
        Assert.Empty(Directory.Exists(Path.Combine(folder.Cache, "bundles")) ? Directory.GetFiles(Path.Combine(folder.Cache, "bundles")) : []);
    }

    /// <summary>
    /// Finding an update and applying it are separate steps, and the test checks the state after
    /// each one.
    /// </summary>
    [Fact]
    public void AChangedRemoteCatalogIsDetectedAppliedAndItsStaleBundlesDropped()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game",
            ContentFolder.Entry("paint", "texture", "paint.png", 64, hash: "1", labels: ["required"]),
            ContentFolder.Entry("old", "data", "old.bin", 8));
        folder.Bundle("paint.png", 64);
        folder.Bundle("old.bin", 8);
        // Asking for the catalog id fetches both bundles, which gives the later cleaning something
        // to remove.
        Finish(world, ContentSystem.DownloadDependencies("game"));
        Assert.Empty(Finish(world, ContentSystem.CheckForCatalogUpdates()).Result!);

        // A new build ships: the paint changed, "old" is gone, "horn" is new.
        folder.Catalog("game",
            ContentFolder.Entry("paint", "texture", "paint.png", 64, hash: "2", labels: ["required"]),
            ContentFolder.Entry("horn", "audioBank", "horn.bank", 16));
        // The size stays at 64, so only the hash going from "1" to "2" tells that the cached paint
        // is stale.
        folder.Bundle("paint.png", 64, seed: 5);
        folder.Bundle("horn.bank", 16);

        var check = Finish(world, ContentSystem.CheckForCatalogUpdates());
        // The result holds the ids of the changed catalogs and is handed to UpdateCatalogs below.
        Assert.Equal(["game"], check.Result!);
        // The check only reports. The old catalog stays in use until the update is applied.
        Assert.Null(ContentSystem.Catalog!.Find("horn"));

        var update = Finish(world, ContentSystem.UpdateCatalogs(check.Result, cleanBundleCache: true));
        Assert.Equal(ContentStatus.Succeeded, update.Status);
        Assert.NotNull(ContentSystem.Catalog!.Find("horn"));
        Assert.Null(ContentSystem.Catalog.Find("old"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Remote, "catalog.json")), File.ReadAllBytes(Path.Combine(folder.Cache, "catalog.json")));
        // Paint goes although it is still listed, because its hash changed. Old goes because no
        // entry names it any more.
        Assert.False(File.Exists(folder.CachedBundle("paint.png")));
        Assert.False(File.Exists(folder.CachedBundle("old.bin")));

        var download = Finish(world, ContentSystem.DownloadDependencies("game"));
        // 64 bytes of new paint and 16 of horn. A smaller total would mean that the stale paint
        // was still taken as cached.
        Assert.Equal(80, download.GetDownloadStatus().TotalBytes);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Remote, "paint.png")), File.ReadAllBytes(folder.CachedBundle("paint.png")));
        Assert.Empty(Finish(world, ContentSystem.CheckForCatalogUpdates()).Result!);
    }

    /// <summary>
    /// A start must work from the cached catalog alone. Operations that need the remote catalog
    /// fail without disturbing the one in use.
    /// </summary>
    [Fact]
    public void TheCachedCatalogSurvivesARestartAndADamagedRemoteOne()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game", ContentFolder.Entry("track", "data", "track.bin", 4));
        // This first start is what puts the good catalog in the cache, so it must come before the
        // remote file is damaged.
        Finish(world, ContentSystem.InitializeAsync());

        File.WriteAllText(Path.Combine(folder.Remote, "catalog.json"), "{ not json");
        world.Restart();
        ContentSystem.Settings = new ContentSettings { RemoteLocation = folder.Remote, CacheFolder = folder.Cache };

        Assert.Equal(ContentStatus.Succeeded, Finish(world, ContentSystem.InitializeAsync()).Status);
        var check = Finish(world, ContentSystem.CheckForCatalogUpdates());
        var update = Finish(world, ContentSystem.UpdateCatalogs());

        // Both calls have to read the remote catalog, so both fail even though the start above
        // succeeded.
        Assert.Equal(ContentStatus.Failed, check.Status);
        Assert.Equal(ContentStatus.Failed, update.Status);
        // The error must name the remote folder, so that a reader knows which of the two catalogs
        // is damaged.
        Assert.Contains(world.Errors, e => e.Contains("is not valid JSON") && e.Contains(folder.Remote));
        Assert.NotNull(ContentSystem.Catalog!.Find("track"));
    }

    /// <summary>
    /// With activation held, loading ends in two stages: the handle succeeds once the scene is
    /// ready, and the active scene changes only after ActivateAsync.
    /// </summary>
    [Fact]
    public void ASceneByKeyWaitsWithActivationHeldUntilItIsActivated()
    {
        using var world = new TestWorld();
        BuildSettings.Add("Garage", 0, _ => new GameObject("Lift"));
        BuildSettings.Add("Track", 1, _ => new GameObject("Start Line"));
        // Makes Garage the active scene first, so that a switch made too early would show.
        SceneManager.LoadScene(0);
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game", ContentFolder.Entry("track-scene", "scene", scene: "Track"), ContentFolder.Entry("ghost", "scene", scene: "Nowhere"));

        var handle = Finish(world, ContentSystem.LoadSceneAsync("track-scene", LoadSceneMode.Single, activateOnLoad: false, priority: 100));
        // Extra frames prove that the scene waits for the call and does not activate itself a
        // little later.
        world.Steps(5);

        Assert.Equal(ContentStatus.Succeeded, handle.Status);
        Assert.Equal("Garage", SceneManager.GetActiveScene().Name);
        // There is no scene to hand out before activation. The same result object gets it
        // afterwards.
        Assert.Null(handle.Result!.Scene);

        var activation = handle.Result.ActivateAsync();
        Assert.True(world.RunUntil(() => activation.IsDone, 1f));
        Assert.Equal("Track", SceneManager.GetActiveScene().Name);
        Assert.Same(SceneManager.GetActiveScene(), handle.Result.Scene);
        Assert.NotNull(GameObject.Find("Start Line"));

        // The key is in the catalog, but no scene named Nowhere was added to the build settings,
        // so the failure names both.
        var ghost = Finish(world, ContentSystem.LoadSceneAsync("ghost"));
        Assert.Equal(ContentStatus.Failed, ghost.Status);
        Assert.Equal("Content scene 'ghost' names the scene 'Nowhere', which is not in the build settings.", ghost.FailureMessage);
    }

    /// <summary>
    /// Covers sharing, release and type checks for loaded assets, then the life of an instance made
    /// from a registered template.
    /// </summary>
    [Fact]
    public void AssetsLoadByKeyAndHandlesBecomeInvalidWhenReleased()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game",
            ContentFolder.Entry("settings", "data", "settings.json", 9),
            ContentFolder.Entry("cone", "template"),
            ContentFolder.Entry("barrier", "template"));
        // Without an encoding argument WriteAllText adds no byte order mark, so the file has
        // exactly the 9 bytes the entry states. A mark would make it 12.
        File.WriteAllText(Path.Combine(folder.Remote, "settings.json"), "{\"a\":1.5}");
        ContentSystem.RegisterTemplate("cone", new Prefab("Cone", go => go.Tag = "Prop"));

        var first = Finish(world, ContentSystem.LoadAssetAsync<TextAsset>("settings"));
        var second = Finish(world, ContentSystem.LoadAssetAsync<TextAsset>("settings"));
        Assert.Equal("{\"a\":1.5}", first.Result!.Text);
        // Both handles share one loaded asset. Releasing the first ends only that handle, and the
        // second must stay valid.
        Assert.Same(first.Result, second.Result);
        first.Release();
        Assert.False(first.IsValid);
        Assert.Null(first.Result);
        Assert.True(second.IsValid);

        // The asset's type is set by what was loaded, so asking for another type fails with a
        // message instead of a cast exception.
        var wrongType = Finish(world, ContentSystem.LoadAssetAsync<Prefab>("settings"));
        Assert.Equal("Content 'settings' is a TextAsset, not a Prefab.", wrongType.FailureMessage);

        var spawn = ContentSystem.InstantiateAsync("cone");
        // Even a registered template is not built inside the call. Callers have to wait for the
        // handle.
        Assert.False(spawn.IsDone);
        Finish(world, spawn);
        var cone = spawn.Result!;
        Assert.Equal("Prop", cone.Tag);
        Assert.True(cone.ActiveInHierarchy);
        // Releasing an instantiate handle also destroys the object it made. The step lets that
        // destruction take effect before the check.
        spawn.Release();
        world.Step();
        Assert.False(Object.Exists(cone));

        // Being in the catalog is not enough for a template. It must also be registered in code
        // under the same key.
        var unregistered = Finish(world, ContentSystem.InstantiateAsync("barrier"));
        Assert.Equal(ContentStatus.Failed, unregistered.Status);
        Assert.Equal("Template 'barrier' is in the catalog but no template is registered under that key.", unregistered.FailureMessage);
    }

    [Fact]
    public void ATemplateIsBuiltAtTheAskedPoseUnderAnOptionalParent()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game", ContentFolder.Entry("cone", "template"));
        // The template sets a position of its own, so the test can tell whether the asked pose is
        // applied after the build and wins.
        ContentSystem.RegisterTemplate("cone", new Prefab("Cone", go => go.Transform.LocalPosition = new Vector3(9f, 9f, 9f)));
        var parent = new GameObject("Showroom");
        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var free = Finish(world, ContentSystem.InstantiateAsync("cone", new Vector3(1f, 2f, 3f), turn)).Result!;
        var held = Finish(world, ContentSystem.InstantiateAsync("cone", new Vector3(1f, 2f, 3f), turn, parent.Transform)).Result!;

        Assert.Equal(new Vector3(1f, 2f, 3f), free.Transform.Position);
        // A dot product above 0.9999 allows rounding but keeps the two rotations within about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(turn, free.Transform.Rotation) > 0.9999f);
        Assert.Null(free.Transform.Parent);
        Assert.Same(parent.Transform, held.Transform.Parent);
        // The pose is in world space even under a parent. Read as local, it would end up at Z = 10
        // + 3 = 13.
        Assert.Equal(new Vector3(1f, 2f, 3f), held.Transform.Position);
    }

    /// <summary>
    /// The cases are a bundle path that climbs out of the folder, a key with a slash, a repeated
    /// key, a missing id and JSON that is cut short. The cache is empty, so there is no older
    /// catalog to fall back on.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"game\",\"entries\":[{\"key\":\"a\",\"kind\":\"data\",\"bundle\":\"../../secret\",\"size\":1}]}", "leaves the content folder")]
    [InlineData("{\"id\":\"game\",\"entries\":[{\"key\":\"x/y\",\"kind\":\"data\"}]}", "is a path")]
    [InlineData("{\"id\":\"game\",\"entries\":[{\"key\":\"a\",\"kind\":\"data\"},{\"key\":\"a\",\"kind\":\"data\"}]}", "appears twice")]
    [InlineData("{\"entries\":[]}", "has no \"id\"")]
    [InlineData("[1,2", "is not valid JSON")]
    public void ABadCatalogIsRefusedWithOneClearError(string json, string expected)
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        File.WriteAllText(Path.Combine(folder.Remote, "catalog.json"), json);

        var init = Finish(world, ContentSystem.InitializeAsync());

        Assert.Equal(ContentStatus.Failed, init.Status);
        // Assert.Single fails on a second error, so one bad catalog may log only one message.
        Assert.Contains(expected, Assert.Single(world.Errors));
        // A refused catalog must not be cached, or the next start would read it again.
        Assert.False(File.Exists(Path.Combine(folder.Cache, "catalog.json")));
    }

    /// <summary>
    /// These cached catalogs are well-formed JSON with bad contents: null where a list, entry,
    /// bundle or label belongs, or a sha256 of only three characters. A parser that checks syntax
    /// alone would accept them.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"game\",\"entries\":null}")]
    [InlineData("{\"id\":\"game\",\"entries\":[null]}")]
    [InlineData("{\"id\":\"game\",\"entries\":[{\"key\":\"track\",\"kind\":\"data\",\"bundle\":null}]}")]
    [InlineData("{\"id\":\"game\",\"entries\":[{\"key\":\"track\",\"kind\":\"data\",\"labels\":[null]}]}")]
    [InlineData("{\"id\":\"game\",\"entries\":[{\"key\":\"track\",\"kind\":\"data\",\"sha256\":\"abc\"}]}")]
    public void A_damaged_cached_catalog_is_set_aside_and_the_shipped_one_used_and_cached(string cachedJson)
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game", ContentFolder.Entry("track", "data", "track.bin", 4));
        folder.Bundle("track.bin", 4);
        // The content folder creates only its remote side, so the cache must exist before the
        // damaged file is written.
        Directory.CreateDirectory(folder.Cache);
        var cached = Path.Combine(folder.Cache, "catalog.json");
        File.WriteAllText(cached, cachedJson);

        var init = Finish(world, ContentSystem.InitializeAsync());

        Assert.Equal(ContentStatus.Succeeded, init.Status);
        Assert.NotNull(ContentSystem.Catalog!.Find("track"));
        // The start succeeds, but the damage is still reported, once, with the place the file was
        // moved to.
        Assert.Contains("was moved to", Assert.Single(world.Errors));
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Remote, "catalog.json")), File.ReadAllBytes(cached));
        // The damaged file is kept unchanged under a new name, so its contents can still be
        // examined.
        Assert.Equal(cachedJson, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Cache, "catalog.json.damaged-*"))));

        // Repaired: the next start reads the cache without a word.
        int errors = world.Errors.Count();
        world.Restart();
        ContentSystem.Settings = new ContentSettings { RemoteLocation = folder.Remote, CacheFolder = folder.Cache };
        Assert.Equal(ContentStatus.Succeeded, Finish(world, ContentSystem.InitializeAsync()).Status);
        Assert.Equal(ContentStatus.Succeeded, Finish(world, ContentSystem.DownloadDependencies("track")).Status);
        // The count runs on across the restart, so equality means that neither the start nor the
        // download logged anything new.
        Assert.Equal(errors, world.Errors.Count());
    }

    /// <summary>
    /// A link inside the bundle folder makes outside files look like cached bundles. Cleaning must
    /// neither delete them nor look through the link for things to delete.
    /// </summary>
    [Fact]
    public void Cleaning_the_cache_never_follows_a_link_out_of_it()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        var outside = Path.Combine(world.DataDirectory, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "precious.txt"), "keep me");
        folder.Catalog("game", ContentFolder.Entry("old", "data", "linked/old.bin", 8, hash: "1"), ContentFolder.Entry("track", "data", "track.bin", 4));
        folder.Bundle("track.bin", 4);
        // Caches the catalog with hash "1", so that the later one counts as a change. The link is
        // made after this.
        Finish(world, ContentSystem.InitializeAsync());
        Directory.CreateDirectory(Path.Combine(folder.Cache, "bundles"));
        Directory.CreateSymbolicLink(Path.Combine(folder.Cache, "bundles", "linked"), outside);
        // The text is exactly 8 bytes, the size in the catalog, so through the link it looks like
        // a complete cached copy of "old".
        File.WriteAllText(Path.Combine(outside, "old.bin"), "8 bytes!");

        // The next build changes "old" (so its cached copy is stale) and drops everything unlisted.
        folder.Catalog("game", ContentFolder.Entry("old", "data", "linked/old.bin", 8, hash: "2"), ContentFolder.Entry("track", "data", "track.bin", 4));
        // Null names no particular catalog, and the update is still applied.
        var update = Finish(world, ContentSystem.UpdateCatalogs(null, cleanBundleCache: true));

        Assert.Equal(ContentStatus.Succeeded, update.Status);
        // The two files would be deleted for different reasons: precious.txt is unlisted and
        // old.bin is stale. Both must survive.
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(outside, "precious.txt")));
        Assert.Equal("8 bytes!", File.ReadAllText(Path.Combine(outside, "old.bin")));
        var download = Finish(world, ContentSystem.DownloadDependencies("old"));
        Assert.Equal(ContentStatus.Failed, download.Status);
        // Downloads refuse the linked folder as well, and the message gives the link as the cause
        // although the remote bundle does not exist either.
        Assert.Contains("behind a link", download.FailureMessage);
    }

    /// <summary>
    /// Copies go through temporary files. Links waiting at predictable temporary names must not
    /// redirect those writes, and leftovers from an interrupted copy must be removed.
    /// </summary>
    [Fact]
    public void Temporaries_are_fresh_files_so_planted_links_are_never_written_through_and_left_overs_go()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Catalog("game", ContentFolder.Entry("track", "data", "track.bin", 4));
        folder.Bundle("track.bin", 4);
        var victim = Path.Combine(world.DataDirectory, "victim.txt");
        File.WriteAllText(victim, "precious");
        Directory.CreateDirectory(Path.Combine(folder.Cache, "bundles"));
        // If either .part name were opened for writing, the write would land in victim.txt. One
        // link is set for the catalog copy and one for the bundle copy.
        File.CreateSymbolicLink(Path.Combine(folder.Cache, "catalog.json.part"), victim);
        File.CreateSymbolicLink(folder.CachedBundle("track.bin") + ".part", victim);
        var orphan = folder.CachedBundle("track.bin") + ".0123456789abcdef.tmp";
        File.WriteAllText(orphan, "ha");

        // Nothing has been initialised yet, so this one call has to bring in the catalog as well
        // as the bundle.
        Assert.Equal(ContentStatus.Succeeded, Finish(world, ContentSystem.DownloadDependencies("track")).Status);

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.False(File.Exists(orphan));
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Remote, "track.bin")), File.ReadAllBytes(folder.CachedBundle("track.bin")));
    }

    /// <summary>
    /// With a digest in the catalog a matching size is no longer enough, neither for a copy already
    /// cached nor for one being fetched.
    /// </summary>
    [Fact]
    public void A_bundle_is_checked_by_its_sha256_in_the_cache_and_on_the_way_in()
    {
        using var world = new TestWorld();
        var folder = new ContentFolder(world.DataDirectory);
        folder.Bundle("track.bin", 64);
        // The bundle must be written before this line, because Sha256Of reads the remote file.
        folder.Catalog("game", ContentFolder.Entry("track", "data", "track.bin", 64, sha256: folder.Sha256Of("track.bin")));
        Assert.Equal(ContentStatus.Succeeded, Finish(world, ContentSystem.DownloadDependencies("track")).Status);

        // A same-size corrupt copy in the cache is not used: it is copied again.
        var cachedBytes = File.ReadAllBytes(folder.CachedBundle("track.bin"));
        // Flips the bits of one byte and keeps the length at 64, so only the digest can reveal the
        // damage.
        cachedBytes[10] ^= 0xFF;
        File.WriteAllBytes(folder.CachedBundle("track.bin"), cachedBytes);
        // The damaged copy counts as missing, so the full 64 bytes are due again instead of 0.
        Assert.Equal(64, Finish(world, ContentSystem.GetDownloadSize("track")).Result);
        Assert.Equal(ContentStatus.Succeeded, Finish(world, ContentSystem.DownloadDependencies("track")).Status);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Remote, "track.bin")), File.ReadAllBytes(folder.CachedBundle("track.bin")));

        // A same-size remote bundle that does not match fails the copy and leaves the good cached copy alone.
        folder.Bundle("track.bin", 64, seed: 9);
        // Without a cached file the next download has to copy from the remote folder, and so meets
        // the mismatch.
        File.Delete(folder.CachedBundle("track.bin"));
        var bad = Finish(world, ContentSystem.DownloadDependencies("track"));
        Assert.Equal(ContentStatus.Failed, bad.Status);
        Assert.StartsWith("Bundle 'track.bin' has the SHA-256 ", bad.FailureMessage);
        // The folder must be empty: neither the rejected bundle nor its temporary file may stay
        // behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(folder.Cache, "bundles")));
    }
}
