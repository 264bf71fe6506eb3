namespace FuseParty.Host.Time;

/// <summary>
/// Decouples drawing from the game's steps. A window draws at its display's rate and hands every
/// drawn frame's elapsed time here; the game still steps frames of exactly one period of its target
/// rate, as many as have come due, so every timing counted in game frames stays what it is. What is
/// left over, as a share of a step, is how far the drawing is between the last two game frames.
/// The host measures the time; nothing here reads a clock.
/// </summary>
public sealed class GameStepPacer
{
    /// <summary>A stall (a dragged window, a slow load) counts as this long at most, so the game does not race to catch up.</summary>
    public const double MaxElapsed = 0.1;

    private double _accumulator;
    private bool _started;

    /// <summary>Length of one game frame at <paramref name="targetFrameRate"/> (60 where the game asks for none).</summary>
    public static float StepFor(int targetFrameRate) => 1f / (targetFrameRate > 0 ? targetFrameRate : 60);

    /// <summary>How far the drawing is from the last game frame toward the next, from 0 to 1.</summary>
    public float Blend { get; private set; }

    /// <summary>
    /// The game could not step (it waits for something outside): the time owed is let go, so it does
    /// not race through frames when it may step again, and the drawing rests on the last game frame.
    /// </summary>
    public void Hold()
    {
        _accumulator = 0;
        Blend = 1f;
    }

    /// <summary>
    /// Adds a drawn frame's elapsed real seconds and returns how many game frames are due now. The
    /// first call always steps once, so the first picture shows a stepped game.
    /// </summary>
    public int Advance(double elapsedSeconds, int targetFrameRate)
    {
        var step = 1.0 / (targetFrameRate > 0 ? targetFrameRate : 60);
        if (!_started)
        {
            _started = true;
            _accumulator = step;
        }
        else
        {
            _accumulator += Math.Clamp(elapsedSeconds, 0.0, MaxElapsed);
        }
        var due = 0;
        // The margin keeps drawn frames that add up to exactly one step from being left a rounding short.
        while (_accumulator + (step * 1e-6) >= step)
        {
            _accumulator -= step;
            due++;
        }
        _accumulator = Math.Max(_accumulator, 0.0);
        Blend = (float)Math.Clamp(_accumulator / step, 0.0, 1.0);
        return due;
    }
}
