using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// The main menu's sign-in control: a press asks the services controller to sign the player in to the
/// game service; the label tells whether a player is signed in.
/// </summary>
public sealed class SignInControl : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string SIGN_IN = "SIGN IN";
    public const string SIGNED_IN = "SIGNED IN";

    public UiButton? button;
    public UiText? label;

    protected override void OnBeforeFirstTick() => button?.AddClickHandler(SignIn);

    public void SignIn() => Handed.Sdk.LoginSocial();

    public int Order => GameFrameOrder.Screens;

    public void Tick()
    {
        var signedIn = Scene.GameService.IsSignedIn;
        if (label is not null)
        {
            label.Text = signedIn ? SIGNED_IN : SIGN_IN;
        }
        if (button is not null)
        {
            button.Clickable = !signedIn;
        }
    }
}
