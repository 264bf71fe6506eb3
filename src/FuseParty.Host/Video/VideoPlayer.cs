using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Host.Web;

namespace FuseParty.Host.Video;

/// <summary>
/// Plays a video from an address into a frame of a fixed size, for a <see cref="Ui.UiVideoImage"/> to
/// draw. The platform decodes off the main thread; each rendered frame this takes the decoded frames
/// that are due by the unscaled clock, so a paused game does not freeze the panel. Until the first frame
/// arrives, and for good when the video cannot be played, <see cref="CurrentFrame"/> is empty and the
/// panel's still frame shows. A failure is logged once per address and run, so a menu shown again and
/// again does not repeat it; a missing decoder is logged once.
/// </summary>
public sealed class VideoPlayer : Component, IFrameTick
{
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private IVideoStream? _stream;
    private byte[]? _current;
    private double _playedSeconds;
    private long _framesThisPlay;
    private long _version;

    /// <summary>Size of the decoded frames, in pixels.</summary>
    public int Width { get; set; } = 320;
    public int Height { get; set; } = 180;

    /// <summary>The address to play from.</summary>
    public string Url { get; set; } = "";

    public bool IsPlaying => _stream is not null;

    /// <summary>The frame to draw, RGBA top row first; null until one has arrived.</summary>
    public byte[]? CurrentFrame => _current;

    /// <summary>Changes whenever <see cref="CurrentFrame"/> holds new pixels, so a texture is uploaded only then.</summary>
    public long FrameVersion => _version;

    public VideoStreamState State => _stream?.State ?? VideoStreamState.Loading;

    public void Play()
    {
        Stop();
        if (!WebAddress.IsHttp(Url))
        {
            WarnOnce(Url, $"The video '{Url}' is not an http or https address; the panel keeps its still frame.");
            return;
        }
        _stream = Scene.Devices.Video.Open(Url, Width, Height);
        _playedSeconds = 0;
        _framesThisPlay = 0;
    }

    public void Stop()
    {
        if (_stream is null)
        {
            return;
        }
        if (_current is not null)
        {
            _stream.Release(_current);
            _current = null;
        }
        _stream.Dispose();
        _stream = null;
    }

    public int Order => FrameOrder.Video;

    public void Tick()
    {
        if (_stream is not { } stream)
        {
            return;
        }
        if (stream.State == VideoStreamState.Failed)
        {
            var reason = stream.Failure;
            Stop();
            WarnOnce(reason.StartsWith(VideoFailures.NoDecoder, StringComparison.Ordinal) ? VideoFailures.NoDecoder : Url,
                $"The video '{Url}' cannot be played ({reason}); the panel keeps its still frame.");
            return;
        }
        // Frame n is due once n / rate seconds have been played; the first one at once.
        var due = (long)((_playedSeconds * stream.FrameRate) + 1e-6) + 1;
        _playedSeconds += Scene.Clock.Delta;
        // Take every frame that is due, showing the newest; a slow decoder shows what it has.
        while (_framesThisPlay < due && stream.TryTakeFrame(out var pixels))
        {
            if (_current is not null)
            {
                stream.Release(_current);
            }
            _current = pixels;
            _framesThisPlay++;
            _version++;
        }
    }

    protected internal override void OnHidden() => Stop();

    protected internal override void OnDestroyed() => Stop();

    private void WarnOnce(string key, string message)
    {
        if (!_warned.Add(key))
        {
            return;
        }
        Scene.Log.Write(LogLevel.Warning, message);
    }
}
