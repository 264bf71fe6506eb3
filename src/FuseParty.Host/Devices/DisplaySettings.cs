namespace FuseParty.Host.Devices;

/// <summary>
/// How the player wants to be shown the game, as a desktop's own display settings would say it: full
/// screen or a window, and whether motion that is only decoration (shakes, pulses) is to be left out.
/// The game's options write it; the window host applies <see cref="FullScreen"/> and writes back a
/// change it made itself (a key that toggles full screen), so both always agree.
/// </summary>
public sealed class DisplaySettings
{
    public bool FullScreen { get; set; }

    public bool ReducedMotion { get; set; }
}
