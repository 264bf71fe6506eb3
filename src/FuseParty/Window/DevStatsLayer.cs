/*
 * Formats the timer's latest frame time into one reused buffer at each draw, so the read-out
 * creates no string of its own.
 */
using System.Numerics;
using FuseParty.Rendering;

namespace FuseParty.Window;

/// <summary>The development build's read-out of the last frame's time, top left.</summary>
internal sealed class DevStatsLayer : IScreenLayer
{
    private static readonly Vector4 Shade = new(0f, 0f, 0f, 0.45f);
    private static readonly Vector4 Ink = new(1f, 1f, 1f, 1f);

    private readonly FrameTimer _timer;
    private readonly char[] _text = new char[32];

    public DevStatsLayer(FrameTimer timer) => _timer = timer;

    public void Draw(ScreenPainter painter)
    {
        var span = _text.AsSpan();
        if (!_timer.Latest.TryFormat(span, out var written, "F1"))
        {
            return;
        }
        " ms".AsSpan().CopyTo(span[written..]);
        // For 16.7 the number fills four characters and the suffix makes seven.
        written += 3;
        var text = span[..written];
        var size = painter.MeasureText(text, 18f);
        // Leaves 6 units of shade left and right of the text, 3 above and below.
        painter.FillRect(4f, 4f, size.X + 12f, size.Y + 6f, Shade);
        painter.DrawText(text, 10f, 7f, 18f, Ink);
    }
}
