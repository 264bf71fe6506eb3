using FuseParty.Game.Core;

namespace FuseParty.Game.Actors;

/// <summary>
/// The early press assist: a press in the last frames of a throw's flight to this contestant is kept
/// and throws the bomb on as soon as it is held, as if it had come the moment the bomb landed.
/// </summary>
public sealed partial class Player
{
    /// <summary>How many of a flight's last frames an early press may come in.</summary>
    public const int EARLY_PRESS_FRAMES = 10;

    // A flight's frames are the fuses' frames, 30 to the game second: the frames that still move the
    // bomb, then the frame it comes down in (its time used up, the bomb not yet in hand).
    private const float FramesPerSecond = 30f;

    /// <summary>Frames of a flight still to come, counting the landing's own: 1 in that frame.</summary>
    private static int FramesLeft(float secondsLeft) =>
        secondsLeft <= 0 ? 1 : (int)MathF.Ceiling((secondsLeft * FramesPerSecond) - 0.001f) + 1;

    private Ball? _earlyBomb;
    private int _earlyFlight;
    private int _earlyShowing;

    /// <summary>Not holding: a press now waits for a bomb about to land here; a kept one is let go once its flight went elsewhere.</summary>
    private void KeepEarlyPress(bool pressed)
    {
        if (_earlyBomb is { } kept && (kept.FlightCount != _earlyFlight || kept.ShowCount != _earlyShowing || !kept.SceneObject.ActiveInHierarchy))
        {
            ForgetEarlyPress();
        }
        if (!pressed || c is null || gameManager is null || !gameManager.Assisted(Assists.EarlyPress) || stageLoader is null)
        {
            return;
        }
        var bombs = stageLoader.bomb;
        for (var i = 0; i < bombs.Count; i++)
        {
            if (bombs[i].GetComponent<Ball>() is not { } ball)
            {
                continue;
            }
            var left = ball.SecondsLeftTo(c);
            if (left < float.MaxValue && FramesLeft(left) <= EARLY_PRESS_FRAMES)
            {
                _earlyBomb = ball;
                _earlyFlight = ball.FlightCount;
                _earlyShowing = ball.ShowCount;
                return;
            }
        }
    }

    /// <summary>The bomb now held is the one a kept press was made for, still on the flight it was made in.</summary>
    private bool EarlyPressLanded(Ball held) =>
        _earlyBomb == held && held.FlightCount == _earlyFlight && held.ShowCount == _earlyShowing;

    private void ForgetEarlyPress() => _earlyBomb = null;

    internal override void ForgetEarlierStages()
    {
        base.ForgetEarlierStages();
        ForgetEarlyPress();
    }
}
