using FuseParty.Game.Core;

namespace FuseParty.Game.Actors;

/// <summary>
/// What the assists change in the fuses, and only while one is on: every check starts from the
/// stage's assists, so with none the fuses count exactly as they always did.
/// </summary>
public sealed partial class Ball
{
    /// <summary>The frames a person is given to throw on a bomb that came down spent.</summary>
    public const int MOMENT_FRAMES = 15;

    // The long fuse ran out while nobody held the bomb: it came down spent.
    private bool _spentInFlight;

    // Each bomb gives its moment once: thrown on, it goes off at its next catcher, a person or not.
    private bool _momentUsed;
    private int _momentLeft;

    // Longer fuses: the person's held ticks, counted in threes; the third stands still.
    private int _slowPhase;

    /// <summary>Frames left of the moment to throw a spent bomb on, 0 when none runs.</summary>
    public int MomentLeft => _momentLeft;

    private bool HeldByPerson => isDone && c is { isPlayer: true };

    private bool Assisted(Assists assist) => gameManager is { } gm && gm.Assisted(assist);

    /// <summary>A new showing is a new bomb to the assists: it may come down spent and give its moment again.</summary>
    private void ForgetAssists()
    {
        _spentInFlight = false;
        _momentUsed = false;
        _momentLeft = 0;
        _slowPhase = 0;
    }

    /// <summary>First in every fuse tick: the moment runs out while the bomb is held, and ends at a throw.</summary>
    private void StepMoment()
    {
        if (_momentLeft == 0)
        {
            return;
        }
        if (!isDone)
        {
            _momentLeft = 0;
            return;
        }
        _momentLeft -= 1;
        if (_momentLeft == 0)
        {
            isExplode = true;
        }
    }

    /// <summary>True on the third of every three ticks a person holds the bomb with longer fuses on.</summary>
    private bool StandsStill()
    {
        if (!HeldByPerson || !Assisted(Assists.LongerFuses))
        {
            _slowPhase = 0;
            return false;
        }
        _slowPhase += 1;
        if (_slowPhase < 3)
        {
            return false;
        }
        _slowPhase = 0;
        return true;
    }

    /// <summary>The long fuse takes its last count while the bomb is loose: the bomb comes down spent.</summary>
    private void NoteSpent()
    {
        if (longTimer <= 0 && !isDone)
        {
            _spentInFlight = true;
        }
    }

    /// <summary>
    /// The long fuse would arm the bomb at its holder: a person catching a bomb that came down spent
    /// gets a moment to throw it on first, once per bomb; computers keep the plain rule.
    /// </summary>
    private bool MomentHoldsOff()
    {
        if (_momentLeft > 0)
        {
            return true;
        }
        if (_momentUsed || !_spentInFlight || c is not { isPlayer: true } || !Assisted(Assists.MomentToThrow))
        {
            return false;
        }
        _momentUsed = true;
        _momentLeft = MOMENT_FRAMES;
        return true;
    }
}
