namespace FuseParty.Host.Input;

/// <summary>The app's trips to the background and back between two game frames.</summary>
[Flags]
public enum PressFocus : byte
{
    None = 0,
    Background = 1,
    Foreground = 2,
}
