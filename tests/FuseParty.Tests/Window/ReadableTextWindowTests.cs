using System.Globalization;
using System.Numerics;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// Text a person can read at a desktop window: every text of every screen, the advertisements over
/// them included, is drawn at 12 pixels or more, in a tall window, a 720p one and full HD.
/// </summary>
[Collection(RaylibInProcess.Name)]
public sealed class ReadableTextWindowTests
{
    private const float SmallestReadable = 12f;

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void NoScreenDrawsATextSmallerThanTwelvePixels(int width, int height)
    {
        WindowEnvironment.Require();
        using var drawn = new DrawnTexts();
        var small = new List<string>();
        var screens = 0;
        void Look(FuseParty.Host.Scene.Scene scene, string screen)
        {
            screens++;
            foreach (var (text, size) in drawn.Draw(scene, width, height))
            {
                if (size < SmallestReadable)
                {
                    small.Add(string.Create(CultureInfo.InvariantCulture, $"{screen}: '{text}' at {size:0.0} px"));
                }
            }
        }

        using (var loading = new ScreenFixture())
        {
            loading.Canvas.WindowSize = new Vector2(width, height);
            loading.Host.StepFrame();
            Look(loading.Scene, "loading");
        }
        using var p = new PartyFixture();
        Look(p.Screens.Scene, "main menu");
        foreach (var screen in ScreenTour.Walk(p, new Vector2(width, height)))
        {
            Look(p.Screens.Scene, screen);
        }

        Assert.True(screens > 10, "the walk saw the screens");
        Assert.True(small.Count == 0, $"{small.Count} texts under {SmallestReadable} px at {width}x{height}:\n{string.Join("\n", small)}");
    }
}
