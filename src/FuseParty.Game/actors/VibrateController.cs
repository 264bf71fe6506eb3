using FuseParty.Game.Core;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>
/// The game's bridge to the device vibration service; every request is passed on at once. A
/// request says whose it is: in a party match, the seat of the holder it warns, so a shared screen
/// can show the glow in that seat's colour and pulse its label.
/// </summary>
public sealed class VibrateController : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public void Vib(int ms) => DoVibrate(ms);

    public void DoVibrate(long ms) => Scene.Vibrator.Vibrate(ms);

    /// <summary>A request for <paramref name="holder"/>: the bomb's holder c, or the blast's.</summary>
    public void Vib(int ms, Character? holder)
    {
        var seat = Handed.Party is { inMatch: true } && holder is not null ? SeatOf(holder) : null;
        if (seat is not { partySeat: >= 0 } player)
        {
            DoVibrate(ms);
            return;
        }
        Scene.Vibrator.HolderColours = PartyManager.SeatColours;
        Scene.Vibrator.Vibrate(ms, player.partySeat);
        if (player.label is { } label)
        {
            // As long as the glow: the label throbs in step with it.
            label.PulseFrom = Scene.Clock.FrameCount;
            label.PulseFrames = Math.Max(1, (int)(ms * Scene.Clock.TargetFrameRate / 1000));
        }
    }

    private static Player? SeatOf(Character holder) => holder.SceneObject.GetComponentInChildren<Player>();
}
