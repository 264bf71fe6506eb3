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
