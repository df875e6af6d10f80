/*
 * Supplies behaviours that log their lifecycle callbacks as "tag.callback" lines in one static
 * list, so a test can compare call order across objects. The list outlives each object, so entries
 * stay until cleared. The two subclasses differ only in execution order, -50 and 50.
 */
namespace Platform.Tests.Core;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Tag2 = "";

    private void Note(string what) => Journal.Add($"{Tag2}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

[ExecutionOrder(-50)]
public sealed class EarlyRecorder : Recorder { }

[ExecutionOrder(50)]
public sealed class LateRecorder : Recorder { }
