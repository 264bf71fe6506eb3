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
    private bool _momentRunning;
    private int _momentFrames;
    private Character? _momentHolder;

    // Longer fuses: the person's held ticks, counted in threes; the third stands still.
    private int _slowPhase;

    /// <summary>Frames left of the moment to throw a spent bomb on, 0 when none runs.</summary>
    public int MomentLeft => _momentRunning ? MOMENT_FRAMES - _momentFrames : 0;

    private bool HeldByPerson => isDone && c is { isPlayer: true };

    private bool Assisted(Assists assist) => gameManager is { } gm && gm.Assisted(assist);

    /// <summary>A new showing is a new bomb to the assists: it may come down spent and give its moment again.</summary>
    private void ForgetAssists()
    {
        _spentInFlight = false;
        _momentUsed = false;
        _momentRunning = false;
        _momentFrames = 0;
        _momentHolder = null;
        _slowPhase = 0;
    }

    /// <summary>
    /// First in every fuse tick: the moment counts down once the bomb has come down, since nobody can
    /// throw a bomb still in the air (a catch zone marks it held a few frames before it lands).
    /// </summary>
    private void StepMoment()
    {
        if (!_momentRunning || InFlight)
        {
            return;
        }
        if (!isDone || c is not { isDone: true })
        {
            // Thrown on: the thrower has let go, though the bomb may still lie in its catch zone
            // for the frames the draw of a catcher takes.
            _momentRunning = false;
            return;
        }
        // The frames counted are those a press can throw in: this one's press comes after the fuses.
        if (_momentFrames == MOMENT_FRAMES)
        {
            _momentRunning = false;
            isExplode = true;
            return;
        }
        _momentFrames += 1;
    }

    /// <summary>A throw takes the bomb: a moment running ends with it.</summary>
    private void EndMoment() => _momentRunning = false;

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
    /// gets a moment to throw it on first, once per bomb; computers keep the plain rule. Thrown on, the
    /// bomb leaves its thrower's catch zone without arming there, and arms at its next catcher: the
    /// first body it enters makes that one its holder.
    /// </summary>
    private bool MomentHoldsOff()
    {
        if (_momentRunning)
        {
            return true;
        }
        if (_momentUsed)
        {
            return c == _momentHolder && c is { isDone: false };
        }
        if (!_spentInFlight || c is not { isPlayer: true } || !Assisted(Assists.MomentToThrow))
        {
            return false;
        }
        _momentUsed = true;
        _momentHolder = c;
        _momentRunning = true;
        _momentFrames = 0;
        return true;
    }
}
