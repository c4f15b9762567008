/*
 * Each callback goes through Note, which appends the tag and callback name, so probes sharing one
 * list reveal their relative order.
 */
namespace Zolvane.Engine.Tests.Core;

/// <summary>A behaviour that writes every callback into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Callbacks that run while this is null leave no entry.
    /// </summary>
    public List<string>? Journal;
    public string Tag = "";

    private void Note(string what) => Journal?.Add($"{Tag}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDestroy() => Note("OnDestroy");
}
