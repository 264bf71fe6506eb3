using System.Numerics;

namespace FuseParty.Input;

/// <summary>
/// Presses of the primary mouse button as events, not as a state read once a frame: a press let go
/// again before the next drawn frame is still one press. raylib has no such queue for the mouse, so
/// a source of its own (the X server's button events on Linux) stands beside it.
/// </summary>
internal interface IClickSource : IDisposable
{
    /// <summary>The presses that came since the last call; called once in every drawn frame.</summary>
    ClickReading Read();
}

/// <summary>
/// What a click source saw since its last reading. <paramref name="OnWindow"/>: presses of the primary
/// button made on the game's window, with nothing over it at that spot; <paramref name="Anywhere"/>:
/// presses of it on the whole display, those included; <paramref name="Position"/>: where on the
/// window, in window pixels, the pointer was when the source read them.
/// </summary>
internal readonly record struct ClickReading(int OnWindow, int Anywhere, Vector2 Position);
