/*
 * Sets the position from the game clock, not from the previous frame, so no error builds up.
 */
using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Bench;

/// <summary>Moves its object back and forth every frame.</summary>
public sealed class Mover : Component, IFrameTick
{
    public float Phase;
    public Vector3 Lane;

    public int Order => 0;

    public void Tick()
    {
        // One sweep takes one game second; a Phase of 0.25 starts at +2 on x.
        var t = (float)Scene.Clock.GameTime + Phase;
        Transform.Position = Lane + new Vector3(MathF.Sin(t * MathF.Tau) * 2f, 0, 0);
    }
}
