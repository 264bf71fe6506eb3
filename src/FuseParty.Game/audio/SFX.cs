/*
 * Values index AudioManager's SFXClip, so they must follow Preload's loading order.
 */
namespace FuseParty.Game.Audio;

public enum SFX
{
    BUTTON = 0,
    THROW = 1,
    EXPLODE = 2,
    WIN = 3,
}
