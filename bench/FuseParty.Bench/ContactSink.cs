/*
 * Turns the contact callbacks on its object into increments on a counter; BenchScene swaps the
 * default for one shared by its sinks.
 */
using FuseParty.Host.Physics;
using FuseParty.Host.Scene;

namespace FuseParty.Bench;

/// <summary>Counts contacts on its object.</summary>
public sealed class ContactSink : Component, IContactHandler
{
    public ContactCounter Counter = new();

    public void OnContactBegin(TriggerVolume other) => Counter.Begins++;
    public void OnContactContinue(TriggerVolume other) => Counter.Continues++;
    public void OnContactEnd(TriggerVolume other) => Counter.Ends++;
}
