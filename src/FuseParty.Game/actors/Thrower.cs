using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

/// <summary>
/// What the human and the computer throwers share: the bomb in hand, the catcher draw, the launch
/// along the throw arc, the flight and the arrival, and the knock-out report. Each kind adds only
/// what decides when it throws (<see cref="Player"/>'s press, <see cref="AI"/>'s hold timer) and how
/// it counts when knocked out.
/// </summary>
public abstract class Thrower : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    internal GameParts Handed => GameParts.Of(this);

    protected StageLoader? stageLoader;

    /// <summary>The play state, handed over by the stage builder that made this contestant.</summary>
    protected GameManager? gameManager;
    public int temp;
    public Ball? b;
    public Character? c;
    public Character? cTemp;
    public Animator? anim;
    public Transform? Target;
    public float firingAngle;
    public float gravity = 9.8f;
    public Transform? Projectile;
    protected Transform? myTransform;

    private CatcherDrawTask? _nextThrow;
    private TaskPool<ThrowFlight>? _flights;

    protected Thrower(float firingAngle) => this.firingAngle = firingAngle;

    public abstract int Order { get; }

    /// <summary>The human's retried draws are logged; the computer's are not.</summary>
    internal abstract bool LogsRetries { get; }

    public abstract void Tick();

    protected override void OnCreated()
    {
        myTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        _nextThrow = new CatcherDrawTask(this);
        _flights = new TaskPool<ThrowFlight>(() => new ThrowFlight(Arrive, this), 2);
    }

    protected override void OnShown() => anim?.Play("Idle");

    /// <summary>The stage builder hands its copies their partners as it makes them.</summary>
    internal void TakePartners(StageLoader stage, GameManager? game)
    {
        stageLoader = stage;
        gameManager = game;
    }

    protected override void OnBeforeFirstTick()
    {
        // A thrower made outside the stage builder finds its partners itself.
        stageLoader ??= Handed.Stage;
        gameManager ??= Handed.Game;
        c = SceneObject.GetComponentInParent<Character>();
    }

    protected sealed override void OnHidden()
    {
        var gm = gameManager ?? Handed.Game;
        CountOut(gm);
        if (c is not null)
        {
            c.isCarrying = false;
        }
        if (gm is { isGameplay: true } && c is not null)
        {
            stageLoader?.die.Add(c.currIndex);
            KnockedOutInPlay();
        }
    }

    /// <summary>The play state's count of this side, on every hiding, in play or not.</summary>
    protected abstract void CountOut(GameManager? gm);

    /// <summary>After the knock-out went on the round's list.</summary>
    protected virtual void KnockedOutInPlay() { }

    /// <summary>The bomb in hand leaves: play's flags cleared, the bomb's warning look reset, the draw started.</summary>
    protected void Throw(Ball bomb)
    {
        c!.isDone = false;
        bomb.isDone = false;
        if (bomb.longTimer >= 5)
        {
            bomb.anim?.Play("Idle");
        }
        StartTask(NextThrow());
    }

    public IEnumerator<FrameWait> NextThrow() =>
        // A draw still retrying keeps its instance; a second one in that moment gets a fresh task.
        (_nextThrow!.InUse ? new CatcherDrawTask(this) : _nextThrow).Begin(Projectile);

    internal StageLoader? Stage => stageLoader;

    /// <summary>The bomb in hand and the last aim, forgotten as they are when the thrower is made.</summary>
    internal virtual void ForgetEarlierStages()
    {
        b = null;
        temp = 0;
        cTemp = null;
        Target = null;
        Projectile = null;
    }

    /// <summary>Free, still in the round and not the thrower itself.</summary>
    internal virtual bool IsValidCatcher(int candidate)
    {
        var s = stageLoader!;
        return !s.holdusedPlayer[candidate].isCarrying && s.usedPlayer[candidate].ActiveInHierarchy && candidate != c!.currIndex;
    }

    /// <summary>Aims at candidate <see cref="temp"/>, reserves it, plays the throw and starts the flight.</summary>
    internal void Launch()
    {
        var s = stageLoader!;
        Target = s.usedPlayer[temp].Transform.GetChild(0).GetChild(0);
        cTemp = Target.SceneObject.Parent?.GetComponentInParent<Character>();
        cTemp!.isCarrying = true;
        cTemp.anim?.Play("Catch");
        PlayThrow();
        ThrowTrace.Throw(Handed, c!.currIndex, temp, this is Player, Projectile);
        StartFlight(SimulateProjectile());
    }

    /// <summary>The thrower's "Throw" and the throw sound; the two kinds play them in their own order.</summary>
    protected abstract void PlayThrow();

    protected void PlayThrowSound() => Handed.Audio.PlaySound(SFX.THROW);

    private IEnumerator<FrameWait> SimulateProjectile() =>
        _flights!.Rent().Begin(Projectile!, myTransform!, Target!, firingAngle, gravity, c, cTemp);

    /// <summary>
    /// The bomb owns the flight: a thrower knocked out by the round's other bomb while this one is in
    /// the air must not leave it hanging there, out of every contestant's reach.
    /// </summary>
    private void StartFlight(IEnumerator<FrameWait> flight)
    {
        var owner = (Component?)Projectile!.SceneObject.GetComponent<Ball>() ?? this;
        owner.StartTask(flight);
    }

    /// <summary>The arrival: the catcher may throw, its landing dust shows, and the bomb is out of this thrower's hand.</summary>
    private protected virtual void Arrive(ThrowFlight flight)
    {
        var catcher = flight.Catcher;
        if (catcher is not null)
        {
            catcher.isDone = true;
            catcher.dust?.SetActive(true);
        }
        ThrowTrace.Arrive(Handed, catcher, flight.Arc.Projectile);
        b = null;
    }
}
