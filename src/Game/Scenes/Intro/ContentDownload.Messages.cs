public sealed partial class ContentDownload
{
    /// <summary>The texts the download shows; a scene may bind localised ones.</summary>
    [Serializable]
    public sealed class Messages
    {
        public string CheckingAvailableUpdates = "Checking available updates";
        public string DownloadComplete = "Download complete!";
        public string DownloadFailed = "Download failed!";
    }
}
