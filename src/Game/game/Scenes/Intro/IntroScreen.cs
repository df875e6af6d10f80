/// <summary>What the intro shows: the version text, the download text and its progress bar value.</summary>
public sealed class IntroScreen : Behaviour
{
    public string VersionText { get; private set; } = "";
    public string ProgressText { get; private set; } = "";
    /// <summary>0..1, the fill of the download bar.</summary>
    public float ProgressRatio { get; private set; }

    public void SetVersion(string text) => VersionText = text;
    public void SetProgress(string text) => ProgressText = text;
    public void SetProgressRatio(float ratio) => ProgressRatio = Math.Clamp(ratio, 0f, 1f);
}
