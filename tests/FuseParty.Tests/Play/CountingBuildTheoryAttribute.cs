using FuseParty.Host.Diagnostics;

namespace FuseParty.Tests.Play;

/// <summary>A table of tests that needs the counting build (Debug), skipped without it.</summary>
public sealed class CountingBuildTheoryAttribute : TheoryAttribute
{
    public CountingBuildTheoryAttribute()
    {
        if (!GlobalReads.Counted)
        {
            Skip = "needs the counting build (Debug)";
        }
    }
}
