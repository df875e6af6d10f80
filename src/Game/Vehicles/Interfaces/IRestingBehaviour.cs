namespace Quillmar.Vehicles;

/// <summary>A behaviour resting until a unit it watches (a wheel, an engine) tells it that it has work again.</summary>
internal interface IRestingBehaviour
{
    void Wake();
}
