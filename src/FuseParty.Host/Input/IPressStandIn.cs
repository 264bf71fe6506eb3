namespace FuseParty.Host.Input;

/// <summary>
/// Plays the game's frames from presses of its own (a replay being watched) while the devices' presses
/// are its controls: before each host step it takes the presses the devices queued and says how many
/// game frames to play now (none while it holds the game still, two at double speed), then queues each
/// frame's own presses. While one is set, the app's trips to the background reach it, not the game.
/// </summary>
public interface IPressStandIn
{
    /// <summary>Takes the devices' queued presses (see <see cref="InputState.DropQueued"/>) and returns the game frames to play now.</summary>
    int FramesNow(InputState input);

    /// <summary>Queues the presses of the game frame about to play.</summary>
    void BeforeFrame(InputState input);

    /// <summary>The app went to the background or came back while the stand-in plays.</summary>
    void AppFocusChanged(bool background);
}
