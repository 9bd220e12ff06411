/*
 * Writes a line to a log for each engine callback it receives and can hand control to a test in
 * the middle of an update or a contact.
 */
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Tests.Engine;

/// <summary>Records what the engine calls on it, in order, with the frame it happened in.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Entries look like "start@2" or "enter target@3", so tests can compare the whole list in
    /// order.
    /// </summary>
    public List<string> Log = new();

    public Action<Probe>? OnUpdate;
    public Action<Probe, Collider>? OnEnter;

    protected override void Start()
    {
        Log.Add($"start@{Time.FrameCount}");
    }

    protected override void Update()
    {
        Log.Add($"update@{Time.FrameCount}");
        // Runs after the entry is written, so whatever the test does here is logged behind the
        // update that caused it. The contact callback below keeps the same order.
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Log.Add($"enter {other.GameObject.Name}@{Time.FrameCount}");
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(Collider other) => Log.Add($"exit {other.GameObject.Name}@{Time.FrameCount}");

    protected internal override void OnAnimationEvent(string function, int argument) => Log.Add($"{function}({argument})@{Time.FrameCount}");
}
