using FuseParty.Host.Devices;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

public sealed class VibrationPulseTests
{
    [Theory]
    // At 30 frames per second a 100 ms buzz spans 3 frames: full at its own frame, gone at the fourth.
    [InlineData(100, 10, 10, 30, 0.25f)]
    [InlineData(100, 10, 12, 30, 0.25f / 3f)]
    [InlineData(100, 10, 13, 30, 0f)]
    // The explosion's 500 ms glows at full strength and fades over 15 frames.
    [InlineData(500, 10, 10, 30, 1f)]
    [InlineData(500, 10, 20, 30, 1f / 3f)]
    [InlineData(500, 10, 25, 30, 0f)]
    [InlineData(1000, 1, 1, 30, 1f)]
    // A buzz shorter than a frame still shows for the frame it was asked in.
    [InlineData(5, 4, 4, 30, 0.25f)]
    [InlineData(5, 4, 5, 30, 0f)]
    // At 60 frames per second the same milliseconds span twice the frames.
    [InlineData(100, 10, 15, 60, 0.25f / 6f)]
    public void StrengthFollowsTheLengthAndFadesOverItsFrames(long ms, long askedAt, long frame, int rate, float expected)
    {
        var strength = VibrationPulse.Strength(new VibrationRequest(askedAt, ms), frame, rate);

        Assert.Equal(expected, strength, 4);
    }

    [Fact]
    public void NothingShowsWithoutARequestOrForANonPositiveOne()
    {
        Assert.Equal(0f, VibrationPulse.Strength(null, 5, 30));
        Assert.Equal(0f, VibrationPulse.Strength(new VibrationRequest(5, 0), 5, 30));
        Assert.Equal(0f, VibrationPulse.Strength(new VibrationRequest(5, -100), 5, 30));
    }

    [Fact]
    public void ALongerBuzzGlowsStronger()
    {
        var shortOne = VibrationPulse.Strength(new VibrationRequest(1, 150), 1, 30);
        var longOne = VibrationPulse.Strength(new VibrationRequest(1, 400), 1, 30);

        Assert.True(longOne > shortOne, $"{longOne} should be above {shortOne}");
    }
}
