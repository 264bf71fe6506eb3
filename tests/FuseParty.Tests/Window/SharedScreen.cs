namespace FuseParty.Tests.Window;

/// <summary>
/// The tests whose game windows open on the virtual screen the whole run shares. With no window
/// manager the window under the pointer takes the keyboard, and a game that loses it pauses: a window
/// opened beside another paused the other's play. So they take turns, beside the tests without a window.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedScreen
{
    public const string Name = "windows on the shared virtual screen";
}
