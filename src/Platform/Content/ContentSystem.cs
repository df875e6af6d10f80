/*
 * Runs content work as routines stepped once per frame. A public request makes a handle and passes
 * its routine to Start, which takes the first step at once; Pump, hooked into the engine loop's
 * input phase, takes the later ones. Routines wait for RequireCatalog first, then work on
 * s_catalog, and loads go through BundlesToFetch and Fetch before they touch the cached files.
 * Running operations, transfers, held assets and the frame's byte budget are unlocked static
 * state, so calls belong on the thread that runs the loop. Reset returns that state to its
 * defaults.
 */
using System.Collections;
using Platform.Core;

namespace Platform.Content;

/// <summary>The content system: catalog, update check, downloads into the cache, and loads by key (a documented singleton).</summary>
public static class ContentSystem
{
    /// <summary>
    /// Operations that still have steps to take, in the order they were added; Pump advances them
    /// and removes the ended ones.
    /// </summary>
    private static readonly List<ContentOperation> s_running = new();
    /// <summary>
    /// Pump's working copy of s_running, kept as a field so that its storage is reused from frame
    /// to frame.
    /// </summary>
    private static readonly List<ContentOperation> s_batch = new();
    // One transfer per bundle: two operations that need the same bundle share its copy.
    private static readonly Dictionary<string, BundleTransfer> s_transfers = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates by entry key; registering a key again replaces the earlier template for later
    /// loads.
    /// </summary>
    private static readonly Dictionary<string, Prefab> s_templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Loaded assets by key, with the number of successful loads not yet released; the entry goes
    /// when the last of them is released.
    /// </summary>
    private static readonly Dictionary<string, (Object asset, int count)> s_assets = new(StringComparer.Ordinal);
    private static readonly Action<float> s_pump = _ => Pump();
    private static ContentSettings s_settings = new();
    private static ContentCatalog? s_catalog;
    private static EngineLoop? s_loop;
    /// <summary>
    /// Bytes that transfers may still move in this frame. Pump fills it and sets it back to 0, so a
    /// first step taken by Start outside Pump has nothing to spend.
    /// </summary>
    private static long s_budget;

    static ContentSystem() => EngineLoop.AddResetHook(Reset);

    /// <summary>Where content comes from and is cached; replacing them forgets the loaded catalog.</summary>
    public static ContentSettings Settings
    {
        get => s_settings;
        set
        {
            // Null brings back the defaults. Only the catalog is forgotten: templates, held assets
            // and running transfers stay. Changing a property on the settings object in place does
            // not pass through here and leaves s_catalog as it is.
            s_settings = value ?? new ContentSettings();
            s_catalog = null;
        }
    }

    /// <summary>The folder content is cached in on this device.</summary>
    public static string RuntimePath => s_settings.ResolvedCacheFolder;

    /// <summary>The catalog in use; null before initialisation.</summary>
    public static ContentCatalog? Catalog => s_catalog;

    private static string CachedCatalogPath => Path.Combine(RuntimePath, ContentCatalog.FileName);
    private static string BundleFolder => Path.Combine(RuntimePath, "bundles");
    /// <summary>
    /// Bundle names may contain '/', which gives subfolders here. Catalog parsing refuses '..'
    /// parts, but links on the disk are not its concern, so callers that read, write or delete ask
    /// CacheFolderGuard as well.
    /// </summary>
    private static string CachePathOf(ContentEntry e) => Path.Combine(BundleFolder, e.Bundle);
    // Hashes of cached bundles already checked this run, by path, with the length and time they had then.
    private static readonly Dictionary<string, (long length, DateTime written, string sha256)> s_checked = new(StringComparer.Ordinal);

