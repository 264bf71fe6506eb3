using FuseParty.Host.Scene;

namespace FuseParty.Game.Core;

/// <summary>
/// The game's places among a frame's per-frame ticks, around the engine's canvas and video
/// (<see cref="FrameOrder"/>). Lower runs first; contestants of one kind run in the order they were made.
/// </summary>
public static class GameFrameOrder
{
    /// <summary>
    /// An online party takes the frame's presses (its own and the other machines') before anything
    /// reads them, so every machine plays the same presses in the same frame.
    /// </summary>
    public const int Online = FrameOrder.Canvas - 300;

    /// <summary>
    /// The play state reads the frame's input first: the back key, and the tap that dismisses the
    /// tutorial, which must count even where the canvas would take the press for an element under it.
    /// </summary>
    public const int PlayState = FrameOrder.Canvas - 200;

    /// <summary>The advertisements hand out the rewards the ad network granted, before any screen reacts to this frame.</summary>
    public const int Ads = FrameOrder.Canvas - 100;

    /// <summary>Screens that tick (sign-in, the party lobby) act after the canvas has pressed their buttons.</summary>
    public const int Screens = FrameOrder.Video + 100;

    /// <summary>The fuses count down before anyone throws, so a throw in this frame carries a bomb already counted.</summary>
    public const int Bombs = Screens + 100;

    /// <summary>The human throwers act on the taps the canvas left to the play area.</summary>
    public const int Humans = Bombs + 100;

    /// <summary>The computer throwers come after the humans, so a human's throw and a computer's draw in one frame keep their order.</summary>
    public const int Computers = Humans + 100;

    /// <summary>The bombs' fuse gauges read the counters once the fuses have counted and everyone has thrown.</summary>
    public const int Gauges = Computers + 100;
}
