/*
 * Logs the lifecycle calls of a behaviour as "name.Method" strings, so that a test can compare the
 * whole order with a list. Recorders share a journal only when given the same list.
 */
namespace Ragbrawl.Engine.Tests.Support;

/// <summary>A behaviour that writes every lifecycle call it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Recorder>? OnUpdateAction;

    private string Who => Label.Length > 0 ? Label : gameObject.name;

    protected override void Awake() => Journal.Add(Who + ".Awake");
    protected override void OnEnable() => Journal.Add(Who + ".OnEnable");
    protected override void Start() => Journal.Add(Who + ".Start");
    protected override void FixedUpdate() => Journal.Add(Who + ".FixedUpdate");

    protected override void Update()
    {
        Journal.Add(Who + ".Update");
        // Runs after the entry is written, so whatever the action causes is journalled behind this
        // Update.
        OnUpdateAction?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add(Who + ".LateUpdate");
    protected override void OnDisable() => Journal.Add(Who + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(Who + ".OnDestroy");
}
