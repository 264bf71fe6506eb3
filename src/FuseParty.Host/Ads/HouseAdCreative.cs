using System.Numerics;
using FuseParty.Host.Ui;

namespace FuseParty.Host.Ads;

/// <summary>
/// The look of the house advertisements, from the game's own artwork: sprites in the screens'
/// reference units and the texts they carry. The game hands one to the network at start-up.
/// </summary>
public sealed record HouseAdCreative(
    string Title,
    string Tagline,
    string CallToAction,
    Sprite Backdrop,
    Sprite Art,
    Sprite Button,
    Sprite CloseButton,
    Sprite Card,
    Sprite FocusMark,
    Sprite FocusMarkRound,
    Vector4 TextColor,
    Vector4 AccentColor);
