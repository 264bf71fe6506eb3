/*
 * Holds one integer, zero at first, that callers change directly.
 */
namespace FuseParty.Bench;

public sealed class StepCounter
{
    public int Count;
}
