/*
 * Opens streams that decode nothing: their state is fixed and they never hand over a frame, so a
 * player can poll one each tick without special handling.
 */
namespace FuseParty.Host.Video;

/// <summary>A host with no video output (headless): every stream stays on the panel's still frame.</summary>
public sealed class NoVideoDecoder : IVideoDecoder
{
    public static NoVideoDecoder Instance { get; } = new();

    public IVideoStream Open(string url, int width, int height) => new Stream(width, height);

    private sealed class Stream(int width, int height) : IVideoStream
    {
        /// <summary>
        /// Constant, because `Failed` would make `VideoPlayer.Tick` stop the stream and log a
        /// warning.
        /// </summary>
        public VideoStreamState State => VideoStreamState.NoOutput;
        public string Failure => "";
        public int Width => width;
        public int Height => height;
        public double FrameRate => 30;

        public bool TryTakeFrame(out byte[] pixels)
        {
            // Only satisfies the out parameter; the false result ends the player's loop before it
            // is used.
            pixels = Array.Empty<byte>();
            return false;
        }

        public void Release(byte[] pixels)
        {
        }

        public void Dispose()
        {
        }
    }
}
