/*
 * Selects the test that decides when a waiting task steps again.
 */
namespace FuseParty.Host.Tasks;

public enum WaitKind
{
    /// <summary>
    /// Must stay zero, because FrameWait.NextFrame is default.
    /// </summary>
    NextFrame,
    NextPhysicsTick,
    Seconds,
    Task,
}
