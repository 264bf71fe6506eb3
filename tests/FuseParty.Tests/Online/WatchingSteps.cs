using FuseParty.Game.Online;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>Steps the watcher tests share: watchers coming in, the next match, what the machines show.</summary>
internal static class WatchingSteps
{
    public static void JoinWatchers(OnlineMachines m, int first)
    {
        for (var i = first; i < m.Machines.Length; i++)
        {
            Assert.True(m.Watch(i), m.Describe());
        }
    }

    /// <summary>The host starts the next match from its match card; <paramref name="step"/> steps a turn (every machine's, unless told).</summary>
    public static void NextMatch(OnlineMachines m, Action<int>? step = null)
    {
        m.Use(0);
        if (ScreenFixture.Shown(m.Machines[0].Screens.Ui.UIPartyResult))
        {
            m.Machines[0].Screens.Press(m.Machines[0].Screens.Ui.uiPartyResult!.next!);
        }
        for (var t = 0; t < 200 && !m.Online(0).InOnlineMatch; t++)
        {
            if (step is null)
            {
                m.StepAll();
            }
            else
            {
                step(t);
            }
        }
        Assert.True(m.Online(0).InOnlineMatch, "the next match did not start within 200 turns");
    }

    public static bool AllShowResult(OnlineMachines m)
    {
        for (var i = 0; i < m.Machines.Length; i++)
        {
            if (!m.ShowsResult(i))
            {
                return false;
            }
        }
        return true;
    }

    public static List<OnlineNotice> Notices(OnlineParty o)
    {
        var all = new List<OnlineNotice>();
        while (o.TryTakeNotice(out var n))
        {
            all.Add(n);
        }
        return all;
    }
}
