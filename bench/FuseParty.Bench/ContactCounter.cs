/*
 * Plain running totals that sinks sharing one instance add to.
 */
namespace FuseParty.Bench;

public sealed class ContactCounter
{
    public long Begins;
    public long Continues;
    public long Ends;
}
