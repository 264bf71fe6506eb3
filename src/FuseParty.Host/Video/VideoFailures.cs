namespace FuseParty.Host.Video;

/// <summary>Failure texts a decoder starts its <see cref="IVideoStream.Failure"/> with, for failures that are not the video's.</summary>
public static class VideoFailures
{
    public const string NoDecoder = "no video decoder";
}
