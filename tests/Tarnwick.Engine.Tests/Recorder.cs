/*
 * Turns lifecycle callbacks into strings such as "r.Awake" in one static list, so tests can
 * compare the order of calls across objects by plain equality.
 */
using Tarnwick.Testing;
namespace Tarnwick.Engine.Tests;

/// <summary>A component that writes every step it receives into a shared journal.</summary>
public class Recorder : Component
{
    public static List<string> Journal { get; } = new();
    /// <summary>
    /// Read at each note, so a change affects later entries only.
    /// </summary>
    public string Tag = "r";

    void Note(string step) => Journal.Add(Tag + "." + step);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
