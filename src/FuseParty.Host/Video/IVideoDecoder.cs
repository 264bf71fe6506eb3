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

/// <summary>
/// Decoded frames of one video, made on a worker thread and handed over on the main thread. Frames are
/// RGBA, <see cref="Width"/> by <see cref="Height"/>, top row first, one every 1 / <see cref="FrameRate"/> s.
/// </summary>
public interface IVideoStream : IDisposable
{
    VideoStreamState State { get; }
    string Failure { get; }
    int Width { get; }
    int Height { get; }
    double FrameRate { get; }

    /// <summary>Takes the oldest decoded frame, if one is ready; give it back with <see cref="Release"/> once shown.</summary>
    bool TryTakeFrame(out byte[] pixels);

    void Release(byte[] pixels);
}

/// <summary>The platform's video decoding: opens an address as a stream of frames of a fixed size.</summary>
public interface IVideoDecoder
{
    IVideoStream Open(string url, int width, int height);
}

/// <summary>Failure texts a decoder starts its <see cref="IVideoStream.Failure"/> with, for failures that are not the video's.</summary>
public static class VideoFailures
{
    public const string NoDecoder = "no video decoder";
}
