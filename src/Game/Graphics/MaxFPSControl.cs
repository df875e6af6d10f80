/// <summary>Sets the application's target frame rate from an option list.</summary>
public sealed class MaxFPSControl : Behaviour
{
    internal int[] _options = [];

    public void SetOption(int index)
    {
        if ((uint)index >= (uint)_options.Length) return;
        Application.TargetFrameRate = _options[index];
    }
}
