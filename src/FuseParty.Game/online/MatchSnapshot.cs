using System.Globalization;
using System.Numerics;
using System.Text;
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Host.Random;

namespace FuseParty.Game.Online;

/// <summary>
/// The match's state at one frame, field by field: what the hash folds into one number, kept apart so
/// that when two machines' hashes differ the first field that differs can be named. Its storage is
/// made once, so taking one at every hash frame costs no allocation; only writing it out builds text.
/// </summary>
public sealed class MatchSnapshot
{
    /// <summary>Bomb copies kept; the stage makes eight (two of each kind), so this leaves room.</summary>
    public const int MaxBombs = 16;

    private readonly bool[] _in = new bool[StageLoader.MAX_PLAYER];
    private readonly int[] _health = new int[StageLoader.MAX_PLAYER];
    private readonly Vector3[] _place = new Vector3[StageLoader.MAX_PLAYER];
    private readonly bool[] _bombShown = new bool[MaxBombs];
    private readonly int[] _holder = new int[MaxBombs];
    private readonly bool[] _held = new bool[MaxBombs];
    private readonly Vector3[] _bombPlace = new Vector3[MaxBombs];
    private readonly float[] _longFuse = new float[MaxBombs];
    private readonly float[] _longTicks = new float[MaxBombs];
    private readonly int[] _shortFuse = new int[MaxBombs];
    private readonly float[] _shortTicks = new float[MaxBombs];
    private int _contestants;
    private int _bombs;
    private int _seed;
    private long _draws;
    private int _currPlayer;
    private int _currAI;
    private int _currScore;
    private bool _isGameplay;

    /// <summary>The frame this snapshot was taken at; -1 while it holds none.</summary>
    public int Frame { get; private set; } = -1;

    public void Clear() => Frame = -1;

    /// <summary>Copies the live match's state as it stands at <paramref name="frame"/>.</summary>
    public void Take(int frame, GameManager? gm, StageLoader? stage, GameRandom random)
    {
        Frame = frame;
        _seed = random.Seed;
        _draws = random.Draws;
        _currPlayer = gm?.currPlayer ?? 0;
        _currAI = gm?.currAI ?? 0;
        _currScore = gm?.currScore ?? 0;
        _isGameplay = gm is { isGameplay: true };
        _contestants = 0;
        _bombs = 0;
        if (stage is null)
        {
            return;
        }
        _contestants = Math.Min(stage.usedPlayer.Count, StageLoader.MAX_PLAYER);
        for (var i = 0; i < _contestants; i++)
        {
            _in[i] = stage.usedPlayer[i].ActiveInHierarchy;
            _place[i] = stage.usedPlayer[i].Transform.Position;
            _health[i] = i < stage.holdusedPlayer.Count ? stage.holdusedPlayer[i].health : 0;
        }
        _bombs = Math.Min(stage.bomb.Count, MaxBombs);
        for (var i = 0; i < _bombs; i++)
        {
            var bomb = stage.bomb[i];
            _bombShown[i] = bomb.ActiveInHierarchy;
            _bombPlace[i] = bomb.Transform.Position;
            var ball = bomb.GetComponentInChildren<Ball>();
            _holder[i] = ball?.c is { } holder ? holder.currIndex : -1;
            _held[i] = ball is { isDone: true };
            _longFuse[i] = ball?.longTimer ?? 0;
            _longTicks[i] = ball?.longCounter ?? 0;
            _shortFuse[i] = ball?.shortTimer ?? 0;
            _shortTicks[i] = ball?.shortCounter ?? 0;
        }
    }

    /// <summary>
    /// Writes the snapshot as a frame's section of a dump: its heading, then one "name=value" line a
    /// field, in an order that never changes, so two machines' dumps line up line for line. A hidden
    /// bomb is one line: the hash leaves it out, so what it last held cannot tell two machines apart.
    /// </summary>
    public void WriteTo(StringBuilder text)
    {
        text.Append(MatchDump.FrameHeading).Append(Frame.ToString(CultureInfo.InvariantCulture)).Append("]\n");
        Field(text, "random.seed").Append(_seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Field(text, "random.draws").Append(_draws.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Field(text, "game.isGameplay").Append(_isGameplay ? '1' : '0').Append('\n');
        Field(text, "game.currPlayer").Append(_currPlayer.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Field(text, "game.currAI").Append(_currAI.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Field(text, "game.currScore").Append(_currScore.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Field(text, "contestants").Append(_contestants.ToString(CultureInfo.InvariantCulture)).Append('\n');
        for (var i = 0; i < _contestants; i++)
        {
            Indexed(text, "contestant", i, "in").Append(_in[i] ? '1' : '0').Append('\n');
            Indexed(text, "contestant", i, "health").Append(_health[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
            Place(text, "contestant", i, _place[i]);
        }
        Field(text, "bombs").Append(_bombs.ToString(CultureInfo.InvariantCulture)).Append('\n');
        for (var i = 0; i < _bombs; i++)
        {
            Indexed(text, "bomb", i, "shown").Append(_bombShown[i] ? '1' : '0').Append('\n');
            if (!_bombShown[i])
            {
                continue;
            }
            Indexed(text, "bomb", i, "holder").Append(_holder[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
            Indexed(text, "bomb", i, "held").Append(_held[i] ? '1' : '0').Append('\n');
            Place(text, "bomb", i, _bombPlace[i]);
            Indexed(text, "bomb", i, "longFuse").Append(Number(_longFuse[i])).Append('\n');
            Indexed(text, "bomb", i, "longTicks").Append(Number(_longTicks[i])).Append('\n');
            Indexed(text, "bomb", i, "shortFuse").Append(_shortFuse[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
            Indexed(text, "bomb", i, "shortTicks").Append(Number(_shortTicks[i])).Append('\n');
        }
    }

    private static StringBuilder Field(StringBuilder text, string name) => text.Append(name).Append('=');

    private static StringBuilder Indexed(StringBuilder text, string what, int i, string name) =>
        text.Append(what).Append('[').Append(i.ToString(CultureInfo.InvariantCulture)).Append("].").Append(name).Append('=');

    private static void Place(StringBuilder text, string what, int i, Vector3 p)
    {
        Indexed(text, what, i, "x").Append(Number(p.X)).Append('\n');
        Indexed(text, what, i, "y").Append(Number(p.Y)).Append('\n');
        Indexed(text, what, i, "z").Append(Number(p.Z)).Append('\n');
    }

    // The shortest text that reads back as the same float: two values that print alike are alike to the bit.
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
