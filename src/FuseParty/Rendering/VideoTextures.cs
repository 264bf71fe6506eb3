/*
 * Draws a picture command from a texture cached for its video player. Each entry remembers the
 * size it was made for and the frame version it last received, and Draw compares both with the
 * player to decide whether to remake the texture or upload again. Entries stay until Dispose,
 * which needs the GL context still open.
 */
using FuseParty.Host.Ui;
using FuseParty.Host.Video;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// One GPU texture per video player, made on first use and uploaded on the main thread only when the
/// player has taken a new frame. The pixels were decoded on a worker thread; only this upload and the
/// draw touch GL.
/// </summary>
internal sealed class VideoTextures : IDisposable
{
    private readonly Dictionary<VideoPlayer, Entry> _textures = new();

    public unsafe void Draw(DrawCalls draw, in UiDrawCommand command)
    {
        // A player with no frame yet draws nothing and gets no texture.
        if (command.Source is not VideoPlayer player || player.CurrentFrame is not { } pixels)
        {
            return;
        }
        // UpdateTexture can't resize, so a changed frame size needs a new texture, and the old one
        // is freed first.
        if (!_textures.TryGetValue(player, out var entry) || entry.Width != player.Width || entry.Height != player.Height)
        {
            if (entry is not null)
            {
                Raylib.UnloadTexture(entry.Texture);
            }
            entry = new Entry(Make(player.Width, player.Height), player.Width, player.Height);
            _textures[player] = entry;
        }
        // The upload reads through a bare pointer with no length, so the buffer must hold exactly
        // four bytes per pixel: 640 by 360 needs 921,600.
        if (pixels.Length != player.Width * player.Height * 4)
        {
            return;
        }
        if (entry.Version != player.FrameVersion)
        {
            fixed (byte* data = pixels)
            {
                Raylib.UpdateTexture(entry.Texture, data);
            }
            entry.Version = player.FrameVersion;
        }
        var r = command.Rect;
        draw.Texture(
            entry.Texture,
            new Rectangle(0, 0, entry.Width, entry.Height),
            new Rectangle(r.X, r.Y, r.Width, r.Height),
            SceneRenderer.ColorOf(command.Color));
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
        _textures.Clear();
    }

    private static Texture2D Make(int width, int height)
    {
        // GenImageColor makes 8-bit RGBA, matching the four bytes per pixel uploaded later.
        var image = Raylib.GenImageColor(width, height, Color.Black);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private sealed class Entry(Texture2D texture, int width, int height)
    {
        public Texture2D Texture { get; } = texture;
        public int Width { get; } = width;
        public int Height { get; } = height;
        /// <summary>
        /// Starts at -1, so a new texture gets its first upload for any player version from 0 up.
        /// </summary>
        public long Version { get; set; } = -1;
    }
}
