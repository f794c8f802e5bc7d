/*
 * Keeps trigger callbacks in the order they arrive, so tests can compare whole sequences or tally
 * one phase.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Records the trigger calls it receives, as "Enter:Other" lines.</summary>
public sealed class TriggerRecorder : Behaviour
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// The added colon makes the whole phase word match: "Stay" counts "Stay:Walker".
    /// </summary>
    public int Count(string phase) => Calls.Count(c => c.StartsWith(phase + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("Enter:" + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Calls.Add("Stay:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Calls.Add("Exit:" + other.Name);
}
