/*
 * Each value indexes AudioManager's BGMClip, so it needs a slot there.
 */
namespace FuseParty.Game.Audio;

public enum BGM
{
    BGM = 0,
}
