using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>The human thrower: a tap throws the bomb in hand to a random free contestant.</summary>
public sealed partial class Player : Thrower
{
    public SceneObject? pointer;
    public Material? pointerMat;

    /// <summary>The party seat whose button throws for this contestant, or -1 outside a party match.</summary>
    public int partySeat = -1;

    /// <summary>The floating "P1" to "P4" over a seated contestant; hidden otherwise.</summary>
    public WorldLabel? label;

    /// <summary>The cap takes the seat's colour, so colour and label both say whose contestant it is.</summary>
    public MeshRenderer? cap;
    public Material? capMaterial;

    /// <summary>The torso and arms, which take a shade of the seat's colour: seats differ by more than a ring and a label.</summary>
    public MeshRenderer?[] shirt = new MeshRenderer?[3];
    public Material? shirtMaterial;

    public Player()
        : base(firingAngle: 60)
    {
    }

    public override int Order => GameFrameOrder.Humans;

    internal override bool LogsRetries => true;

    protected override void OnBeforeFirstTick()
    {
        base.OnBeforeFirstTick();
        pointerMat = pointer?.GetComponent<MeshRenderer>()?.Material;
    }

    protected override void OnShown()
    {
        base.OnShown();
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

    protected override void CountOut(GameManager? gm) => gm?.DecCurrPlayer();

    protected override void KnockedOutInPlay()
    {
        Handed.Party.HumanOut(partySeat);
        Handed.Ui.uiGame?.ShowKnockOut(partySeat);
    }

    public override void Tick()
    {
        if (gameManager is not { isGameplay: true })
        {
            return;
        }
        var pressed = ThrowPressed();
        if (c is not { isCarrying: true, isDone: true } || b is not { isDone: true })
        {
            KeepEarlyPress(pressed);
            return;
        }
        if (pressed || EarlyPressLanded(b))
        {
            ForgetEarlyPress();
            Throw(b);
        }
    }

    /// <summary>Takes a party seat: its button throws, its colour and label mark the contestant.</summary>
    public void TakeSeat(int seat)
    {
        partySeat = seat;
        var party = Handed.Party;
        if (party is null)
        {
            return;
        }
        if (cap is not null)
        {
            capMaterial ??= cap.Material;
            cap.Material = party.CapMaterial(seat);
        }
        for (var i = 0; i < shirt.Length; i++)
        {
            if (shirt[i] is { } part)
            {
                shirtMaterial ??= part.Material;
                part.Material = party.ShirtMaterial(seat);
            }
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
        for (var i = 0; i < shirt.Length; i++)
        {
            if (shirt[i] is { } part && shirtMaterial is not null)
            {
                part.Material = shirtMaterial;
            }
        }
        label?.SceneObject.SetActive(false);
    }

    /// <summary>A seated contestant throws on its own player's button only; otherwise the tap throws.</summary>
    private bool ThrowPressed() => partySeat >= 0 && Handed.Party is { inMatch: true } party
        ? party.SeatPressed(partySeat)
        : ControlKeys.ThrowTapped(Scene.Input, Handed.Options);

    protected override void PlayThrow()
    {
        anim?.Play("Throw");
        PlayThrowSound();
    }

    private protected override void Arrive(ThrowFlight flight)
    {
        if (b is not null && b.longTimer == 1)
        {
            // The human's throw buys the last count a little extra.
            b.longTimer += 0.3f;
        }
        base.Arrive(flight);
    }
}
