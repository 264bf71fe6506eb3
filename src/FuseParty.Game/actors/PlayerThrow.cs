/*
 * Drives the human's catch zone from trigger contacts, in the order begin, continue, end. Begin
 * hands the touching bomb's transform to the Player and lights the pointer; continue sets the
 * flags that Player.Tick reads before it lets a press throw; end puts the pointer back. The two
 * static helpers are shared with Player, which uses them when it is shown or takes a seat.
 */
using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Host.Physics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>The human's catch zone: marks the bomb held and lights the pointer while a bomb touches it.</summary>
public sealed class PlayerThrow : Component, IContactHandler
{
    private static readonly System.Numerics.Vector3 LitScale = new(1.5f, 1.5f, 1.5f);

    public Player? p;
    public Character? c;
    private BallLookup _touched;

    protected override void OnBeforeFirstTick()
    {
        p = SceneObject.GetComponentInParent<Player>();
        c = SceneObject.Parent?.GetComponentInParent<Character>();
    }

    public void OnContactBegin(TriggerVolume other)
    {
        if (other.Tag != Ball.TAG || p is null)
        {
            return;
        }
        p.Projectile = other.Transform;
        p.pointerMat = PointerMaterial(p, 1);
        SetPointer(p, p.pointerMat, LitScale);
    }

    /// <summary>
    /// Contact alone does not allow a throw: Player.Tick also needs the contestant's isDone, which
    /// is set when a bomb's flight or pipe shot lands, not here.
    /// </summary>
    public void OnContactContinue(TriggerVolume other)
    {
        var ball = _touched.Of(other);
        if (ball is null || p is null || c is null)
        {
            return;
        }
        p.b = ball;
        ball.isDone = true;
        // Marks the contestant as occupied, so IsValidCatcher refuses it as a target for other
        // throws.
        c.isCarrying = true;
    }

    public void OnContactEnd(TriggerVolume other)
    {
        if (other.Tag != Ball.TAG || p is null)
        {
            return;
        }
        // Only the look goes back. Projectile and b stay set, because a launch still reads
        // Projectile.
        p.pointerMat = PointerMaterial(p, 0);
        SetPointer(p, p.pointerMat, System.Numerics.Vector3.One);
    }

    /// <summary>The pointer's look: slot 1 is lit by a bomb in reach. A party seat has its own colour.</summary>
    internal static Material? PointerMaterial(Player player, int slot) =>
        player.partySeat >= 0 && player.Handed.Party is { } party
            ? party.PointerMaterial(player.partySeat, slot == 1)
            : player.Handed.Resources.pointerMaterial[slot];

    internal static void SetPointer(Player player, Material? material, System.Numerics.Vector3 scale)
    {
        if (player.pointer is null)
        {
            return;
        }
        var renderer = player.pointer.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Material = material;
        }
        // The scale is applied even when the pointer has no renderer.
        player.pointer.Transform.LocalScale = scale;
    }
}
