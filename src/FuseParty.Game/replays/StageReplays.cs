using System.Numerics;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.Replays;

/// <summary>
/// Records each stage of single play as a replay: at the build it notes where the run stands (the
/// random position, the clock, the carried counters, the extra life), then the input's recorder keeps
/// every frame's presses until the stage ends or is left, when the replay goes to the shelf. The press
/// buffer is made once, so a stage being recorded allocates nothing per frame.
/// </summary>
public sealed class StageReplays
{
    private readonly Scene _scene;
    private readonly Func<GameParts> _parts;
    private readonly PressRecorder _presses = new();
    private readonly SeatPressLog _seats = new();
    private bool _online;
    private Replay? _started;

    /// <param name="scene">The scene whose input, random numbers and clock are recorded.</param>
    /// <param name="parts">The game's parts, asked for as a stage or match begins, never in a frame of play.</param>
    public StageReplays(Scene scene, Func<GameParts> parts)
    {
        _scene = scene;
        _parts = parts;
        // A read-only data folder keeps nothing from this run, as the host has already said: no replays either.
        Shelf = scene.DataDirectory is { } data && scene.DataDirectoryWritable
            ? new ReplayShelf(Path.Combine(data, ReplayShelf.FolderName), scene.Log, scene.Writes)
            : null;
    }

    /// <summary>Where replays are written; null for a run without a data folder, or with one that cannot be written (nothing is kept).</summary>
    public ReplayShelf? Shelf { get; }

    public bool Recording => _started is not null;

    /// <summary>Off while a replay is being played: its stage is not recorded again.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A stage is being built now, in this frame; its presses start with the next frame.</summary>
    public void Begin(ReplayKind kind, int level, bool extraLife, byte[] carried)
    {
        if (!Enabled)
        {
            return;
        }
        End(string.Empty);
        var game = _parts().Game;
        var random = _scene.Random;
        var progress = _scene.Preferences;
        _started = new Replay(GameVersion.Text, kind, DateTime.UtcNow, level, progress.GetInt("Latest", 0), progress.GetInt("_level" + level, 0), extraLife,
            Banner: game.adsManager?.bannerView?.IsShown == true, Departure: false,
            // Taken before the build, which takes the same ones (online, the host's from the start).
            Assists: (int)game.NextAssists(), InputDelay: 0, PartyNo: 0, random.Seed, random.Draws,
            _scene.Clock.Position, _scene.FindFirst<UiCanvas>()?.WindowSize ?? new Vector2(540, 960), carried, Array.Empty<byte>(), 0, Array.Empty<byte>(), string.Empty);
        if (_presses.WindowSize is null && _scene.FindFirst<UiCanvas>() is { } canvas)
        {
            _presses.WindowSize = () => canvas.WindowSize;
        }
        _presses.Restart();
        _scene.Input.Recorder = _presses;
        _online = false;
    }

    /// <summary>
    /// An online match begins now, from its match seed: its presses are what the machines play in step
    /// (<see cref="RecordSeats"/>), not this machine's input.
    /// </summary>
    public void BeginOnline(int partyNo, int matchNo, int inputDelay, byte[] party, byte[] carried)
    {
        Begin(ReplayKind.OnlineMatch, Math.Max(0, matchNo), false, carried);
        if (_started is not { } started)
        {
            return;
        }
        _started = started with { Party = party, InputDelay = inputDelay, PartyNo = partyNo };
        _scene.Input.Recorder = null;
        _seats.Restart();
        _online = true;
    }

    /// <summary>A machine left the online match being recorded: its computer stand-in draws from the match's randomness, which a replay cannot play yet.</summary>
    public void MachineLeft()
    {
        if (_online && _started is { } started)
        {
            _started = started with { Departure = true };
        }
    }

    /// <summary>The presses the machines played at the online match's next frame.</summary>
    public void RecordSeats(byte played)
    {
        if (_online && _started is not null)
        {
            _seats.Record(played);
        }
    }

    /// <summary>A party match at one machine begins now, from the party as <paramref name="party"/> holds it.</summary>
    public void BeginMatch(byte[] party, byte[] carried)
    {
        var parts = _parts();
        Begin(ReplayKind.Match, parts.Party.match + 1, parts.Game.extraHealth, carried);
        if (_started is { } started)
        {
            _started = started with { Party = party };
        }
    }

    /// <summary>The stage ended with the line the run reports for it, or was left (an empty line); the replay goes to the shelf.</summary>
    public void End(string result)
    {
        if (_started is not { } started)
        {
            return;
        }
        _started = null;
        if (ReferenceEquals(_scene.Input.Recorder, _presses))
        {
            _scene.Input.Recorder = null;
        }
        var replay = _online
            ? started with { Frames = _seats.Frames, Presses = _seats.Log.ToArray(), Result = result }
            : started with { Frames = _presses.Frames, Presses = _presses.Log.ToArray(), Result = result };
        _online = false;
        Shelf?.Put(replay, ReplayFile.Encode(replay));
    }

