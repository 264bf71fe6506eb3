using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Core;

/// <summary>
/// A stage leaves things behind for the next: the light's count of builds, the bombs' fuse counters
/// (they keep counting where they stopped when the bomb was hidden), the computer throwers' hold
/// steps, the pipe's second shot. Single play has always played on from them. An online match must
/// not: machines with different pasts would deal and count differently from the same seed, so each
/// match starts from them as a machine just started has them.
/// </summary>
public sealed partial class StageLoader
{
    private Vector4 _firstLight;
    private bool _firstLightKept;

    /// <summary>Everything carried from earlier stages goes back to how the game starts; nothing is drawn.</summary>
    public void ForgetEarlierStages()
    {
        tempLight = 0;
        if (_firstLightKept && lights is not null)
        {
            lights.Color = _firstLight;
        }
        tP?.CancelHandOut();
        foreach (var b in bomb)
        {
            b.GetComponent<Ball>()?.ForgetEarlierStages();
        }
        ForgetContestants(player);
        ForgetContestants(ai);
    }

    /// <summary>
    /// What <see cref="ForgetEarlierStages"/> resets, as it stands now: a replay of single play starts
    /// its stage from these, so it plays as the stage did after whatever came before. A counter added
    /// to the one belongs in the other.
    /// </summary>
    public byte[] CarriedState()
    {
        using var bytes = new MemoryStream(512);
        using (var w = new BinaryWriter(bytes))
        {
            w.Write(tempLight);
            w.Write(currBomb);
            w.Write(currEnvi);
            w.Write((byte)bomb.Count);
            foreach (var b in bomb)
            {
                var ball = b.GetComponent<Ball>()!;
                ball.WriteCarried(w);
                // The last holder stays the bomb's until its next catch, and its warnings follow it.
                w.Write(CopyNumber(ball.c));
            }
            w.Write((byte)ai.Count);
            foreach (var a in ai)
            {
                a.GetComponentInChildren<AI>()!.WriteCarried(w);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>Takes up counters from <see cref="CarriedState"/>; false when they do not fit this game's pools.</summary>
    public bool TakeCarriedState(byte[] state)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(state, writable: false));
            tempLight = r.ReadInt32();
            var bombShown = r.ReadInt32();
            var arena = r.ReadInt32();
            if (bombShown < 0 || bombShown >= bomb.Count || arena < 0 || arena >= environment.Length || r.ReadByte() != bomb.Count)
            {
                return false;
            }
            currBomb = bombShown;
            environment[currEnvi]?.SetActive(false);
            currEnvi = arena;
            environment[currEnvi]?.SetActive(true);
            foreach (var b in bomb)
            {
                var ball = b.GetComponent<Ball>()!;
                ball.ReadCarried(r);
                var holder = r.ReadInt32();
                if (holder < -1 || holder >= player.Count + ai.Count)
                {
                    return false;
                }
                ball.c = holder < 0 ? null : (holder < player.Count ? player[holder] : ai[holder - player.Count]).GetComponentInChildren<Character>();
            }
            if (r.ReadByte() != ai.Count)
            {
                return false;
            }
            foreach (var a in ai)
            {
                a.GetComponentInChildren<AI>()!.ReadCarried(r);
            }
            return r.BaseStream.Position == state.Length;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>The contestant copy a character belongs to, numbered humans first, then computers; -1 for none.</summary>
    private int CopyNumber(Character? character)
    {
        if (character is null)
        {
            return -1;
        }
        for (var i = 0; i < player.Count; i++)
        {
            if (ReferenceEquals(player[i].GetComponentInChildren<Character>(), character))
            {
                return i;
            }
        }
        for (var i = 0; i < ai.Count; i++)
        {
            if (ReferenceEquals(ai[i].GetComponentInChildren<Character>(), character))
            {
                return player.Count + i;
            }
        }
        return -1;
    }

    private static void ForgetContestants(List<SceneObject> copies)
    {
        foreach (var copy in copies)
        {
            copy.GetComponentInChildren<Character>()?.ForgetEarlierStages();
            copy.GetComponentInChildren<Thrower>()?.ForgetEarlierStages();
        }
    }

    /// <summary>The light's colour before its first change, which an online match starts from.</summary>
    private void KeepFirstLight()
    {
        if (!_firstLightKept && lights is not null)
        {
            _firstLight = lights.Color;
            _firstLightKept = true;
        }
    }
}
