using System.Globalization;
using Platform.Content;

namespace Quillmar.Content;

/// <summary>The progress texts of content downloads, in the player's number format.</summary>
public static class DownloadText
{
    private const long BytesPerMegabyte = 1_048_576;

    /// <summary>"35% (3.00 MB / 9.00 MB)": megabytes are counted whole, so they always read .00.</summary>
    public static string Percent(DownloadStatus status)
        => string.Format(CultureInfo.CurrentCulture, "{0:N0}% ({1:F2} MB / {2:F2} MB)",
            status.Percent * 100f, status.DownloadedBytes / BytesPerMegabyte, status.TotalBytes / BytesPerMegabyte);

    /// <summary>"Downloading: 25.0% (12.00/50.00 MB)" for the catalog update's download.</summary>
    public static string Catalog(float percentComplete, long downloadedBytes, long totalBytes)
        => string.Format(CultureInfo.CurrentCulture, "Downloading: {0:F1}% ({1:F2}/{2:F2} MB)",
            percentComplete * 100f, downloadedBytes / BytesPerMegabyte, totalBytes / BytesPerMegabyte);
}