    /// <summary>A bundle counts as cached only as a plain file inside the cache with the catalog's size (and SHA-256, when given).</summary>
    private static bool IsCached(ContentEntry e)
    {
        // An entry without a bundle has nothing to fetch, so it counts as present.
        if (!e.HasBundle) return true;
        var path = CachePathOf(e);
        // The guard looks at the folders above the file only; whether the file itself is a link is
        // tested two lines below.
        if (!CacheFolderGuard.IsInside(BundleFolder, path) || !File.Exists(path)) return false;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || info.Length != e.Size) return false;
        // The length test comes first because it is cheap; the file is hashed only when the size
        // fits and the catalog gives a hash.
        return e.Sha256.Length == 0 || e.Sha256 == Sha256Of(path, info);
    }

    private static string Sha256Of(string path, FileInfo info)
    {
        var written = info.LastWriteTimeUtc;
        // A remembered hash holds only while length and write time are both unchanged, so a
        // rewritten file is read again while repeated checks of a large bundle cost no read.
        if (s_checked.TryGetValue(path, out var known) && known.length == info.Length && known.written == written) return known.sha256;
        string sha;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stream));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed read is not remembered, so the next check tries the file again.
            return "";
        }
        s_checked[path] = (info.Length, written, sha);
        return sha;
    }

    /// <summary>Registers the code that builds a template entry's objects.</summary>
    public static void RegisterTemplate(string key, Prefab template) => s_templates[key] = template;

    /// <summary>Loads the catalog: the cached copy, else the remote one (which is then cached).</summary>
    public static ContentHandle<bool> InitializeAsync()
    {
        var h = new ContentHandle<bool>("Content initialisation");
        return Start(h, Initialize(h));
    }

    /// <summary>Ids of the catalogs whose remote copy differs from the cached one.</summary>
    public static ContentHandle<IReadOnlyList<string>> CheckForCatalogUpdates()
    {
        var h = new ContentHandle<IReadOnlyList<string>>("Catalog update check");
        return Start(h, CheckForUpdates(h));
    }

    /// <summary>Replaces the cached catalog with the remote one; stale bundles are dropped, and with cleaning every unlisted one too.</summary>
    public static ContentHandle<IReadOnlyList<string>> UpdateCatalogs(IReadOnlyList<string>? catalogIds = null, bool cleanBundleCache = false)
    {
        var h = new ContentHandle<IReadOnlyList<string>>("Catalog update");
        return Start(h, Update(h, catalogIds, cleanBundleCache));
    }

    /// <summary>The entries a key or label addresses (optionally of one kind).</summary>
    public static ContentHandle<IReadOnlyList<ContentEntry>> LoadResourceLocations(string keyOrLabel, ContentKind? kind = null)
    {
        var h = new ContentHandle<IReadOnlyList<ContentEntry>>($"Look-up of '{keyOrLabel}'");
        return Start(h, Locate(h, keyOrLabel, kind));
    }

    /// <summary>Bytes still to fetch for a key or label and its dependencies.</summary>
    public static ContentHandle<long> GetDownloadSize(string keyOrLabel)
    {
        var h = new ContentHandle<long>($"Download size of '{keyOrLabel}'");
        return Start(h, DownloadSize(h, keyOrLabel));
    }

    /// <summary>Copies the bundles of a key or label and their dependencies into the cache, over frames.</summary>
    public static ContentHandle DownloadDependencies(string keyOrLabel)
    {
        var h = new ContentHandle($"Download of '{keyOrLabel}'");
        return Start(h, Download(h, keyOrLabel, null));
    }

    /// <summary>Copies the bundles of looked-up entries and their dependencies into the cache, over frames.</summary>
    public static ContentHandle DownloadDependencies(IReadOnlyList<ContentEntry> locations)
    {
        var h = new ContentHandle($"Download of {locations.Count} entries");
        return Start(h, Download(h, null, locations));
    }

    /// <summary>Loads a scene entry's build scene; with activation held the handle succeeds when it is ready to activate.</summary>
    public static ContentHandle<SceneInstance> LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        var h = new ContentHandle<SceneInstance>($"Scene load of '{key}'");
        return Start(h, LoadScene(h, key, mode, activateOnLoad, priority));
    }

    /// <summary>Loads a data, texture or sound bank entry (as a text asset) or a template; release the handle when done.</summary>
    public static ContentHandle<T> LoadAssetAsync<T>(string key) where T : Object
    {
        var h = new ContentHandle<T>($"Asset load of '{key}'");
        return Start(h, LoadAsset(h, key));
    }

    /// <summary>Builds a template entry's objects on a following frame; releasing the handle destroys them.</summary>
    public static ContentHandle<GameObject> InstantiateAsync(string key, Transform? parent = null)
    {
        var h = new ContentHandle<GameObject>($"Instantiation of '{key}'");
        return Start(h, Instantiate(h, key, parent, null));
    }

    /// <summary>Builds a template entry's objects on a following frame at a world pose (under a parent when given); releasing the handle destroys them.</summary>
    public static ContentHandle<GameObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var h = new ContentHandle<GameObject>($"Instantiation of '{key}'");
        return Start(h, Instantiate(h, key, parent, (position, rotation)));
    }

    /// <summary>Releases a handle; the same as handle.Release().</summary>
    public static void Release(ContentHandle? handle) => handle?.Release();

    /// <summary>
    /// Hands back a handle that may already be done: with the catalog loaded, a look-up ends within
    /// this first step. Only an operation that has to wait enters s_running. Callers need no
    /// special case, since a Completed handler added after the end runs at once.
    /// </summary>
    private static THandle Start<THandle>(THandle handle, IEnumerator routine) where THandle : ContentHandle
    {
        EnsureAttached();
        var op = new ContentOperation(handle, routine);
        if (Advance(op)) s_running.Add(op);
        return handle;
    }

    /// <summary>
    /// Returns true while the operation needs further steps.
    /// </summary>
    private static bool Advance(ContentOperation op)
    {
        if (op.Step()) return true;
        // A routine that ends without settling its handle would leave waiters waiting forever, so
        // the handle is failed here.
        if (!op.Handle.IsDone) op.Handle.Fail($"{op.Handle.Description} ended without a result.");
        return false;
    }

    private static void EnsureAttached()
    {
        var loop = EngineLoop.RequireCurrent();
        // The hook is added once per loop. Reset clears s_loop, so the first request after it
        // attaches again.
        if (s_loop == loop) return;
        s_loop = loop;
        // After input, before the loop processes scene operations, so a scene queued here starts this frame.
        loop.AddHook(LoopPhase.Input, s_pump, 1000);
    }

    private static void Pump()
    {
        // The budget is refilled, not added up, so unused bytes do not carry over. A BytesPerFrame
        // of 0 or less becomes 1, which keeps copies moving instead of stalling them for good.
        s_budget = Math.Max(1, s_settings.BytesPerFrame);
        s_batch.Clear();
        // A step can run completion handlers that start new operations and so change s_running;
        // looping over a copy allows that. An operation started this way had its first step in
        // Start and gets its next one in the next frame.
        s_batch.AddRange(s_running);
        // Operations share the budget in this order: if the first one uses it up, the later ones
        // find 0 left and wait for another frame.
        foreach (var op in s_batch)
            if (!Advance(op)) s_running.Remove(op);
        s_batch.Clear();
        // Copies move only inside the frame pump, so progress is one budget per frame.
        s_budget = 0;
    }

    private static void Reset()
    {
        // Transfers are disposed before the table forgets them, as it is what keeps track of
        // unfinished copies.
        foreach (var t in s_transfers.Values) t.Dispose();
        s_transfers.Clear();
        // The dropped operations are neither succeeded nor failed; they just get no further steps.
        s_running.Clear();
        s_batch.Clear();
        s_templates.Clear();
        s_assets.Clear();
        s_checked.Clear();
        s_settings = new ContentSettings();
        s_catalog = null;
        s_loop = null;
        s_budget = 0;
    }

    /// <summary>
    /// Builds a new source from the current settings at each use. Routines that wait keep theirs in
    /// a local, so an error names the location that was really read even if the settings changed
    /// meanwhile.
    /// </summary>
    private static ContentSource Source => ContentSource.For(s_settings);

    private static IEnumerator Initialize(ContentHandle<bool> h)
    {
        // Yielding a routine makes ContentOperation run it inline, so the next line is reached
        // only when it has ended. The other routines here rely on this too.
        yield return RequireCatalog(h);
        // RequireCatalog touches the handle only to fail it, so a handle still open means that the
        // catalog is there.
        if (!h.IsDone) h.Succeed(true);
    }

    // Fails h when no catalog can be had; otherwise leaves it running.
    private static IEnumerator RequireCatalog(ContentHandle h)
    {
        if (s_catalog is not null) yield break;
        var cached = CachedCatalogPath;
        AtomicFile.DeleteOrphans(cached);
        if (File.Exists(cached))
        {
            // Only reading and parsing stand in this try; C# allows no yield return in a try with
            // a catch, so the waits for the remote copy come after it.
            try
            {
                var catalog = ContentCatalog.Parse(File.ReadAllBytes(cached), cached, out var damage);
                if (catalog is not null)
                {
                    s_catalog = catalog;
                    DeleteBundleOrphans(catalog);
                    yield break;
                }
                // Set aside, so the next start does not meet it again, and the remote catalog is cached in its place.
                var aside = AtomicFile.SetAside(cached);
                Log.Error($"{damage} It was moved to '{aside}'; reading the remote one instead.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable file is not set aside, unlike a malformed one; control just falls
                // through to the remote read.
                Log.Error($"Cached content catalog '{cached}' could not be read ({e.Message}); reading the remote one.");
            }
        }
        var source = Source;
        var read = source.ReadAllAsync(ContentCatalog.FileName);
        while (!read.IsCompleted) yield return null;
        // Another operation may have loaded the catalog during the wait. Its catalog is kept, so
        // operations share one object, and this operation goes on even if its own read failed.
        if (s_catalog is not null) yield break;
        if (!read.IsCompletedSuccessfully)
        {
            h.Fail($"Content catalog could not be read from '{source.Location}': {Reason(read)}");
            yield break;
        }
        var remote = ContentCatalog.Parse(read.Result, Path.Combine(source.Location, ContentCatalog.FileName), out var error);
        if (remote is null)
        {
            h.Fail(error!);
            yield break;
        }
        // A failed write is only logged, so the catalog still serves this run from memory.
        WriteCachedCatalog(read.Result);
        s_catalog = remote;
        DeleteBundleOrphans(remote);
    }

    // Temporaries of bundle copies that an ended run left behind.
    private static void DeleteBundleOrphans(ContentCatalog catalog)
    {
        foreach (var e in catalog.Entries)
        {
            if (!e.HasBundle) continue;
            var path = CachePathOf(e);
            if (CacheFolderGuard.IsInside(BundleFolder, path)) AtomicFile.DeleteOrphans(path);
        }
    }

    /// <summary>
    /// Carries the result out of ReadRemoteCatalog, because an iterator can have no out or ref
    /// parameters.
    /// </summary>
    private sealed class RemoteCatalog
    {
        public byte[] Bytes = [];
        public string Location = "";
    }

    // Needs a catalog on the device, then reads the remote one; fails h, naming what asked, when either cannot be had.
    private static IEnumerator ReadRemoteCatalog(ContentHandle h, string what, RemoteCatalog into)
    {
        yield return RequireCatalog(h);
        // The handle is done here only if RequireCatalog failed it; callers make the same test
        // before they use the bytes.
        if (h.IsDone) yield break;
        var source = Source;
        var read = source.ReadAllAsync(ContentCatalog.FileName);
        while (!read.IsCompleted) yield return null;
        if (!read.IsCompletedSuccessfully)
        {
            h.Fail($"{what} could not read '{source.Location}': {Reason(read)}");
            yield break;
        }
        into.Bytes = read.Result;
        into.Location = Path.Combine(source.Location, ContentCatalog.FileName);
    }

    private static IEnumerator CheckForUpdates(ContentHandle<IReadOnlyList<string>> h)
    {
        var read = new RemoteCatalog();
        yield return ReadRemoteCatalog(h, "Catalog update check", read);
        if (h.IsDone) yield break;
        // The hash covers the raw file, so even a change of white space counts as an update. Equal
        // bytes need no parsing.
        if (ContentCatalog.HashOf(read.Bytes) == s_catalog!.Hash)
        {
            h.Succeed([]);
            yield break;
        }
        var remote = ContentCatalog.Parse(read.Bytes, read.Location, out var error);
        // A malformed remote catalog fails the check instead of being reported as an update.
        // Nothing on the device is replaced here; that is left to Update.
        if (remote is null) h.Fail(error!);
        else h.Succeed([remote.Id]);
    }

    private static IEnumerator Update(ContentHandle<IReadOnlyList<string>> h, IReadOnlyList<string>? ids, bool clean)
    {
        var read = new RemoteCatalog();
        yield return ReadRemoteCatalog(h, "Catalog update", read);
        if (h.IsDone) yield break;
        // Held for DropStaleBundles, which compares the two catalogs after s_catalog has been
        // replaced.
        var old = s_catalog!;
        var remote = ContentCatalog.Parse(read.Bytes, read.Location, out var error);
        // Parsing comes before any write, so a malformed remote catalog leaves the cached file,
        // s_catalog and the bundles untouched.
        if (remote is null)
        {
            h.Fail(error!);
            yield break;
        }
        // Null ids accept whatever catalog the remote has. With a list, a remote id missing from
        // it is not an error: the operation succeeds with no updated ids.
        if (remote.Hash == old.Hash || (ids is not null && !ids.Contains(remote.Id)))
        {
            h.Succeed([]);
            yield break;
        }
        WriteCachedCatalog(read.Bytes);
        s_catalog = remote;
        DropStaleBundles(old, remote, clean);
        h.Succeed([remote.Id]);
    }

    private static void DropStaleBundles(ContentCatalog old, ContentCatalog current, bool clean)
    {
        // Indexes the new catalog by bundle name. If several entries share a bundle, the last one
        // in catalog order stands for it.
        var keep = new Dictionary<string, ContentEntry>(StringComparer.Ordinal);
        foreach (var e in current.Entries) if (e.HasBundle) keep[e.Bundle] = e;
        foreach (var e in old.Entries)
        {
            // Bundles that the new catalog no longer lists are left alone by this loop; only
            // cleaning removes them.
            if (!e.HasBundle || !keep.TryGetValue(e.Bundle, out var now)) continue;
            // The version text matters when the size stays equal: from hash 'a' to 'b' at 500
            // bytes, a size check alone would accept the old file. A change of SHA-256 alone is
            // not tested here, but IsCached then rejects the old copy.
            if (now.Hash != e.Hash || now.Size != e.Size) Delete(CachePathOf(e));
        }
        if (!clean || !Directory.Exists(BundleFolder)) return;
        // Links (to files or folders) are skipped, never followed: cleaning stays inside the cache.
        var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (var file in Directory.EnumerateFiles(BundleFolder, "*", walk))
        {
            // Catalog names use '/', so a Windows path such as 'ui\main' has to become 'ui/main'
            // before it is looked up.
            var name = Path.GetRelativePath(BundleFolder, file).Replace('\\', '/');
            if (!keep.ContainsKey(name)) Delete(file);
        }
    }

    private static IEnumerator Locate(ContentHandle<IReadOnlyList<ContentEntry>> h, string keyOrLabel, ContentKind? kind)
    {
        yield return RequireCatalog(h);
        if (h.IsDone) yield break;
        var found = s_catalog!.Match(keyOrLabel);
        // Match returns a fresh list, so removing from it leaves the catalog intact. Filtering
        // before the empty test means that a known label without an entry of the wanted kind fails
        // as not found.
        if (kind is not null) found.RemoveAll(e => e.Kind != kind);
        if (found.Count == 0) h.Fail(NotFound(keyOrLabel));
        else h.Succeed(found);
    }

    private static IEnumerator DownloadSize(ContentHandle<long> h, string keyOrLabel)
    {
        yield return RequireCatalog(h);
        if (h.IsDone) yield break;
        var bundles = BundlesToFetch(s_catalog!.Match(keyOrLabel), keyOrLabel, out var error);
        if (error is not null) { h.Fail(error); yield break; }
        long total = 0;
        // Counts whole bundles, each once and only if not cached: with A of 300 bytes cached and
        // its dependency B of 200 missing, the result is 200.
        foreach (var b in bundles) total += b.Size;
        h.Succeed(total);
    }

    private static IEnumerator Download(ContentHandle h, string? keyOrLabel, IReadOnlyList<ContentEntry>? locations)
    {
        yield return RequireCatalog(h);
        if (h.IsDone) yield break;
        // Looked-up entries are used as given, even if the catalog was replaced since the look-up,
        // while their dependencies are sought in the current catalog.
        var entries = locations is not null ? new List<ContentEntry>(locations) : s_catalog!.Match(keyOrLabel!);
        var bundles = BundlesToFetch(entries, keyOrLabel ?? "", out var error);
        if (error is not null) { h.Fail(error); yield break; }
        var progress = new Transfer();
        yield return Fetch(h, bundles, progress);
        // Fetch reports failure through progress and leaves the handle open, so each caller
        // decides how to end it.
        if (progress.Error is not null) h.Fail(progress.Error);
        else h.Succeed();
    }

    /// <summary>
    /// Progress and error of one Fetch call, shared with the caller and with the handle's status
    /// callbacks while the routine is still running.
    /// </summary>
    private sealed class Transfer
    {
        public long Total, Done;
        public string? Error;
    }

    // Copies bundles one after another, sharing the frame's byte budget.
    private static IEnumerator Fetch(ContentHandle h, List<ContentEntry> bundles, Transfer progress)
    {
        // The total is complete before the first byte moves, so the percentage has a fixed base.
        foreach (var b in bundles) progress.Total += b.Size;
        long finished = 0;
        h.DownloadSource = () => new DownloadStatus(progress.Total, progress.Done, h.IsDone);
        h.PercentSource = () => h.GetDownloadStatus().Percent;
        foreach (var bundle in bundles)
        {
            // The list may be out of date by now, since another operation can have finished this
            // bundle meanwhile. Its size still counts as finished, so Done reaches Total.
            if (IsCached(bundle)) { finished += bundle.Size; progress.Done = finished; continue; }
            // Tested before a transfer begins, because a transfer creates folders and a temporary
            // beside the destination.
            if (!CacheFolderGuard.IsInside(BundleFolder, CachePathOf(bundle)))
            {
                progress.Error = $"Bundle '{bundle.Bundle}' was not copied: its place in the cache lies behind a link.";
                yield break;
            }
            if (!s_transfers.TryGetValue(bundle.Bundle, out var transfer))
            {
                transfer = Source.BeginTransfer(bundle.Bundle, CachePathOf(bundle), bundle.Size, bundle.Sha256);
                s_transfers[bundle.Bundle] = transfer;
            }
            while (true)
            {
                // Operations sharing a transfer each pump it, but they draw on the same frame
                // budget, so sharing does not speed up the copy.
                transfer.Pump(ref s_budget);
                // With bundles of 300 and 200 bytes, the first finished and 50 bytes of the second
                // moved, Done is 350 of 500. The cap keeps a source longer than its catalog size
                // from pushing Done past Total.
                progress.Done = finished + Math.Min(transfer.Transferred, bundle.Size);
                if (transfer.IsDone) break;
                yield return null;
            }
            // Another operation sharing this transfer may have removed it already, and a new one
            // may stand under the same name; only this very transfer is taken out. Failed ones go
            // too, so a later request starts a fresh copy.
            if (s_transfers.TryGetValue(bundle.Bundle, out var current) && current == transfer) s_transfers.Remove(bundle.Bundle);
            if (transfer.Error is not null)
            {
                progress.Error = transfer.Error;
                yield break;
            }
            finished += bundle.Size;
            progress.Done = finished;
        }
    }

    private static IEnumerator LoadScene(ContentHandle<SceneInstance> h, string key, LoadSceneMode mode, bool activateOnLoad, int priority)
    {
        yield return RequireCatalog(h);
        if (h.IsDone) yield break;
        var entry = s_catalog!.Find(key);
        if (entry is null) { h.Fail(NotFound(key)); yield break; }
        if (entry.Kind != ContentKind.Scene) { h.Fail($"Content '{key}' is a {entry.Kind}, not a scene."); yield break; }
        // Tested before fetching, so no bundle is downloaded for a scene that cannot be loaded.
        if (BuildSettings.Find(entry.Scene) is null)
        {
            h.Fail($"Content scene '{key}' names the scene '{entry.Scene}', which is not in the build settings.");
            yield break;
        }
        var bundles = BundlesToFetch([entry], key, out var error);
        if (error is not null) { h.Fail(error); yield break; }
        var progress = new Transfer();
        yield return Fetch(h, bundles, progress);
        if (progress.Error is not null) { h.Fail(progress.Error); yield break; }
        var operation = SceneManager.LoadSceneAsync(entry.Scene, mode);
        // Set in the same step that queues the load, with no wait between, so the loop does not
        // move on to its scene work before the caller's choice is in place.
        operation.AllowSceneActivation = activateOnLoad;
        operation.Priority = priority;
        var instance = new SceneInstance(key, entry.Scene, operation);
        // From here the percentage follows the scene load instead of the copied bytes, so it can
        // drop back once the bundles are in.
        h.PercentSource = () => operation.Progress;
        while (!operation.IsDone && (activateOnLoad || operation.Progress < 0.9f)) yield return null;
        // With activation held, the wait ends at a progress of 0.9 and the handle succeeds with
        // the scene not yet activated; otherwise 0.9 is not enough and the operation must be done.
        h.Succeed(instance);
    }

    private static IEnumerator LoadAsset<T>(ContentHandle<T> h, string key) where T : Object
    {
        yield return RequireCatalog(h);
        if (h.IsDone) yield break;
        var entry = s_catalog!.Find(key);
        if (entry is null) { h.Fail(NotFound(key)); yield break; }
        if (entry.Kind == ContentKind.Scene) { h.Fail($"Content '{key}' is a scene; load it as a scene."); yield break; }
        // An asset that is already held needs no file, so the cache is neither checked nor filled
        // for it.
        if (!s_assets.ContainsKey(key))
        {
            // A template's objects come from registered code, so it may lack a bundle; the other
            // kinds are read from one.
            if (entry.Kind != ContentKind.Template && !entry.HasBundle) { h.Fail($"Content '{key}' has no bundle to load."); yield break; }
            var bundles = BundlesToFetch([entry], key, out var error);
            if (error is not null) { h.Fail(error); yield break; }
            var progress = new Transfer();
            yield return Fetch(h, bundles, progress);
            if (progress.Error is not null) { h.Fail(progress.Error); yield break; }
        }
        // Looked up again because another operation may have loaded the same key during the fetch;
        // using its object keeps one shared asset per key.
        if (!s_assets.TryGetValue(key, out var held))
        {
            Object? asset;
            if (entry.Kind == ContentKind.Template)
            {
                asset = s_templates.GetValueOrDefault(key);
                if (asset is null) { h.Fail($"Template '{key}' is in the catalog but no template is registered under that key."); yield break; }
            }
            else
            {
                try
                {
                    var bytes = File.ReadAllBytes(CachePathOf(entry));
                    // The cache check may have answered from a remembered hash, so the bytes
                    // actually read are hashed before they are used.
                    if (entry.Sha256.Length > 0 && ContentCatalog.HashOf(bytes) != entry.Sha256)
                    {
                        h.Fail($"Content '{key}' in the cache does not match its SHA-256 in the catalog; it will be copied again.");
                        // Removing the file makes IsCached false, which is what causes the next
                        // load to copy the bundle again.
                        Delete(CachePathOf(entry));
                        yield break;
                    }
                    asset = new TextAsset(key, bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    h.Fail($"Content '{key}' could not be read from the cache ({e.Message}).");
                    yield break;
                }
            }
            // Starts at 0 because the common path below counts this load.
            held = (asset, 0);
        }
        // The type is tested before the count rises, so a request for the wrong type holds
        // nothing, and a freshly read asset is then not stored.
        if (held.asset is not T typed) { h.Fail($"Content '{key}' is a {held.asset.GetType().Name}, not a {typeof(T).Name}."); yield break; }
        s_assets[key] = (held.asset, held.count + 1);
        // Registered before Succeed, because completion handlers run inside it and may release the
        // handle straight away.
        h.OnRelease(() => ReleaseAsset(key));
        h.Succeed(typed);
    }

    /// <summary>
    /// Undoes one load: with two loads the count goes from 2 to 1, and the second release removes
    /// the entry. A missing key is accepted, since Reset may have emptied the table while a handle
    /// was still out.
    /// </summary>
    private static void ReleaseAsset(string key)
    {
        if (!s_assets.TryGetValue(key, out var held)) return;
        if (held.count <= 1) s_assets.Remove(key);
        else s_assets[key] = (held.asset, held.count - 1);
    }

    private static IEnumerator Instantiate(ContentHandle<GameObject> h, string key, Transform? parent, (Vector3 position, Quaternion rotation)? pose)
    {
        yield return RequireCatalog(h);
        if (h.IsDone) yield break;
        var entry = s_catalog!.Find(key);
        if (entry is null) { h.Fail(NotFound(key)); yield break; }
        if (entry.Kind != ContentKind.Template) { h.Fail($"Content '{key}' is a {entry.Kind}, not a template."); yield break; }
        // The template is taken before the waits, so registering another under this key meanwhile
        // does not change what this request builds.
        if (!s_templates.TryGetValue(key, out var template))
        {
            h.Fail($"Template '{key}' is in the catalog but no template is registered under that key.");
            yield break;
        }
        var bundles = BundlesToFetch([entry], key, out var error);
        if (error is not null) { h.Fail(error); yield break; }
        var progress = new Transfer();
        yield return Fetch(h, bundles, progress);
        if (progress.Error is not null) { h.Fail(progress.Error); yield break; }
        // Built on a following frame, as an asynchronous instantiation promises.
        yield return null;
        // A pose goes with or without a parent; without a pose, the parent alone picks the
        // overload.
        var go = pose is { } p ? template.Instantiate(p.position, p.rotation, parent)
            : parent is null ? template.Instantiate() : template.Instantiate(parent);
        // The objects belong to the handle from here on. This too must come before Succeed, whose
        // handlers may release it.
        h.OnRelease(() => Object.Destroy(go));
        h.Succeed(go);
    }

    // The distinct bundles of the entries and everything they depend on that are not yet in the cache.
    private static List<ContentEntry> BundlesToFetch(List<ContentEntry> entries, string asked, out string? error)
    {
        error = null;
        var result = new List<ContentEntry>();
        if (entries.Count == 0) { error = NotFound(asked); return result; }
        // Visited keys also end cycles: with A needing B and B needing A, the second A is skipped.
        var seenKeys = new HashSet<string>(StringComparer.Ordinal);
        var seenBundles = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<ContentEntry>(entries);
        while (pending.Count > 0)
        {
            var e = pending.Pop();
            if (!seenKeys.Add(e.Key)) continue;
            // The name is noted before the cache check, so a bundle shared by several entries is
            // checked once and listed at most once.
            if (e.HasBundle && seenBundles.Add(e.Bundle) && !IsCached(e)) result.Add(e);
            // Dependencies are followed even if this entry's bundle is cached, as theirs may still
            // be missing.
            foreach (var d in e.Dependencies)
            {
                var dep = s_catalog!.Find(d);
                // The list is incomplete in this case, so callers must look at the error before
                // using it.
                if (dep is null) { error = $"Content '{e.Key}' depends on '{d}', which is not in the catalog."; return result; }
                pending.Push(dep);
            }
        }
        // The stack yields an order that depends on how entries were reached; sorting by name
        // makes the copy order the same for the same set of bundles.
        result.Sort((a, b) => string.CompareOrdinal(a.Bundle, b.Bundle));
        return result;
    }

    private static string NotFound(string key)
        => ContentKeys.LooksLikePath(key)
            ? $"Content key '{key}' is a file path; content is addressed only by the keys and labels of the catalog."
            : $"No content in the catalog for the key or label '{key}'.";

    /// <summary>
    /// Meant for tasks that did not succeed: a cancelled one has no exception, and GetBaseException
    /// gets past the AggregateException to the actual cause.
    /// </summary>
    private static string Reason(Task task) => task.Exception?.GetBaseException().Message ?? "cancelled";

    private static void WriteCachedCatalog(byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(RuntimePath);
            AtomicFile.WriteAllBytes(CachedCatalogPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Content catalog could not be cached at '{CachedCatalogPath}' ({e.Message}); it will be read again next time.");
        }
    }

    /// <summary>
    /// Removes a cached file if it is there. Failures are logged and not thrown, so a caller
    /// working through many bundles carries on with the next.
    /// </summary>
    private static void Delete(string path)
    {
        if (!CacheFolderGuard.IsInside(BundleFolder, path))
        {
            Log.Error($"Cached bundle '{path}' was not removed: it lies behind a link or outside the cache folder.");
            return;
        }
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cached bundle '{path}' could not be removed ({e.Message}).");
        }
    }
}
