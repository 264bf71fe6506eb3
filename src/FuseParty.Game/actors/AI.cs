using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

#pragma warning disable IDE1006 // the game's own names

/// <summary>A computer thrower: holds the bomb for a random number of short steps, then throws it to a free contestant.</summary>
public sealed class AI : Component, IFrameTick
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

    private NextThrowTask? _nextThrow;
    private TaskPool<ThrowFlight>? _flights;

    protected override void OnCreated()
    {
        myTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        _nextThrow = new NextThrowTask(this);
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
        _nextThrow!.InUse ? new NextThrowTask(this).Begin(Projectile) : _nextThrow.Begin(Projectile);

    private IEnumerator<FrameWait> SimulateProjectile() =>
        _flights!.Rent().Begin(Projectile!, myTransform!, Target!, firingAngle, gravity, cTemp);

    private void Arrive(ThrowFlight flight)
    {
        var catcher = flight.Catcher;
        if (catcher is not null)
        {
            catcher.isDone = true;
            catcher.dust?.SetActive(true);
        }
        ThrowTrace.Arrive(catcher, flight.Arc.Projectile);
        b = null;
    }

    private bool Valid(int candidate)
    {
        var s = stageLoader!;
        var other = s.holdusedPlayer[candidate];
        return !other.isCarrying && s.usedPlayer[candidate].ActiveInHierarchy && candidate != c!.currIndex && !other.isDone;
    }

    private void Launch()
    {
        var s = stageLoader!;
        Target = s.usedPlayer[temp].Transform.GetChild(0).GetChild(0);
        cTemp = Target.SceneObject.Parent?.GetComponentInParent<Character>();
        cTemp!.isCarrying = true;
        cTemp.anim?.Play("Catch");
        AudioManager.Instance?.PlaySound(SFX.THROW);
        anim?.Play("Throw");
        ThrowTrace.Throw(c!.currIndex, temp, false, Projectile);
        // The bomb owns its flight: a thrower knocked out by the round's other bomb while this one is in
        // the air must not leave it hanging there, out of every contestant's reach, for the rest of the round.
        var owner = (Component?)Projectile!.SceneObject.GetComponent<Ball>() ?? this;
        owner.StartTask(SimulateProjectile());
    }

    private sealed class NextThrowTask(AI owner) : ReusableTask
    {
        private Ball? _ball;
        private int _ballShowing;

        public IEnumerator<FrameWait> Begin(Transform? projectile)
        {
            _ball = projectile?.SceneObject.GetComponent<Ball>();
            _ballShowing = _ball?.ShowCount ?? 0;
            return Begin();
        }

        protected override bool Step(ref int step, out FrameWait wait)
        {
            var s = owner.stageLoader!;
            if (_ball is not null && (_ball.ShowCount != _ballShowing || !_ball.SceneObject.ActiveInHierarchy))
            {
                // The bomb blew up while the draws went on (a shielded holder stays in the stage) and may
                // already be the next round's bomb at the pipe: it is no longer this thrower's to throw.
                wait = default;
                return false;
            }
            if (step == 0)
            {
                owner.temp = owner.Scene.Random.Range(0, s.usedPlayer.Count);
                step = 1;
            }
            if (owner.Valid(owner.temp))
            {
                owner.Launch();
                wait = default;
                return false;
            }
            owner.temp = owner.Scene.Random.Range(0, s.usedPlayer.Count);
            wait = FrameWait.ForSeconds(0.05f);
            return true;
        }
    }
}
