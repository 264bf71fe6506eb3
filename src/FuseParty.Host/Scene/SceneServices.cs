using FuseParty.Host.Audio;
using FuseParty.Host.Devices;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Random;
using FuseParty.Host.Stores;
using FuseParty.Host.Time;

namespace FuseParty.Host.Scene;

/// <summary>The platform services a scene is given by its host.</summary>
public sealed record SceneServices(
    GameClock Clock,
    HostLog Log,
    InputState Input,
    GameRandom Random,
    PreferenceFile Preferences,
    AssetStore Assets,
    Vibrator Vibrator,
    IAppControl App,
    IAudioDevice Audio,
    bool DevelopmentBuild)
{
    /// <summary>The data folder (settings.json, the game service's file); without one nothing is read or kept on disk.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>False when the data folder cannot be written (read-only): the host has said so once, and nothing more is written there.</summary>
    public bool DataDirectoryWritable { get; init; } = true;

    /// <summary>Web, video, notifications and plug-ins; a scene made without them gets the desktop's defaults, kept in memory.</summary>
    public DeviceServices? Devices { get; init; }
}
