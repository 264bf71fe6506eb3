using FuseParty.Fonts;
using FuseParty.Host.Ads;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Rendering;

/// <summary>
/// Draws what the outside services put over the screens: the house advertisements (banner strip,
/// interstitial, rewarded video with its countdown) and the achievement notice. It also tells the ad
/// network the window's size, so its close button is hit where it is drawn.
/// </summary>
internal sealed class ServiceOverlayLayer : IScreenLayer
{
    private readonly ServiceOverlay _overlay;

    public ServiceOverlayLayer(Scene scene, FontLibrary fonts)
    {
        _overlay = new ServiceOverlay(scene.Ads, scene.GameService)
        {
            TextMeasurer = (text, size) => fonts.MeasureText(text, size),
        };
    }

    public void Draw(ScreenPainter painter)
    {
        var list = _overlay.Build(painter.Width, painter.Height);
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            if (command.Kind == UiDrawKind.Text)
            {
                if (command.Text is { Length: > 0 } text)
                {
                    painter.DrawText(text, command.Rect.X, command.Rect.Y, command.FontSize, command.Color);
                }
                continue;
            }
            UiLayer.DrawShape(painter.Draw, command);
        }
    }
}
