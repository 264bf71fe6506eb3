namespace FuseParty.Host.Physics;

/// <summary>
/// Receives the contacts of the trigger volumes on the same scene object. Called from the physics
/// step: begins on the first tick two volumes overlap, continues on each later tick, ends on the first
/// tick they no longer do (or one of them is hidden).
/// </summary>
public interface IContactHandler
{
    void OnContactBegin(TriggerVolume other) { }
    void OnContactContinue(TriggerVolume other) { }
    void OnContactEnd(TriggerVolume other) { }
}
