using Platform.Services;

namespace Quillmar.Analytics;

public sealed partial class SceneDurationAnalytics
{
    /// <summary>The "sceneDuration" event: which scene, and its seconds of game time.</summary>
    public sealed class SceneDurationEvent : CustomEvent
    {
        public SceneDurationEvent(string sceneName, float duration) : base("sceneDuration")
        {
            this["sceneName"] = sceneName;
            this["duration"] = duration;
        }
    }
}
