using System.Collections;
using Platform.Content;
using Platform.Events;

namespace Quillmar.Vehicles.Instancer;

/// <summary>
/// Creates the scene's car: after a delay it asks its factories in order for a template, builds it asynchronously at
/// this object's pose, lets the factory finish it and raises the new-car event. Requests run one at a time; requests
/// within the delay collapse into the last.
/// </summary>
public sealed class VehicleInstancer : Behaviour
{
    internal bool _autoInstantiate;
    internal float _delay;
    internal IVehicleFactory?[] _factories = [];
    internal GameEvent<GameObject> _onInstantiate = new();
    internal GameEvent<float> _progressReport = new();
    internal GameObject? _instance;
    internal Coroutine? _instanceRoutine;
    internal Coroutine? _waitingRoutine;
    private bool _creating;
    private int _request;

    /// <summary>The current car, when there is one.</summary>
    public GameObject? Instance => Object.Exists(_instance) ? _instance : null;

    protected internal override void Awake()
    {
        if (_autoInstantiate) Instantiate();
    }

    public void Instantiate()
    {
        // A newer request makes the waiting one give up at its next look; a running creation is never cut short.
        int request = ++_request;
        var routine = StartCoroutine(Wait(request));
        if (request == _request && !_creating) _waitingRoutine = routine;
    }

    private IEnumerator Wait(int request)
    {
        if (_delay > 0f) yield return new WaitForSeconds(_delay);
        while (_creating)
        {
            if (request != _request) yield break;
            yield return null;
        }
        if (request != _request) yield break;
        // A routine with no delay runs its first steps before StartCoroutine hands back its handle, so the turn is a flag.
        _creating = true;
        _instanceRoutine = _waitingRoutine;
        _waitingRoutine = null;
        try
        {
            yield return Create();
        }
        finally
        {
            _creating = false;
            _instanceRoutine = null;
        }
    }

    private IEnumerator Create()
    {
        if (Object.Exists(_instance)) Object.Destroy(_instance);
        _instance = null;
        IVehicleFactory? factory = null;
        ContentReference? asset = null;
        foreach (var f in _factories)
        {
            if (f is null || f is Object o && !Object.Exists(o)) continue;
            var a = f.GetAsset();
            if (a is { IsValid: true })
            {
                factory = f;
                asset = a;
                break;
            }
        }
        if (factory is null || asset is null)
        {
            _progressReport.Invoke(0f);
            yield break;
        }
        var operation = ContentSystem.InstantiateAsync(asset.Key, Transform.Position, Transform.Rotation);
        operation.Completed += _ => Completed(operation, factory, asset.Key);
        while (!operation.IsDone)
        {
            _progressReport.Invoke(operation.PercentComplete);
            yield return null;
        }
        _progressReport.Invoke(0f);
    }

    private void Completed(ContentHandle<GameObject> operation, IVehicleFactory factory, string key)
    {
        var car = operation.Result;
        if (car is null)
        {
            Log.Error("Failed to instantiate vehicle from asset: " + key, this);
            return;
        }
        try
        {
            factory.OnInstantiated(car);
            _instance = car;
            _onInstantiate.Invoke(car);
        }
        catch (Exception e)
        {
            if (factory is Object o && !Object.Exists(o)) Log.Error("Vehicle factory is null", this);
            Log.Exception(e);
        }
    }
}