    /// <summary>The replay of the stage so far, as if it had been left now; null when none is being recorded.</summary>
    public Replay? SoFar() => _started is not { } started ? null
        : _online ? started with { Frames = _seats.Frames, Presses = _seats.Log.ToArray() }
        : started with { Frames = _presses.Frames, Presses = _presses.Log.ToArray() };

    /// <summary>Writes the replay of the stage so far to <paramref name="path"/>; false when none is being recorded.</summary>
    public bool WriteSoFar(string path)
    {
        if (SoFar() is not { } replay)
        {
            return false;
        }
        File.WriteAllBytes(path, ReplayFile.Encode(replay));
        return true;
    }

    /// <summary>
    /// Puts this run where the recorded one stood when it built the stage: its random position, its
    /// clock, its carried counters, its extra life and the progress its rating reads. Meant for a run
    /// of its own on a data folder of its own (the progress is written). False when the carried
    /// counters do not fit this game.
    /// </summary>
    public static bool MoveTo(Scene scene, Replay replay)
    {
        if (!MovePlayTo(scene, replay))
        {
            return false;
        }
        using (scene.Preferences.Batch())
        {
            if (replay.Latest > 0)
            {
                scene.Preferences.SetInt("Latest", replay.Latest);
            }
            if (replay.Best > 0)
            {
                scene.Preferences.SetInt("_level" + replay.Level, replay.Best);
            }
        }
        if (replay.Banner)
        {
            GameManager.Instance?.adsManager?.ShowBanner();
        }
        if (scene.FindFirst<UiCanvas>() is { } canvas)
        {
            // The pointer's presses are in the recorded window's pixels: its buttons must lie where they lay.
            canvas.WindowSize = replay.Window;
        }
        return true;
    }

    /// <summary>
    /// The part of <see cref="MoveTo"/> that play itself reads: the random position, the clock, the
    /// carried counters, the party and the extra life, with neither the saved progress, the banner nor
    /// the screens' layout touched (a replay watched inside a live run, whose window is the player's:
    /// the watch moves each press into it instead). False when the carried counters do not fit.
    /// </summary>
    public static bool MovePlayTo(Scene scene, Replay replay)
    {
        if (StageLoader.Instance is not { } stage || GameManager.Instance is not { } gm || !stage.TakeCarriedState(replay.Carried))
        {
            return false;
        }
        if (replay.Kind is ReplayKind.Match or ReplayKind.OnlineMatch
            && PartyManager.Instance?.TakeMatchState(replay.Party, allowRemote: replay.Kind == ReplayKind.OnlineMatch) != true)
        {
            return false;
        }
        gm.extraHealth = replay.ExtraLife;
        gm.ReplayAssists = (Assists)replay.Assists;
        if (replay.Kind is ReplayKind.NextStage or ReplayKind.ChosenStage)
        {
            gm.level = replay.Level;
        }
        scene.Random.MoveTo(replay.Seed, replay.Draws);
        var clock = replay.Clock;
        scene.Clock.MoveTo(in clock);
        return true;
    }

    /// <summary>Builds the recorded stage or local match now, in this frame, as the press that began it did.</summary>
    public static void BuildRecorded(Replay replay, StageLoader stage, UIManager ui)
    {
        if (replay.Kind == ReplayKind.Match)
        {
            PartyManager.Instance?.StartMatch();
        }
        else if (replay.Kind == ReplayKind.ChosenStage)
        {
            stage.LoadStage(replay.Level);
        }
        else
        {
            ui.SetUIState(UISTATE.LOADSTAGE);
        }
    }

    /// <summary>The line a party run prints for a match's result.</summary>
    public static string MatchLine(PartyManager party)
    {
        var line = new System.Text.StringBuilder(64);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        line.Append("{\"party\":").Append(party.party.ToString(c))
            .Append(",\"match\":").Append(party.match.ToString(c))
            .Append(",\"winner\":").Append(party.winner.ToString(c))
            .Append(",\"out\":[");
        for (var i = 0; i < party.outOrder.Count; i++)
        {
            line.Append(i > 0 ? "," : "").Append(party.outOrder[i].ToString(c));
        }
        return line.Append("],\"over\":").Append(party.partyOver ? "true" : "false").Append('}').ToString();
    }

    /// <summary>The line a run prints for a stage's result (the bot's, and a replay's when checked).</summary>
    public static string ResultLine(int level, int score, int stars) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"level\":{level},\"score\":{score},\"stars\":{stars}}}");
}
