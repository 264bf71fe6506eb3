using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

#pragma warning disable IDE1006 // the game's own names

/// <summary>A computer thrower: holds the bomb for a random number of short steps, then throws it to a free contestant.</summary>
public sealed class AI : Component, IFrameTick, IThrower
{
    private StageLoader? stageLoader;
    public int temp;
    public Ball? b;
    public Character? c;
    public Character? cTemp;
    public Animator? anim;
    public float throwTimer;
    private float throwCounter = 30;
    public float timer;
    public Transform? Target;
    public float firingAngle = 45;
    public float gravity = 9.8f;
    public Transform? Projectile;
    private Transform? myTransform;

    private CatcherDrawTask? _nextThrow;
    private TaskPool<ThrowFlight>? _flights;

    protected override void OnCreated()
    {
        myTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        _nextThrow = new CatcherDrawTask(this);
        _flights = new TaskPool<ThrowFlight>(() => new ThrowFlight(Arrive), 2);
    }

    protected override void OnShown() => anim?.Play("Idle");

    protected override void OnBeforeFirstTick()
    {
        stageLoader = StageLoader.Instance;
        c = SceneObject.GetComponentInParent<Character>();
    }

    protected override void OnHidden()
    {
        var gm = GameManager.Instance;
        gm?.IncCurrScore();
        gm?.DecCurrAi();
        if (c is not null)
        {
            c.isCarrying = false;
        }
        if (gm is { isGameplay: true } && c is not null)
        {
            stageLoader?.die.Add(c.currIndex);
        }
    }

    public void RandomTimer() => timer = Scene.Random.Range(0f, 4f);

    public void ResetThrowTimer() => throwTimer = 3;

    public int Order => GameFrameOrder.Computers;

    public void Tick()
    {
        if (GameManager.Instance is not { isGameplay: true } || c is null)
        {
            return;
        }
        if (c.isCarrying && throwTimer <= timer && c.isDone)
        {
            if (b is { isDone: true })
            {
                c.isDone = false;
                if (b.longTimer >= 5)
                {
                    b.anim?.Play("Idle");
                }
                b.isDone = false;
                StartTask(NextThrow());
            }
        }
        else if (c.isCarrying && c.isDone && b is { isDone: true })
        {
            Timer();
        }
    }

    private void Timer()
    {
        if (throwCounter == 0)
        {
            throwTimer -= 1;
            throwCounter = 10;
        }
        else
        {
            throwCounter -= 1;
        }
    }

    public IEnumerator<FrameWait> NextThrow() =>
        // A draw still retrying keeps its instance; a second one in that moment gets a fresh task.
        (_nextThrow!.InUse ? new CatcherDrawTask(this) : _nextThrow).Begin(Projectile);

    private IEnumerator<FrameWait> SimulateProjectile() =>
        _flights!.Rent().Begin(Projectile!, myTransform!, Target!, firingAngle, gravity, c, cTemp);

    private void Arrive(ThrowFlight flight)
    {
        ThrowFlight.Deliver(flight);
        b = null;
    }

    StageLoader? IThrower.Stage => stageLoader;

    int IThrower.temp
    {
        get => temp;
        set => temp = value;
    }

    bool IThrower.LogsRetries => false;

    bool IThrower.IsValidCatcher(int candidate)
    {
        var s = stageLoader!;
        var other = s.holdusedPlayer[candidate];
        return !other.isCarrying && s.usedPlayer[candidate].ActiveInHierarchy && candidate != c!.currIndex && !other.isDone;
    }

    void IThrower.Launch()
    {
        var s = stageLoader!;
        Target = s.usedPlayer[temp].Transform.GetChild(0).GetChild(0);
        cTemp = Target.SceneObject.Parent?.GetComponentInParent<Character>();
        cTemp!.isCarrying = true;
        cTemp.anim?.Play("Catch");
        AudioManager.Instance?.PlaySound(SFX.THROW);
        anim?.Play("Throw");
        ThrowTrace.Throw(c!.currIndex, temp, false, Projectile);
        ThrowFlight.Start(this, Projectile!, SimulateProjectile());
    }
}
