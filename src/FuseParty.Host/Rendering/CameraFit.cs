using System.Numerics;

namespace FuseParty.Host.Rendering;

/// <summary>
/// How a camera is fitted to a window's shape so that the points it frames stay in view with room
/// for what is drawn over the edges: a vertical field of view, a small tilt down (or up) about the
/// camera's own side axis, and a step back along its view. A window wider than tall zooms in, one
/// narrower than the framing needs steps back at the camera's own field of view, so the horizon never
/// comes into the picture from widening it.
/// </summary>
public readonly record struct CameraFit(float FieldOfViewDegrees, float Tilt, float Pullback)
{
    /// <summary>Share of the half-width a framed point may reach at the sides.</summary>
    public const float SideShare = 0.96f;

    /// <summary>Share of the half-height a framed point may reach above the centre: the top edge holds the in-play bar.</summary>
    public const float TopShare = 0.8f;

    /// <summary>Share of the half-height a framed point may reach below the centre: the bottom edge holds the banner.</summary>
    public const float BottomShare = 0.8f;

    /// <summary>The tilts tried, either way, in steps of a quarter degree.</summary>
    private const float MaxTiltDegrees = 12f;
    private const float TiltStepDegrees = 0.25f;

    /// <summary>A tilt is taken only where it frames tighter than this share of the untilted view's best: small gains are not worth a different angle.</summary>
    private const float TiltWorth = 0.98f;

    /// <summary>Nothing fitted: the camera's own field of view, its own angle, its own place.</summary>
    public static CameraFit None(float fieldOfViewDegrees) => new(fieldOfViewDegrees, 0f, 0f);

    /// <summary>
    /// The view drawn from a camera placed at <paramref name="world"/> (its forward axis its view): the
    /// tilt turns it about its own side axis and the step back follows the tilted view.
    /// </summary>
    public FittedView Place(in Matrix4x4 world)
    {
        var forward = Vector3.TransformNormal(Vector3.UnitZ, world);
        var up = Vector3.TransformNormal(Vector3.UnitY, world);
        forward = forward.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(forward);
        up = up.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(up);
        var tiltedForward = (forward * MathF.Cos(Tilt)) - (up * MathF.Sin(Tilt));
        var tiltedUp = (up * MathF.Cos(Tilt)) + (forward * MathF.Sin(Tilt));
        return new FittedView(world.Translation - (tiltedForward * Pullback), tiltedForward, tiltedUp, FieldOfViewDegrees);
    }

    /// <summary>
    /// The fit for a camera at <paramref name="eye"/> looking along <paramref name="forward"/> with
    /// <paramref name="up"/> as its up, at most <paramref name="fieldOfViewDegrees"/> high, that keeps
    /// every one of <paramref name="framed"/> in the window of <paramref name="aspect"/> (width over height).
    /// </summary>
    public static CameraFit Solve(IReadOnlyList<Vector3> framed, Vector3 eye, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect)
    {
        if (framed.Count == 0 || aspect <= 0f || !float.IsFinite(aspect))
        {
            return None(fieldOfViewDegrees);
        }
        forward = Vector3.Normalize(forward);
        up = Vector3.Normalize(up - (forward * Vector3.Dot(up, forward)));
        var side = Vector3.Cross(forward, up);
        var own = MathF.Tan(fieldOfViewDegrees * (MathF.PI / 360f));

        var bestTilt = 0f;
        var untilted = Needed(framed, eye, forward, up, side, aspect, 0f);
        var best = untilted;
        var steps = (int)(MaxTiltDegrees / TiltStepDegrees);
        // From level outwards, so that of two tilts that frame alike the smaller one is kept.
        for (var i = 1; i <= steps; i++)
        {
            for (var sign = 1; sign >= -1; sign -= 2)
            {
                var tilt = sign * i * TiltStepDegrees * (MathF.PI / 180f);
                var needed = Needed(framed, eye, forward, up, side, aspect, tilt);
                if (needed < best)
                {
                    best = needed;
                    bestTilt = tilt;
                }
            }
        }
        if (best > untilted * TiltWorth)
        {
            best = untilted;
            bestTilt = 0f;
        }
        if (!float.IsFinite(best))
        {
            return None(fieldOfViewDegrees);
        }
        if (best <= own)
        {
            return new CameraFit(MathF.Atan(best) * (360f / MathF.PI), bestTilt, 0f);
        }
        return new CameraFit(fieldOfViewDegrees, bestTilt, StepBack(framed, eye, forward, up, side, aspect, bestTilt, own));
    }

    /// <summary>The tangent of the half field of view that just holds every framed point, or infinity when one is behind the camera.</summary>
    private static float Needed(IReadOnlyList<Vector3> framed, Vector3 eye, Vector3 forward, Vector3 up, Vector3 side, float aspect, float tilt)
    {
        var f = (forward * MathF.Cos(tilt)) - (up * MathF.Sin(tilt));
        var u = (up * MathF.Cos(tilt)) + (forward * MathF.Sin(tilt));
        var needed = 0f;
        for (var i = 0; i < framed.Count; i++)
        {
            var v = framed[i] - eye;
            var depth = Vector3.Dot(v, f);
            if (depth <= 1e-3f)
            {
                return float.PositiveInfinity;
            }
            var across = MathF.Abs(Vector3.Dot(v, side)) / (depth * aspect * SideShare);
            var height = Vector3.Dot(v, u) / depth;
            var upDown = height >= 0f ? height / TopShare : -height / BottomShare;
            needed = MathF.Max(needed, MathF.Max(across, upDown));
        }
        return needed;
    }

    /// <summary>How far back along the tilted view the camera steps so that its own field of view holds every framed point.</summary>
    private static float StepBack(IReadOnlyList<Vector3> framed, Vector3 eye, Vector3 forward, Vector3 up, Vector3 side, float aspect, float tilt, float own)
    {
        var f = (forward * MathF.Cos(tilt)) - (up * MathF.Sin(tilt));
        var u = (up * MathF.Cos(tilt)) + (forward * MathF.Sin(tilt));
        var back = 0f;
        for (var i = 0; i < framed.Count; i++)
        {
            var v = framed[i] - eye;
            var depth = Vector3.Dot(v, f);
            var across = MathF.Abs(Vector3.Dot(v, side)) / (own * aspect * SideShare);
            var height = Vector3.Dot(v, u);
            var upDown = height >= 0f ? height / (own * TopShare) : -height / (own * BottomShare);
            back = MathF.Max(back, MathF.Max(across, upDown) - depth);
        }
        return back;
    }
}

/// <summary>Where a fitted camera looks from, where to, which way is up, and how high its field of view is.</summary>
public readonly record struct FittedView(Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfViewDegrees);
