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

    // A flight's frames are the fuses' frames, 30 to the game second.
    private const float EarlyPressSeconds = EARLY_PRESS_FRAMES / 30f;

    // Half a frame more: the flight's time left is a sum of frame steps, and must not lose its last frame to rounding.
    private const float EarlyPressSlack = 0.5f / 30f;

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
            if (left >= 0 && left <= EarlyPressSeconds + EarlyPressSlack)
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
