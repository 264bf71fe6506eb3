namespace FuseParty.Host.Ui;

public enum UiDrawKind : byte
{
    Shape,
    Text,

    /// <summary>A video frame; <see cref="UiDrawCommand.Source"/> is the <see cref="Video.VideoPlayer"/>.</summary>
    Picture,
}
