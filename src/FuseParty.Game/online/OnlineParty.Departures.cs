using FuseParty.Game.Core;
using FuseParty.Game.UI;

namespace FuseParty.Game.Online;

/// <summary>What a match does at the frame a machine's seats pass to the computer.</summary>
public sealed partial class OnlineParty
{
    /// <summary>
    /// Every machine reaches a drop frame at the same point of the match, so what happens here happens
    /// alike everywhere. A pause the machine made is lifted: nobody is left there to resume it. A match
    /// with at most one seat still played from a machine is over at once, that seat its winner, rather
    /// than played on by the computer to an ending that no longer decides anything.
    /// </summary>
    private void TakeDepartures(PartyManager party)
    {
        var left = 0;
        for (var m = 0; m < MaxMachines; m++)
        {
            if (_inMatch[m] && _dropFrame[m] == _frame)
            {
                left |= SeatMask(m);
            }
        }
        if (left == 0)
        {
            return;
        }
        var ui = UIManager.Instance;
        if (PausedBySeat >= 0 && (left & (1 << PausedBySeat)) != 0 && ui?.uiPause is { } pause && pause.SceneObject.ActiveInHierarchy)
        {
            Notice(OnlineNoticeKind.Resumed, PartyManager.SeatLabels[PausedBySeat] + " left: play goes on");
            PausedBySeat = -1;
            pause.ResumeNow();
        }
        if (party.HeldSeatsLeft(0) > 1 || StageLoader.Instance is not { ResultPending: false } stage)
        {
            return;
        }
        PausedBySeat = -1;
        ui?.UIPause?.SetActive(false);
        Scene.Clock.TimeScale = 1;
        stage.EndMatchNow(left);
    }
}
