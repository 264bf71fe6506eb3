/*
 * Turns a time into a pose by finding the two keys around it and blending them linearly. Evaluate
 * wraps or clamps the time first, and ToPose turns the blended Euler degrees into a quaternion.
 * Keys must come in ascending time order, since the search relies on it and the last key sets the
 * length.
 */
using System.Numerics;

namespace FuseParty.Host.Animation;

/// <summary>A small keyframed clip, linear between keys. Data only: content builds these.</summary>
public sealed class AnimationClip
{
    private readonly PoseKey[] _keys;

    public AnimationClip(bool loop, params PoseKey[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A clip needs at least one key.", nameof(keys));
        }
        Loop = loop;
        _keys = keys;
        Length = keys[^1].Time;
    }

    public bool Loop { get; }
    public float Length { get; }

    public static AnimationClip Still { get; } = new(false, new PoseKey(0, Vector3.Zero, Vector3.Zero));

    public Pose Evaluate(float time)
    {
        if (Length > 0)
        {
            // With a length of 2, time 5 wraps to 1 when looping and otherwise holds at 2; a zero
            // length skips this, as % 0 gives NaN.
            time = Loop ? time % Length : MathF.Min(time, Length);
        }
        var next = 0;
        while (next < _keys.Length && _keys[next].Time < time)
        {
            next++;
        }
        if (next == 0)
        {
            return ToPose(_keys[0]);
        }
        if (next == _keys.Length)
        {
            return ToPose(_keys[^1]);
        }
        var a = _keys[next - 1];
        var b = _keys[next];
        // Here a.Time < time <= b.Time: keys at 1 and 3 with time 1.5 give t = 0.25.
        var t = (time - a.Time) / MathF.Max(b.Time - a.Time, 1e-6f);
        // Angles blend before conversion, so keys at 0 and 360 degrees make a full turn.
        return ToPose(new PoseKey(
            time,
            Vector3.Lerp(a.Offset, b.Offset, t),
            Vector3.Lerp(a.EulerDegrees, b.EulerDegrees, t),
            a.Scale + ((b.Scale - a.Scale) * t),
            a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    private static Pose ToPose(in PoseKey key)
    {
        const float toRadians = MathF.PI / 180f;
        var e = key.EulerDegrees * toRadians;
        return new Pose(key.Offset, Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z), key.Scale, key.Alpha);
    }
}
