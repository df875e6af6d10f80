using System.Text.RegularExpressions;
using Platform.Cameras;
using Quillmar.UI.Presenter;

/// <summary>Turns the workshop camera to the part a presented mod changes: cameras whose pattern the mod's path contains get priority 100, 101, ...</summary>
public sealed class RigPresenter : Behaviour, IPresenter
{
    public const int LivePriority = 100;

    /// <summary>A pattern for mod paths, whether the camera follows the mod, and the camera.</summary>
    [Serializable]
    public struct Setting
    {
        public string filter;
        public bool setTarget;
        public VirtualCameraBase? camera;
    }

    internal Setting[] _settings = [];

    public void BeginPresentation() => ResetPriorities();

    public void PresentObject(object obj)
    {
        if (obj is IMod mod) Choose(mod.Path, (mod as Component)?.Transform);
    }

    public void EndPresentation() { }

    public void ManualSet(string path) => Choose(path, null);

    protected internal override void OnDisable() => ResetPriorities();

    private void Choose(string path, Transform? target)
    {
        int count = 0;
        foreach (var s in _settings)
        {
            if (s.camera is null) continue;
            if (Regex.IsMatch(path ?? "", (s.filter ?? "").Trim(), RegexOptions.CultureInvariant))
            {
                s.camera.Priority = LivePriority + count;
                if (s.setTarget && target is not null)
                {
                    s.camera.Follow = target;
                    s.camera.LookAt = target;
                }
                count++;
            }
            else s.camera.Priority = 0;
        }
    }

    private void ResetPriorities()
    {
        foreach (var s in _settings)
            if (s.camera is not null) s.camera.Priority = 0;
    }
}
