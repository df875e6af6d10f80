/*
 * Runs one coroutine that reports its progress only through events. CheckDependencies starts it,
 * or Start does when _autoStart is set. The routine initialises the content system, resolves the
 * label to locations, downloads them and polls the download once a frame. Only a successful
 * download raises _onSuccess; a failed lookup or download goes through Failed, which changes the
 * progress text and logs, so whatever waits for _onSuccess does not go on.
 */
using System.Collections;
using Platform.Content;
using Platform.Events;
using Quillmar.Content;

/// <summary>Makes sure the content of a required label is on the device, with a progress text and ratio.</summary>
public sealed partial class ContentDownload : Behaviour
{
    /// <summary>
    /// False unless set, so the routine then waits for a call to CheckDependencies.
    /// </summary>
    internal bool _autoStart;
    internal ContentLabelReference required = new();
    internal Messages _messages = new();
    internal GameEvent<string> _downloadProgress = new();
    internal GameEvent<float> _downloadProgressRatio = new();
    internal GameEvent _onSuccess = new();

    public string msg_CheckingAvailableUpdates { set => _messages.CheckingAvailableUpdates = value; }
    public string msg_DownloadComplete { set => _messages.DownloadComplete = value; }
    public string msg_DownloadFailed { set => _messages.DownloadFailed = value; }

    protected internal override void Start()
    {
        if (_autoStart) CheckDependencies();
    }

    public void CheckDependencies() => StartCoroutine(DownloadRoutine());

    private IEnumerator DownloadRoutine()
    {
        _downloadProgressRatio.Invoke(0f);
        _downloadProgress.Invoke(_messages.CheckingAvailableUpdates + "...");
        yield return new WaitForSeconds(1f);

        var init = ContentSystem.InitializeAsync();
        yield return init;
        init.Release();

        var locations = ContentSystem.LoadResourceLocations(required.Label);
        yield return locations;
        if (locations.Status != ContentStatus.Succeeded)
        {
            // The message is read before the release, and the release is needed here because this
            // exit skips the one at the end.
            Failed(locations.FailureMessage);
            locations.Release();
            yield break;
        }

        var download = ContentSystem.DownloadDependencies(locations.Result!);
        while (!download.IsDone)
        {
            var status = download.GetDownloadStatus();
            // Until the first bytes arrive the checking text stays up. A download that is done at
            // once skips the loop and goes straight to its final text.
            if (status.DownloadedBytes > 0)
            {
                _downloadProgressRatio.Invoke(status.Percent);
                _downloadProgress.Invoke(DownloadText.Percent(status));
            }
            yield return null;
        }
        if (download.Status == ContentStatus.Succeeded)
        {
            _downloadProgressRatio.Invoke(1f);
            _downloadProgress.Invoke(_messages.DownloadComplete);
            Log.Info("All dependencies downloaded!", this);
            _onSuccess.Invoke();
        }
        else
        {
            Failed(download.FailureMessage);
        }
        // Held until now because the download was started from this handle's result.
        locations.Release();
        download.Release();
    }

    private void Failed(string reason)
    {
        _downloadProgress.Invoke(_messages.DownloadFailed + " " + reason);
        Log.Error("Failed to download dependencies.", this);
    }
}
