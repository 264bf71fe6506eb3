using System.Globalization;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// How many machines watch the online party ("2 watching"), in a line of the lobby of its own; empty
/// while nobody watches. The text is built only when the count changes.
/// </summary>
public sealed class UIWatchCount : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public UiText? text;

    private int _shown = -1;

    public int Order => GameFrameOrder.Screens;

    protected override void OnShown() => _shown = -1;

    public void Tick()
    {
        var count = Handed.Online is { IsOnline: true } online ? online.WatcherCount : 0;
        if (count == _shown || text is null)
        {
            return;
        }
        _shown = count;
        text.Text = Line(count);
    }

    /// <summary>The line for this many watchers: nothing for none.</summary>
    public static string Line(int count) => count <= 0 ? "" : count.ToString(CultureInfo.InvariantCulture) + " watching";
}
