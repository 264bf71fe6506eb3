using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Host.Animation;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

#pragma warning disable IDE1006 // the game's own names

/// <summary>The human thrower: a tap throws the bomb in hand to a random free contestant.</summary>
public sealed class Player : Component, IFrameTick
{
    private StageLoader? stageLoader;
    public int temp;
    public Ball? b;
    public Character? c;
    public Character? cTemp;
    public SceneObject? pointer;
    public Material? pointerMat;
    public Animator? anim;
    public Transform? Target;
    public float firingAngle = 60;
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

    protected override void OnBeforeFirstTick()
    {
        stageLoader = StageLoader.Instance;
        c = SceneObject.GetComponentInParent<Character>();
        pointerMat = pointer?.GetComponent<MeshRenderer>()?.Material;
    }

    protected override void OnShown()
    {
        anim?.Play("Idle");
        if (pointerMat is not null)
        {
            pointerMat = PlayerThrow.PointerMaterial(0);
            PlayerThrow.SetPointer(this, pointerMat, System.Numerics.Vector3.One);
        }
        if (pointer is not null)
        {
            pointer.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    protected override void OnHidden()
    {
        var gm = GameManager.Instance;
        gm?.DecCurrPlayer();
        if (c is not null)
        {
            c.isCarrying = false;
        }
        if (gm is { isGameplay: true } && c is not null)
        {
            stageLoader?.die.Add(c.currIndex);
        }
    }

    public void Tick()
    {
        if (GameManager.Instance is not { isGameplay: true } || !Scene.Input.PointerPressed)
        {
            return;
        }
        if (c is not { isCarrying: true, isDone: true } || b is not { isDone: true })
        {
            return;
        }
        c.isDone = false;
        b.isDone = false;
        if (b.longTimer >= 5)
        {
            b.anim?.Play("Idle");
        }
        StartTask(NextThrow());
    }

    public IEnumerator<FrameWait> NextThrow()
    {
        // A draw still retrying keeps its instance; a second one in that moment gets a fresh task.
        if (_nextThrow!.InUse)
        {
            return new NextThrowTask(this).Begin(Projectile);
        }
        return _nextThrow.Begin(Projectile);
    }

    private IEnumerator<FrameWait> SimulateProjectile() =>
        _flights!.Rent().Begin(Projectile!, myTransform!, Target!, firingAngle, gravity, cTemp);

    private void Arrive(ThrowFlight flight)
    {
        if (b is not null && b.longTimer == 1)
        {
            // The human's throw buys the last count a little extra.
            b.longTimer += 0.3f;
        }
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
        return !s.holdusedPlayer[candidate].isCarrying && s.usedPlayer[candidate].ActiveInHierarchy && candidate != c!.currIndex;
    }

    private void Launch()
    {
        var s = stageLoader!;
        Target = s.usedPlayer[temp].Transform.GetChild(0).GetChild(0);
        cTemp = Target.SceneObject.Parent?.GetComponentInParent<Character>();
        cTemp!.isCarrying = true;
        cTemp.anim?.Play("Catch");
        anim?.Play("Throw");
        AudioManager.Instance?.PlaySound(SFX.THROW);
        ThrowTrace.Throw(c!.currIndex, temp, true, Projectile);
        // The bomb owns its flight: a thrower knocked out by the round's other bomb while this one is in
        // the air must not leave it hanging there, out of every contestant's reach, for the rest of the round.
        var owner = (Component?)Projectile!.SceneObject.GetComponent<Ball>() ?? this;
        owner.StartTask(SimulateProjectile());
    }

    private sealed class NextThrowTask(Player owner) : ReusableTask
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
            Tamsa.Log(owner.temp);
            wait = FrameWait.ForSeconds(0.05f);
            return true;
        }
    }
}
