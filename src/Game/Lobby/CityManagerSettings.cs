/// <summary>How the globe labels its cities.</summary>
public sealed class CityManagerSettings
{
    internal AnimationCurve CityLabelFadeByDistanceFromCenter = Flat();
    /// <summary>Speed of the label fade timers, per second.</summary>
    internal float SpeedByDistanceFromCenter = 1f;
    /// <summary>Label size by zoom.</summary>
    internal AnimationCurve CityLabelFadeByCameraZoom = Flat();
    internal AnimationCurve CityLabelFadeByCityPopulation = Flat();
    /// <summary>A city is labelled only closer than this to the reference point.</summary>
    internal float RadiusFromCenterToShowCity = 1f;
    internal float CityLabelsMax = 30f;

    private static AnimationCurve Flat() => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
}
