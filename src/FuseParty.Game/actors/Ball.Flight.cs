using FuseParty.Game.Core;

namespace FuseParty.Game.Actors;

/// <summary>
/// The flights that carry the bomb: a throw (one at a time, the newest one has it) or a pipe shot.
/// A throw marks its catcher carrying at launch; if the bomb never gets there, the bomb lets it go.
/// </summary>
public sealed partial class Ball
{
    /// <summary>Counts showings, so a flight can tell that its bomb exploded and came back as a new round's bomb.</summary>
    public int ShowCount { get; private set; }

    /// <summary>
    /// Counts launches. A bomb still in the air can be thrown again by a contestant whose catch zone it
    /// reaches before it lands; the newest throw then has it, and the flight it left ends where it is.
    /// </summary>
    public int FlightCount { get; private set; }

    private bool _thrown;
    private Character? _thrownTo;
    private ThrowArc? _throwArc;
    private bool _shot;

    /// <summary>A throw or a pipe shot carries the bomb.</summary>
    public bool InFlight => _thrown || _shot;

    /// <summary>A throw by <paramref name="thrower"/> to <paramref name="catcher"/> takes the bomb; returns the throw's number.</summary>
    internal int TakeFlight(Character? catcher, Character? thrower, ThrowArc arc)
    {
        // Thrown on before it landed: the earlier catcher waits for nothing, and while it is marked
        // carrying no throw of this round could choose it.
        if (_thrownTo is { } waiting && waiting != catcher && waiting != thrower)
        {
            waiting.isCarrying = false;
        }
        _thrown = true;
        _thrownTo = catcher;
        _throwArc = arc;
        EndMoment();
        return ++FlightCount;
    }

    /// <summary>The throw that has the bomb arrived.</summary>
    internal void EndThrow()
    {
        _thrown = false;
        _thrownTo = null;
        _throwArc = null;
    }

    /// <summary>
    /// Game seconds left of the throw carrying this bomb to <paramref name="catcher"/> (0 or less in the
    /// frame it comes down); <see cref="float.MaxValue"/> when no throw carries it there.
    /// </summary>
    internal float SecondsLeftTo(Character catcher) =>
        _thrown && _thrownTo == catcher && _throwArc is { } arc && SceneObject.ActiveInHierarchy ? arc.flightDuration - arc.elapse_time : float.MaxValue;

    /// <summary>The pipe's shot of this bomb left (true) or landed or was called off (false).</summary>
    internal void SetPipeShot(bool flying) => _shot = flying;

    /// <summary>This bomb is shown and lies with <paramref name="holder"/>, or a throw is carrying it there.</summary>
    internal bool IsWith(Character holder) =>
        SceneObject.ActiveInHierarchy && (_thrownTo == holder || (!InFlight && c == holder));

    /// <summary>
    /// The shield took this bomb's blast: the holder stays in the round with empty hands, free to be
    /// thrown to again, or in a two-bomb round no throw could choose it until the round ends. A bomb
    /// that still lies with it, or is on its way to it, keeps it holding.
    /// </summary>
    private void ReleaseShieldedHolder(Character holder)
    {
        var bombs = Handed.Stage.bomb;
        if (bombs is not null)
        {
            for (var i = 0; i < bombs.Count; i++)
            {
                if (bombs[i].GetComponent<Ball>() is { } other && other != this && other.IsWith(holder))
                {
                    return;
                }
            }
        }
        holder.isCarrying = false;
        holder.isDone = false;
    }

    /// <summary>Hidden, the bomb is carried by nothing; blown up in the air, its catcher waits for nothing.</summary>
    private void LeaveFlight()
    {
        if (_thrownTo is { } waiting)
        {
            waiting.isCarrying = false;
        }
        EndThrow();
        _shot = false;
    }
}
