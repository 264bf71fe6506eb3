namespace FuseParty.Host.Video;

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
