using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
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

    /// <summary>The party seat whose button throws for this contestant, or -1 outside a party match.</summary>
    public int partySeat = -1;

    /// <summary>The floating "P1" to "P4" over a seated contestant; hidden otherwise.</summary>
    public WorldLabel? label;

    /// <summary>The cap takes the seat's colour, so colour and label both say whose contestant it is.</summary>
    public MeshRenderer? cap;
    public Material? capMaterial;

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
            pointerMat = PlayerThrow.PointerMaterial(this, 0);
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
            PartyManager.Instance?.HumanOut(partySeat);
            UIManager.Instance?.uiGame?.ShowKnockOut(partySeat);
        }
    }

    public int Order => GameFrameOrder.Humans;

    public void Tick()
    {
        if (GameManager.Instance is not { isGameplay: true } || !ThrowPressed())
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

    /// <summary>Takes a party seat: its button throws, its colour and label mark the contestant.</summary>
    public void TakeSeat(int seat)
    {
        partySeat = seat;
        var party = PartyManager.Instance;
        if (party is null)
        {
            return;
        }
        if (cap is not null)
        {
            capMaterial ??= cap.Material;
            cap.Material = party.CapMaterial(seat);
        }
        if (label is not null)
        {
            label.Text = PartyManager.SeatLabels[seat];
            label.Color = PartyManager.SeatColours[seat];
            label.SceneObject.SetActive(true);
        }
        pointerMat = PlayerThrow.PointerMaterial(this, 0);
        PlayerThrow.SetPointer(this, pointerMat, System.Numerics.Vector3.One);
    }

    public void LeaveSeat()
    {
        if (partySeat < 0)
        {
            return;
        }
        partySeat = -1;
        if (cap is not null && capMaterial is not null)
        {
            cap.Material = capMaterial;
        }
        label?.SceneObject.SetActive(false);
    }

    /// <summary>A seated contestant throws on its own player's button only; otherwise the tap throws.</summary>
    private bool ThrowPressed() => partySeat >= 0 && PartyManager.Instance is { inMatch: true } party
        ? party.SeatPressed(partySeat)
        : Scene.Input.TapPressed;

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
