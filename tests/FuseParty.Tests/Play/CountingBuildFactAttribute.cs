using FuseParty.Host.Diagnostics;

namespace FuseParty.Tests.Play;

/// <summary>A test that needs the counting build (Debug): in a build without it every count is 0, and the test is skipped.</summary>
public sealed class CountingBuildFactAttribute : FactAttribute
{
    public CountingBuildFactAttribute()
    {
        if (!GlobalReads.Counted)
        {
            Skip = "needs the counting build (Debug)";
        }
    }
}
