using System.Globalization;

namespace FuseParty.Game.Online;

/// <summary>The first field two dumps disagree on: its frame, its name and each dump's value (null where a dump lacks the field).</summary>
public sealed record MatchDumpDifference(int Frame, string Field, string? ValueA, string? ValueB)
{
    /// <summary>The line printed for a person: "frame 120: bomb[2].shortTicks is 17 in A.txt and 16 in B.txt".</summary>
    public string Describe(string nameA, string nameB) =>
        "frame " + Frame.ToString(CultureInfo.InvariantCulture) + ": " + Field + " is " + Value(ValueA) + " in " + nameA
        + " and " + Value(ValueB) + " in " + nameB;

    private static string Value(string? value) => value ?? "absent";
}
