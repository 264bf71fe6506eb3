using FuseParty.Game.Audio;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;

namespace FuseParty.Game.Core;

/// <summary>
/// The player's options: music and effects volume, reduced motion, full screen, the text size, the online party's port,
/// the keys, captions and the assists. They are kept in
/// "options.json" beside the window settings, not with the saved progress, and take effect as soon as
/// they change. The sound on/off choice stays the menu's toggle, stored as "Mute" with the progress.
/// </summary>
public sealed partial class OptionsManager : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string OPTIONS_FILE = "options.json";
    public const int VOLUME_STEPS = 10;

    /// <summary>What the options file holds, as its log lines name it.</summary>
    public const string OPTIONS_WHAT = "options (volumes, reduced motion, the text size, the party lobby's set-up)";

    /// <summary>The text sizes a player can choose, in percent of the texts as designed.</summary>
    public static readonly int[] TEXT_SIZES = { 100, 125, 150 };

    /// <summary>The UDP port an online party is hosted and looked for on, unless the player picks another.</summary>
    public const int DEFAULT_PORT = 27015;

    /// <summary>Below this the ports belong to the system's own services.</summary>
    public const int MIN_PORT = 1024;
    public const int MAX_PORT = 65535;

    public static OptionsManager? Instance
    {
        get
        {
            GlobalReads.Note();
            return _instance.Value;
        }
        internal set => _instance.Value = value;
    }

    private static readonly Door<OptionsManager?> _instance = new();

    public int musicVolume = VOLUME_STEPS;
    public int effectsVolume = VOLUME_STEPS;
    public bool reducedMotion;
    public int onlinePort = DEFAULT_PORT;
    public int textSize = 100;

    /// <summary>Short captions for the sounds and the fuse warning; off by default.</summary>
    public bool captions;

    /// <summary>The assists the next stage is played with (a stage under way keeps its own); all off by default.</summary>
    public Assists assists;

    /// <summary>Each assist's key in the options file, in the order the assists page lists them.</summary>
    public static readonly (Assists Assist, string Key)[] AssistKeys =
    {
        (Assists.MomentToThrow, "assistMomentToThrow"),
        (Assists.LongerFuses, "assistLongerFuses"),
        (Assists.EarlyPress, "assistEarlyPress"),
    };

    /// <summary>The packaged default meeting server, from settings.json; the player's own choice in options.json goes over it.</summary>
    public string settingsMeetingServer = "";

    private PreferenceFile? _file;

    protected override void OnCreated() => GameInstances.Register(this);

    /// <summary>The options file, opened when first needed.</summary>
    public PreferenceFile Store
    {
        get
        {
            if (_file is null)
            {
                _file = PreferenceFile.OpenBeside(Scene.Preferences, OPTIONS_FILE, Scene.Log, OPTIONS_WHAT);
            }
            return _file;
        }
    }

    /// <summary>Reads the stored options and applies them; a value out of range is left at its default with one warning.</summary>
    public void Load()
    {
        musicVolume = ReadVolume("musicVolume");
        effectsVolume = ReadVolume("effectsVolume");
        reducedMotion = Store.GetInt("reducedMotion", 0) == 1;
        onlinePort = ReadPort();
        textSize = ReadTextSize();
        LoadControls();
        captions = ReadSwitch("captions");
        assists = Assists.None;
        for (var i = 0; i < AssistKeys.Length; i++)
        {
            if (ReadSwitch(AssistKeys[i].Key))
            {
                assists |= AssistKeys[i].Assist;
            }
        }
        Apply();
    }

    public void SetMusicVolume(int steps)
    {
        musicVolume = Math.Clamp(steps, 0, VOLUME_STEPS);
        Store.SetInt("musicVolume", musicVolume);
        Apply();
    }

    public void SetEffectsVolume(int steps)
    {
        effectsVolume = Math.Clamp(steps, 0, VOLUME_STEPS);
        Store.SetInt("effectsVolume", effectsVolume);
        Apply();
    }

    public void SetReducedMotion(bool on)
    {
        reducedMotion = on;
        Store.SetInt("reducedMotion", on ? 1 : 0);
        Apply();
    }

    /// <summary>Keeps one of the <see cref="TEXT_SIZES"/>; any other is refused and false returned.</summary>
    public bool SetTextSize(int percent)
    {
        if (Array.IndexOf(TEXT_SIZES, percent) < 0)
        {
            return false;
        }
        textSize = percent;
        Store.SetInt("textSize", percent);
        Apply();
        return true;
    }

    /// <summary>The text size after <paramref name="percent"/>, back to the first after the last.</summary>
    public static int NextTextSize(int percent) => TEXT_SIZES[(Array.IndexOf(TEXT_SIZES, percent) + 1) % TEXT_SIZES.Length];

    public void SetCaptions(bool on)
    {
        captions = on;
        Store.SetInt("captions", on ? 1 : 0);
    }

    /// <summary>Turns one assist on or off for the stages that start from now on.</summary>
    public void SetAssist(Assists assist, bool on)
    {
        for (var i = 0; i < AssistKeys.Length; i++)
        {
            if (AssistKeys[i].Assist == assist)
            {
                assists = on ? assists | assist : assists & ~assist;
                Store.SetInt(AssistKeys[i].Key, on ? 1 : 0);
            }
        }
    }

    /// <summary>Keeps a port for online parties; one outside <see cref="MIN_PORT"/> to <see cref="MAX_PORT"/> is refused and false returned.</summary>
    public bool SetOnlinePort(int port)
    {
        if (port is < MIN_PORT or > MAX_PORT)
        {
            return false;
        }
        onlinePort = port;
        Store.SetInt("onlinePort", port);
        return true;
    }

    /// <summary>
    /// The meeting server ("address:port") parties are hosted and joined through: the player's own in
    /// options.json once one was set (empty there for none), else settings.json's; empty for none.
    /// </summary>
    public string MeetingServer => Store.HasKey("meetingServer") ? Store.GetString("meetingServer") : settingsMeetingServer;

    /// <summary>The meeting server the player set in the options; empty where none was, and the packaged one is used.</summary>
    public string OwnMeetingServer => Store.GetString("meetingServer");

    /// <summary>
    /// Keeps the player's meeting server, or none for an empty text; one that is not an address and a
    /// port is refused and false returned (a meeting server has no port the game could take for granted).
    /// </summary>
    public bool SetMeetingServer(string address)
    {
        address = address.Trim();
        if (address.Length > 0 && !Online.PartyAddress.TryParseWithPort(address, out _, out _))
        {
            return false;
        }
        Store.SetString("meetingServer", address);
        return true;
    }

    /// <summary>Forgets the player's meeting server, so the packaged one from settings.json is used again.</summary>
    public void ForgetMeetingServer() => Store.DeleteKey("meetingServer");

    /// <summary>Asks the window for full screen or a window; the window keeps that choice in its own settings.</summary>
    public void SetFullScreen(bool on) => Scene.Display.FullScreen = on;

    public bool FullScreen => Scene.Display.FullScreen;

    private void Apply()
    {
        Handed.Audio.SetVolumes(musicVolume / (float)VOLUME_STEPS, effectsVolume / (float)VOLUME_STEPS);
        Scene.Display.ReducedMotion = reducedMotion;
        if (Scene.FindFirst<UiCanvas>() is { } canvas)
        {
            canvas.TextScale = textSize / 100f;
        }
    }

    private int ReadTextSize()
    {
        var value = Store.GetInt("textSize", 100);
        if (Array.IndexOf(TEXT_SIZES, value) >= 0)
        {
            return value;
        }
        Scene.Log.Warning($"Options: textSize {value} is not 100, 125 or 150; using 100.");
        return 100;
    }

    private int ReadPort()
    {
        var value = Store.GetInt("onlinePort", DEFAULT_PORT);
        if (value is >= MIN_PORT and <= MAX_PORT)
        {
            return value;
        }
        Scene.Log.Warning($"Options: onlinePort {value} is outside {MIN_PORT} to {MAX_PORT}; using {DEFAULT_PORT}.");
        return DEFAULT_PORT;
    }

    /// <summary>A switch kept as 0 or 1; anything else is read as off, with one warning.</summary>
    private bool ReadSwitch(string key)
    {
        var value = Store.GetInt(key, 0);
        if (value is 0 or 1)
        {
            return value == 1;
        }
        Scene.Log.Warning($"Options: {key} {value} is neither 0 nor 1; using 0.");
        return false;
    }

    private int ReadVolume(string key)
    {
        var value = Store.GetInt(key, VOLUME_STEPS);
        if (value is >= 0 and <= VOLUME_STEPS)
        {
            return value;
        }
        Scene.Log.Warning($"Options: {key} {value} is outside 0 to {VOLUME_STEPS}; using {VOLUME_STEPS}.");
        return VOLUME_STEPS;
    }
}
