/*
 * Logs lifecycle notifications in the order they arrive, so a test can compare the sequence across
 * several objects. Recorders differ only by label and write to one list, which belongs to the
 * current engine context.
 */
using Engine;

namespace Pavrin.Engine.Tests;

/// <summary>Writes every notification it gets into a journal shared by the recorders of the engine context
/// (one per test), as "name:Notification".</summary>
public class Recorder : Component
{
    /// <summary>
    /// Looked up on each access, so after a switch of context the entries go to that context's
    /// journal.
    /// </summary>
    public static List<string> journal => EngineContext.current.Service<Journal>();

    public sealed class Journal : List<string> { }
    public string label = "R";
    public Action<Recorder>? onUpdate;

    void Note(string what) => journal.Add(label + ":" + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        Note("Update");
        // Runs after the note, so whatever the callback triggers is logged behind this "Update".
        onUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
    protected internal override void OnApplicationFocus(bool focus) => Note("Focus " + focus);
    protected internal override void OnTransformChildrenChanged() => Note("ChildrenChanged");
}
