using System.Collections;

namespace Quillmar.Pellux.Dragway;

/// <summary>Switches the lamps of one lane's tree: pre-stage, stage, false start and the count lamps (index 0 lit at green).</summary>
public sealed class DragRaceStageLights : Behaviour
{
    internal const int ReadyBlinks = 3;
    internal const float ReadyBlinkTime = 0.25f;

    internal Transform? _preStage;
    internal Transform? _stage;
    internal Transform? _falseStart;
    internal Transform?[] _countdown = [];
    private Coroutine? _blink;

    protected internal override void Awake() => Reset();

    /// <summary>All lamps off.</summary>
    public void Reset()
    {
        if (_blink is not null) StopCoroutine(_blink);
        _blink = null;
        Switch(_preStage, false);
        Switch(_stage, false);
        Switch(_falseStart, false);
        Countdown(-1);
    }

    public void PreStage() => Switch(_preStage, true);

    public void Stage() => Switch(_stage, true);

    public void FalseStart() => Switch(_falseStart, true);

    /// <summary>Lights only the count lamp at this index; any index outside the tree switches them all off.</summary>
    public void Countdown(int index)
    {
        for (int i = 0; i < _countdown.Length; i++) Switch(_countdown[i], i == index);
    }

    /// <summary>The release: the stage lamp blinks three times and ends lit.</summary>
    public void Ready()
    {
        if (_blink is not null) StopCoroutine(_blink);
        _blink = StartCoroutine(Blink());
    }

    private IEnumerator Blink()
    {
        var wait = new WaitForSeconds(ReadyBlinkTime);
        for (int i = 0; i < ReadyBlinks; i++)
        {
            Switch(_stage, false);
            yield return wait;
            Switch(_stage, true);
            yield return wait;
        }
        _blink = null;
    }

    private static void Switch(Transform? lamp, bool on)
    {
        if (lamp is not null && Object.Exists(lamp.GameObject)) lamp.GameObject.SetActive(on);
    }
}
