namespace FuseParty.Host.Scene;

/// <summary>Called once per fixed physics step while the component is shown, before contacts are reported.</summary>
public interface IPhysicsStep
{
    void PhysicsStep();
}
