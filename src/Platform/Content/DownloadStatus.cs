namespace Platform.Content;

/// <summary>Bytes of a download: what has to come over and what has arrived.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    /// <summary>0..1; a download with nothing to fetch is complete once it is done.</summary>
    public float Percent => TotalBytes > 0 ? (float)((double)DownloadedBytes / TotalBytes) : IsDone ? 1f : 0f;
}
