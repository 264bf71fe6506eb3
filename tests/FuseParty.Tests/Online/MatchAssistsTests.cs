/*
 * Plays one online match between two simulated machines whose assists were set differently, then
 * compares the assists in force and the play lines of both.
 */
using FuseParty.Game.Core;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>An online match is played with the host's assists on every machine, whatever each machine's own options say.</summary>
public sealed class MatchAssistsTests
{
    [Theory]
    [InlineData(Assists.All, Assists.None)]
    [InlineData(Assists.None, Assists.All)]
    [InlineData(Assists.MomentToThrow | Assists.EarlyPress, Assists.LongerFuses)]
    public void EveryMachinePlaysTheHostsAssistsAndTheSameMatch(Assists host, Assists joiner)
    {
        using var m = new OnlineMachines(2);
        Choose(m, 0, host);
        Choose(m, 1, joiner);
        m.Gather([1, 1], ai: 3, wins: 1);
        m.Start();
        // ActiveAssists is read only once both machines have reached match frame 2.
        m.RunUntil(() => m.Online(0).MatchFrame >= 2 && m.Online(1).MatchFrame >= 2, 400, "both machines in the match");

        for (var i = 0; i < 2; i++)
        {
            // GameManager.Instance is static, so machine i has to be put in use before it is read.
            m.Use(i);
            Assert.Equal(host, GameManager.Instance!.ActiveAssists);
        }
        m.RunToResults();
        Assert.Equal(m.PlayLines(0), m.PlayLines(1));
        Assert.False(m.Online(1).OutOfSync);
    }

    private static void Choose(OnlineMachines m, int machine, Assists assists)
    {
        m.Use(machine);
        foreach (var (assist, _) in OptionsManager.AssistKeys)
        {
            // Sets the assists that are off as well as those that are on, so no earlier choice
            // remains.
            OptionsManager.Instance!.SetAssist(assist, (assists & assist) != 0);
        }
    }
}
