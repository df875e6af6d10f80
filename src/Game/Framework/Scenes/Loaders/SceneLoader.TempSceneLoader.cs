namespace Quillmar.Utilities;

public abstract partial class SceneLoader
{
    /// <summary>Reports its loader's progress every frame from the fade object, also after the loader's scene is gone.</summary>
    public sealed class TempSceneLoader : Behaviour
    {
        internal SceneLoader? _loader;

        public void Initialize(SceneLoader loader) => _loader = loader;

        protected internal override void Update()
        {
            // Once the change has reported 1, a loader that forgot its operation would report 0 again during the fade-out.
            if (GetComponent<FadeTransition>() is { _loaded: true }) return;
            if (_loader is not null) _loader._onProgress.Invoke(_loader.ProgressReport());
        }
    }
}
