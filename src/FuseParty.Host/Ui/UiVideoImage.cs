using FuseParty.Host.Video;

namespace FuseParty.Host.Ui;

/// <summary>
/// Draws the current frame of a <see cref="VideoPlayer"/> over its rect, once one has arrived; before
/// that it draws nothing, so whatever lies beneath (the panel's still frame) shows.
/// </summary>
public sealed class UiVideoImage : UiGraphic
{
    public VideoPlayer? Player { get; set; }

    internal override void Emit(UiCanvas canvas, UiDrawList list, in UiLayoutNode node)
    {
        if (Player is not { CurrentFrame: not null } player)
        {
            return;
        }
        canvas.EmitPicture(list, player, Color, node);
    }
}
