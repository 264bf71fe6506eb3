using System.Numerics;
using FuseParty.Host.Input;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>
/// The window draws more often than the game steps and polls its devices in every drawn frame; each
/// poll here is one drawn frame, each StepFrame one game frame. A press seen in any drawn frame must
/// reach the next game frame, and only that one.
/// </summary>
public sealed class InputHandOverTests : IDisposable
{
    private readonly TestHost _t = new();

    private InputState Input => _t.Scene.Input;

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void APointerPressInAnyDrawnFrameArrivesOnceAtTheSpotItWentDown(int quietFramesBefore)
    {
        var at = new Vector2(100, 200);
        for (var i = 0; i < quietFramesBefore; i++)
        {
            Input.SetPointer(new Vector2(10 * i, 0), pressed: false);
        }
        Input.SetPointer(at, pressed: true);
        // The pointer moves on before the game frame comes.
        Input.SetPointer(at + new Vector2(50, 0), pressed: false);

        _t.Host.StepFrame();
        Assert.True(Input.PointerPressed);
        Assert.Equal(at, Input.PointerPosition);

        Input.SetPointer(at + new Vector2(60, 0), pressed: false);
        _t.Host.StepFrame();
        Assert.False(Input.PointerPressed);
        Assert.Equal(at + new Vector2(60, 0), Input.PointerPosition);
    }

    [Fact]
    public void AKeyPressedInTheDrawnFrameAfterAGameFrameWaitsForTheNextOne()
    {
        Input.PressKey(InputKey.Space);
        _t.Host.StepFrame();
        Assert.True(Input.TapPressed);

        // Drawn frames with no game frame, then one with a key, then the game frame.
        Input.SetPointer(Vector2.Zero, pressed: false);
        Input.PressKey(InputKey.Enter);
        Assert.True(Input.TapPressed, "the game frame still reads what it was given");
        _t.Host.StepFrame();
        Assert.True(Input.KeyPressed(InputKey.Enter));
        Assert.False(Input.KeyPressed(InputKey.Space));

        _t.Host.StepFrame();
        Assert.False(Input.TapPressed);
    }

    [Fact]
    public void TwoPressesOfAKeyBetweenGameFramesAreBothCounted()
    {
        Input.PressKey(InputKey.Tab);
        Input.PressKey(InputKey.Tab);
        _t.Host.StepFrame();
        Assert.Equal(2, Input.KeyPresses(InputKey.Tab));
        Assert.Equal(2, Input.FocusMoves(FocusMove.Next));
    }

    [Fact]
    public void APadButtonPressedAndReleasedBetweenTwoGameFramesArrivesOnce()
    {
        _t.Host.InjectGamepad(0, GamepadButtons.None);
        _t.Host.StepFrame();

        _t.Host.InjectGamepad(0, GamepadButtons.South);
        _t.Host.InjectGamepad(0, GamepadButtons.None);
        _t.Host.StepFrame();
        Assert.True(Input.ConfirmPressed);

        _t.Host.StepFrame();
        Assert.False(Input.ConfirmPressed);
    }

    [Fact]
    public void APadButtonHeldOverManyDrawnAndGameFramesArrivesOnce()
    {
        _t.Host.InjectGamepad(0, GamepadButtons.None);
        var presses = 0;
        for (var gameFrame = 0; gameFrame < 4; gameFrame++)
        {
            _t.Host.InjectGamepad(0, GamepadButtons.East);
            _t.Host.InjectGamepad(0, GamepadButtons.East);
            _t.Host.StepFrame();
            presses += Input.BackPressed ? 1 : 0;
        }
        Assert.Equal(1, presses);
    }

    [Fact]
    public void PointerMotionIsSeenOnlyWhenThePointerMovedSinceTheLastGameFrame()
    {
        // The first sample is only where the pointer starts.
        Input.SetPointer(new Vector2(5, 5), pressed: false);
        _t.Host.StepFrame();
        Assert.False(Input.PointerMoved);

        Input.SetPointer(new Vector2(6, 5), pressed: false);
        Input.SetPointer(new Vector2(6, 5), pressed: false);
        _t.Host.StepFrame();
        Assert.True(Input.PointerMoved);

        Input.SetPointer(new Vector2(6, 5), pressed: false);
        _t.Host.StepFrame();
        Assert.False(Input.PointerMoved);
    }
}
