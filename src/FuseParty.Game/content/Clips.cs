/*
 * Keyframe animations for contestants, bombs, effects and the camera, built once and shared by
 * whatever plays them. Key takes a time in seconds and names just the channels that leave their
 * defaults, and the templates bind a clip to a state name through Animate. A clip whose first
 * argument is true repeats, so it has to end on the pose it began with; one with false plays
 * through once.
 */
using FuseParty.Host.Animation;
using static FuseParty.Game.Content.Build;

namespace FuseParty.Game.Content;

/// <summary>The procedural clips of contestants, bombs, effects and the camera.</summary>
internal static class Clips
{
    public static readonly AnimationClip CharacterIdle = new(true, Key(0), Key(0.6f, y: 0.06f), Key(1.2f));
    public static readonly AnimationClip CharacterCatch = new(false, Key(0), Key(0.12f, y: 0.35f, scale: 1.08f), Key(0.35f));
    public static readonly AnimationClip CharacterThrow = new(false, Key(0), Key(0.1f, pitch: 25, scale: 1.05f), Key(0.3f, pitch: -8), Key(0.45f));

    /// <summary>
    /// A yaw of 360 looks the same as 0, so the loop restarts without a jump; ending on 0 would
    /// spin the bomb back.
    /// </summary>
    public static readonly AnimationClip BombIdle = new(true, Key(0), Key(1f, yaw: 180), Key(2f, yaw: 360));
    public static readonly AnimationClip BombClose = new(true, Key(0), Key(0.25f, scale: 1.15f), Key(0.5f));
    /// <summary>
    /// Swells twice in 0.24 seconds, at 0.06 and 0.18, where BombClose swells once in 0.5.
    /// </summary>
    public static readonly AnimationClip BombFar = new(true, Key(0), Key(0.06f, scale: 1.3f, roll: 12), Key(0.12f, roll: -12), Key(0.18f, scale: 1.3f), Key(0.24f));

    public static readonly AnimationClip CameraIdle = new(true, Key(0), Key(3f, x: 0.4f, yaw: 1.5f), Key(6f));
    public static readonly AnimationClip CameraNoMotion = AnimationClip.Still;
    /// <summary>
    /// The sideways swings alternate and shrink (0.35, -0.3, 0.25, -0.2, 0.12), and the last key is
    /// at rest so the camera is not left displaced.
    /// </summary>
    public static readonly AnimationClip CameraShake = new(false,
        Key(0), Key(0.04f, x: 0.35f, y: 0.2f), Key(0.08f, x: -0.3f, y: -0.15f), Key(0.12f, x: 0.25f, y: 0.1f),
        Key(0.16f, x: -0.2f), Key(0.2f, x: 0.12f, y: -0.08f), Key(0.3f));

    /// <summary>
    /// Alpha reaches 0 on the last key, so nothing visible pops away when the effect is hidden.
    /// </summary>
    public static readonly AnimationClip Puff = new(false, Key(0, scale: 0.3f, alpha: 0.9f), Key(0.6f, y: 0.8f, scale: 1.6f, alpha: 0.4f), Key(1.4f, y: 1.5f, scale: 2.2f, alpha: 0f));
    public static readonly AnimationClip Blast = new(false, Key(0, scale: 0.2f), Key(0.15f, scale: 2.2f), Key(0.5f, y: 0.6f, scale: 2.8f, alpha: 0.5f), Key(1.2f, y: 1.2f, scale: 3.2f, alpha: 0f));
    public static readonly AnimationClip Dust = new(false, Key(0, scale: 0.5f, alpha: 0.8f), Key(0.5f, y: 0.2f, scale: 1.5f, alpha: 0f));
    public static readonly AnimationClip ShieldPulse = new(true, Key(0, scale: 1f), Key(0.8f, scale: 1.08f, alpha: 0.8f), Key(1.6f, scale: 1f));
    public static readonly AnimationClip ConfettiFall = new(false, Key(0, y: 6f, scale: 0.2f), Key(0.3f, y: 5f, scale: 1f), Key(3.4f, y: -4f, yaw: 720, roll: 360));
    public static readonly AnimationClip SparkFlicker = new(true, Key(0, scale: 1f), Key(0.08f, scale: 1.6f), Key(0.16f, scale: 0.8f), Key(0.24f));
}
