using FuseParty.Game.Actors;
using FuseParty.Game.Assets;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Core;

/// <summary>The round controller: rounds repeat with the contestants left until one side is empty.</summary>
public sealed partial class StageLoader
{
    private WinTask? _win;
    private TaskHandle _winRun;

    /// <summary>The stage is over and its result screen is on its way (the second of confetti).</summary>
    public bool ResultPending => _winRun.IsRunning;

    public void StartGame()
    {
        Replays.Begin(ReplayKind.NextStage, gameManager!.level, gameManager.extraHealth, CarriedState());
        Handed.Ui.SetUIState(UISTATE.GAMEPLAY);
        LoadStage();
        SetRound();
    }

    public void SetRound()
    {
        KillPeople();
        SetIndexCharacter();
        SetBombRound();
        SetWhoHoldBomb();
        TraceRound();
        if (Handed.Party is { inMatch: true } party)
        {
            party.OnRound();
        }
        // A hand-out cut short by the end of its round would leave the pipe aimed at its second shot.
        tP!.CancelHandOut();
        tP.TunnelPipeShoot();
    }

    /// <summary>Takes the round's knock-outs out of the lists, the larger index first so the second removal still hits.</summary>
    public void KillPeople()
    {
        if (die.Count == 2)
        {
            var a = die[0];
            var b = die[1];
            if (a > b)
            {
                usedPlayer.RemoveAt(a);
                usedPlayer.RemoveAt(b);
            }
            else
            {
                usedPlayer.RemoveAt(b);
                usedPlayer.RemoveAt(a);
            }
        }
        else if (die.Count == 1)
        {
            usedPlayer.RemoveAt(die[0]);
        }
        die.Clear();
        holdusedPlayer.Clear();
    }

    public void SetBombRound()
    {
        var n = usedPlayer.Count;
        bombTimer = n >= 10 ? 12 : n >= 5 ? 10 : 8;

        var first = bomb[currBomb];
        var ball = first.GetComponent<Ball>()!;
        ball.longTimer = bombTimer;
        ball.isAllow = true;
        // Back from its last explosion the bomb is still marked held; at the pipe it is nobody's until
        // the pipe marks it, or its short fuse would burn through the hand-out once the countdown ends.
        ball.isDone = false;
        first.Transform.Position = tP!.myTransform!.Position;
        first.SetActive(true);

        if (n >= 5)
        {
            var second = bomb[currBomb - 1];
            var secondBall = second.GetComponent<Ball>()!;
            secondBall.longTimer = bombTimer;
            secondBall.isAllow = false;
            secondBall.isDone = false;
            second.Transform.Position = tP.myTransform.Position;
            second.SetActive(true);
            totalBomb = 2;
        }
        else
        {
            totalBomb = 1;
        }
        gameManager!.bomb = ball;
    }

    /// <summary>Draws the receivers; in a two-bomb round a clash moves the second half the list away.</summary>
    public void SetWhoHoldBomb()
    {
        var n = usedPlayer.Count;
        currHoldBomb[0] = Scene.Random.Range(0, n);
        if (totalBomb == 2)
        {
            currHoldBomb[1] = SecondReceiver(currHoldBomb[0], Scene.Random.Range(0, n), n);
        }
    }

    /// <summary>
    /// The second receiver of a two-bomb round for a draw of <paramref name="drawn"/> among
    /// <paramref name="n"/> contestants. A two-bomb round has at least five, so one move half the list
    /// away always ends the clash; the wrap keeps it inside the list.
    /// </summary>
    public static int SecondReceiver(int first, int drawn, int n)
    {
        if (drawn != first)
        {
            return drawn;
        }
        var second = first + (n / 2);
        return second >= n ? second - n : second;
    }

    /// <summary>
    /// <paramref name="contestant"/> belongs to the round being played: the round's list holds it at its
    /// index. One knocked out in this round still does, until the next round takes it off.
    /// </summary>
    public bool InRound(Character contestant)
    {
        var i = contestant.currIndex;
        return i >= 0 && i < holdusedPlayer.Count && ReferenceEquals(holdusedPlayer[i], contestant);
    }

    public void Explode()
    {
        if (totalBomb != 0)
        {
            return;
        }
        gameManager!.isGameplay = false;
        RoundClear();
    }

    public void RoundClear()
    {
        gameManager!.isGameplay = false;
        if (RoundGoesOn())
        {
            SetRound();
            return;
        }
        if (!Scene.Display.ReducedMotion)
        {
            Handed.Resources.confetti?.SetActive(true);
        }
        _win ??= new WinTask(this);
        if (!_win.InUse)
        {
            _winRun = StartTask(_win.Begin());
        }
    }

    public void BackToMainMenu()
    {
        Handed.Ui.UITimer?.SetActive(false);
        foreach (var c in usedPlayer)
        {
            c.SetActive(false);
        }
        bomb[currBomb].SetActive(false);
        bomb[currBomb - 1].SetActive(false);
        // A hand-out still on its way would start play over the main menu when it lands.
        tP?.CancelHandOut();
        // A result still on its way would rate the stage just left, counting the contestants hidden
        // here as knocked out, and come up over the main menu.
        Scene.Tasks.Stop(_winRun);
        Handed.Party.Abandon();
        LeaveSeats();
        ResetCharacter();
        Replays.End(string.Empty);
    }

    private void TraceRound()
    {
        var trace = gameManager?.Trace;
        if (trace is null)
        {
            return;
        }
        trace.Begin("round").Add("n", usedPlayer.Count).Add("bombs", totalBomb).Add("fuse", bombTimer)
            .Add("receivers", currHoldBomb.AsSpan(0, totalBomb)).End();
    }

    /// <summary>One second of game time after a stage's last explosion, then the result screen.</summary>
    private sealed class WinTask(StageLoader owner) : ReusableTask
    {
        protected override bool Step(ref int step, out FrameWait wait)
        {
            if (step == 0)
            {
                step = 1;
                wait = FrameWait.ForSeconds(1f);
                return true;
            }
            // The result is rated and the contestants cleared away with play off, whatever turned it on
            // in the last second.
            if (owner.gameManager is { } gm)
            {
                gm.isGameplay = false;
            }
            // A watched replay ends on its own card: no rating, no stars saved, no result screen.
            if (owner.Handed.Ui.replayWatch is { Watching: true } watch)
            {
                watch.StageOver();
                wait = default;
                return false;
            }
            if (owner.Handed.Party is { inMatch: true } party)
            {
                party.MatchOver();
                owner.LeaveSeats();
            }
            else
            {
                owner.Handed.Ui.SetUIState(UISTATE.RESULT);
            }
            owner.ResetCharacter();
            wait = default;
            return false;
        }
    }
}
