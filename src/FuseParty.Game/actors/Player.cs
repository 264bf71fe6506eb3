using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Animation;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

#pragma warning disable IDE1006 // the game's own names

/// <summary>The human thrower: a tap throws the bomb in hand to a random free contestant.</summary>
public sealed class Player : Component, IFrameTick, IThrower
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

    private CatcherDrawTask? _nextThrow;
    private TaskPool<ThrowFlight>? _flights;

    protected override void OnCreated()
    {
        myTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        _nextThrow = new CatcherDrawTask(this);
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
        else if (pointer is not null)
        {
            // Before the first tick the pointer keeps the material its template gave it.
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
        if (GameManager.Instance is not { isGameplay: true } || !Scene.Input.TapPressed)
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

    public IEnumerator<FrameWait> NextThrow() =>
        // A draw still retrying keeps its instance; a second one in that moment gets a fresh task.
        (_nextThrow!.InUse ? new CatcherDrawTask(this) : _nextThrow).Begin(Projectile);

    private IEnumerator<FrameWait> SimulateProjectile() =>
        _flights!.Rent().Begin(Projectile!, myTransform!, Target!, firingAngle, gravity, c, cTemp);

    private void Arrive(ThrowFlight flight)
    {
        if (b is not null && b.longTimer == 1)
        {
            // The human's throw buys the last count a little extra.
            b.longTimer += 0.3f;
        }
        ThrowFlight.Deliver(flight);
        b = null;
    }

    StageLoader? IThrower.Stage => stageLoader;

    int IThrower.temp
    {
        get => temp;
        set => temp = value;
    }

    bool IThrower.LogsRetries => true;

    bool IThrower.IsValidCatcher(int candidate)
    {
        var s = stageLoader!;
        return !s.holdusedPlayer[candidate].isCarrying && s.usedPlayer[candidate].ActiveInHierarchy && candidate != c!.currIndex;
    }

    void IThrower.Launch()
    {
        var s = stageLoader!;
        Target = s.usedPlayer[temp].Transform.GetChild(0).GetChild(0);
        cTemp = Target.SceneObject.Parent?.GetComponentInParent<Character>();
        cTemp!.isCarrying = true;
        cTemp.anim?.Play("Catch");
        anim?.Play("Throw");
        AudioManager.Instance?.PlaySound(SFX.THROW);
        ThrowTrace.Throw(c!.currIndex, temp, true, Projectile);
        ThrowFlight.Start(this, Projectile!, SimulateProjectile());
    }
}
