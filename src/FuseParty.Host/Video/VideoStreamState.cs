namespace FuseParty.Host.Video;

public enum VideoStreamState
{
    /// <summary>Started; no frame yet.</summary>
    Loading,

    /// <summary>Frames are arriving.</summary>
    Playing,

    /// <summary>The video cannot be played here; <see cref="IVideoStream.Failure"/> says why.</summary>
    Failed,

    /// <summary>This host shows no video (headless): the panel keeps its still frame, and that is no fault.</summary>
    NoOutput,
}
