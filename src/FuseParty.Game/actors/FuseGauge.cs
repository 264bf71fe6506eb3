using System.Numerics;
using FuseParty.Game.Core;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>
/// What a bomb shows of its fuses, read from its own counters every frame: the long fuse as a ring
/// that empties, the short fuse's three counts as three marks that go out one by one, gold while
/// there is time, orange when it runs short and a throbbing red in the last count of either fuse.
/// While a person's contestant holds it, a rim of that person's colour says whose bomb it is.
/// </summary>
public sealed class FuseGauge : Component, IFrameTick
{
    /// <summary>Ticks in one count of a fuse: 30 steps of its counter and the tick that reloads it.</summary>
    public const int TICKS_PER_COUNT = 31;

    public static readonly Vector4 Calm = new(1f, 0.86f, 0.3f, 1f);
    public static readonly Vector4 Short = new(1f, 0.55f, 0.1f, 1f);
    public static readonly Vector4 Hot = new(1f, 0.18f, 0.12f, 1f);

    /// <summary>The rim round a bomb that the single player's contestant holds: the colour of its cap.</summary>
    public static readonly Vector4 HumanRim = new(1f, 0.82f, 0.12f, 1f);

    private Ball? _ball;
    private WorldGauge? _gauge;
    private float _fullTicks = TICKS_PER_COUNT;
    private Character? _rimFor;
    private Vector4 _rim;

    public int Order => GameFrameOrder.Gauges;

    protected override void OnCreated()
    {
        _ball = SceneObject.GetComponent<Ball>();
        _gauge = SceneObject.GetComponent<WorldGauge>();
    }

    protected override void OnShown()
    {
        _rimFor = null;
        // The round flow loads the fuse before it shows the bomb, so the ring starts full.
        if (_ball is not null)
        {
            _fullTicks = MathF.Max(1f, LongTicksLeft(_ball.longTimer, _ball.longCounter));
        }
        Tick();
    }

    public void Tick()
    {
        if (_ball is null || _gauge is null)
        {
            return;
        }
        var ball = _ball;
        var held = ball.isDone;
        var longLeft = LongTicksLeft(ball.longTimer, ball.longCounter);
        var level = Urgency(ball.longTimer, ball.shortTimer, held, ball.IsArmed);
        _gauge.Fraction = Math.Clamp(longLeft / _fullTicks, 0f, 1f);
        _gauge.MarksLit = Math.Clamp(ball.shortTimer, 0, 3);
        _gauge.Color = level switch
        {
            2 => Hot,
            1 => Short,
            _ => Calm,
        };
        // Frames, not the wall clock: the throb is part of the game frame like everything else.
        _gauge.Throb = level == 2 ? 0.12f * MathF.Abs(MathF.Sin(Scene.Clock.FrameCount * 0.45f)) : 0f;
        // In the air the bomb is nobody's yet, though a catch zone on its way may already mark it held.
        _gauge.EdgeColor = held && !ball.InFlight ? RimFor(ball.c) : default;
    }

    /// <summary>
    /// Ticks until the long fuse has run down to 0 or less: the rest of this count, then a whole count
    /// for every further one it needs (a fuse of 1.3 counts needs two).
    /// </summary>
    public static float LongTicksLeft(float longTimer, float longCounter)
    {
        if (longTimer <= 0f)
        {
            return 0f;
        }
        return ((MathF.Ceiling(longTimer) - 1f) * TICKS_PER_COUNT) + longCounter + 1f;
    }

    /// <summary>0 while there is time, 1 when either fuse runs short, 2 in the last count of either fuse or once armed.</summary>
    public static int Urgency(float longTimer, int shortTimer, bool held, bool armed)
    {
        if (armed || longTimer <= 1f || (held && shortTimer <= 1))
        {
            return 2;
        }
        return longTimer <= 3f || (held && shortTimer <= 2) ? 1 : 0;
    }

    private Vector4 RimFor(Character? holder)
    {
        if (holder is null || !holder.isPlayer)
        {
            return default;
        }
        if (!ReferenceEquals(holder, _rimFor))
        {
            // Looked up once per new holder, not per frame.
            _rimFor = holder;
            var seat = holder.SceneObject.GetComponentInChildren<Player>()?.partySeat ?? -1;
            _rim = seat >= 0 && seat < PartyManager.SeatColours.Length ? PartyManager.SeatColours[seat] : HumanRim;
        }
        return _rim;
    }
}
