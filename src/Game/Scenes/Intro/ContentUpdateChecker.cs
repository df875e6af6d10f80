/*
 * Start runs CheckRoutine, which asks for catalog updates and, when there are some, stores their
 * ids in _catalogsToUpdate and starts ApplyRoutine. ApplyRoutine reads that list, updates the
 * catalogs, then downloads and reports progress each frame. A run ends by raising either _upToDate
 * or _updateFailed, and the intro lets the label download follow both.
 */
using System.Collections;
using Platform.Content;
using Platform.Events;
using Quillmar.Content;

/// <summary>Checks the content catalog for updates at start, applies them and downloads what they bring.</summary>
public sealed class ContentUpdateChecker : Behaviour
{
    internal GameEvent _updatesAvailable = new();
    internal GameEvent _upToDate = new();
    internal GameEvent<string> _downloadProgress = new();
    /// <summary>Raised with the reason when an update or its download fails; the content on the device stays as it was.</summary>
    internal GameEvent<string> _updateFailed = new();
    /// <summary>
    /// Filled by CheckRoutine and read by ApplyRoutine; while it is empty, ApplyUpdates only
    /// reports that everything is up to date.
    /// </summary>
    internal List<string> _catalogsToUpdate = new();

    protected internal override void Start() => StartCoroutine(CheckRoutine());

    public void ApplyUpdates() => StartCoroutine(ApplyRoutine());

    private IEnumerator CheckRoutine()
    {
        var check = ContentSystem.CheckForCatalogUpdates();
        yield return check;
        // A failed check is treated as up to date, so the game still starts offline.
        if (check.Status == ContentStatus.Succeeded && check.Result is { Count: > 0 } ids)
        {
            // A copy of its own, because check is released at the end of this routine while
            // ApplyRoutine goes on using the ids over later frames.
            _catalogsToUpdate = new List<string>(ids);
            _updatesAvailable.Invoke();
            StartCoroutine(ApplyRoutine());
        }
        else
        {
            _upToDate.Invoke();
        }
        check.Release();
    }

    private IEnumerator ApplyRoutine()
    {
        if (_catalogsToUpdate is not { Count: > 0 })
        {
            Log.Info("No updates available.", this);
            _upToDate.Invoke();
            yield break;
        }
        var update = ContentSystem.UpdateCatalogs(_catalogsToUpdate, cleanBundleCache: true);
        yield return update;
        if (update.Status != ContentStatus.Succeeded)
        {
            Log.Error("Failed to update catalogs.", this);
            // Taken before the release, since the event is raised only after the handle is gone.
            var reason = update.FailureMessage;
            update.Release();
            _updateFailed.Invoke(reason);
            yield break;
        }
        Log.Info("Catalogs updated!", this);

        var download = ContentSystem.DownloadDependencies(_catalogsToUpdate[0]);
        while (!download.IsDone)
        {
            var status = download.GetDownloadStatus();
            _downloadProgress.Invoke(DownloadText.Catalog(download.PercentComplete, status.DownloadedBytes, status.TotalBytes));
            yield return null;
        }
        // The outcome and its reason are kept in locals because both handles are released before
        // the closing event goes out.
        bool ok = download.Status == ContentStatus.Succeeded;
        var failure = download.FailureMessage;
        if (ok)
        {
            _downloadProgress.Invoke("Download complete!");
            Log.Info("All dependencies downloaded!", this);
        }
        else
        {
            _downloadProgress.Invoke("Download failed!");
            Log.Error("Failed to download dependencies.", this);
        }
        download.Release();
        update.Release();
        // Raised last, so listeners that start the next download do so after this routine has let
        // go of its handles.
        if (ok) _upToDate.Invoke();
        else _updateFailed.Invoke(failure);
    }
}
