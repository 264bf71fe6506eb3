namespace FuseParty.Host.Video;

/// <summary>The platform's video decoding: opens an address as a stream of frames of a fixed size.</summary>
public interface IVideoDecoder
{
    IVideoStream Open(string url, int width, int height);
}
