using System.Numerics;
using FuseParty.Host.Time;

namespace FuseParty.Game.Replays;

/// <summary>
/// One stage as its presses: the game's version, where the run stood when the stage was built (the
/// random position as seed and draws taken, the clock, the carried counters), then each frame's presses
/// and the result line the run printed at its end (empty for a stage that was left).
/// <see cref="Latest"/> and <see cref="Best"/> are the saved latest stage and the stage's stored stars
/// at the build, which the result's rating reads; <see cref="Banner"/> whether the advertisement banner was up;
/// <see cref="Window"/> is the window's size in pixels at the build, which the pointer's presses are in;
/// <see cref="Departure"/> that a machine left the online match, which a replay cannot play yet. An online match keeps its match seed as <see cref="Seed"/>, its <see cref="InputDelay"/>, the online party's number <see cref="PartyNo"/> and, as
/// <see cref="Presses"/>, the <see cref="SeatPressLog"/> of what the machines played. <see cref="Assists"/> holds the active assists' flags (none yet: always 0).
/// </summary>
public sealed record Replay(
    string Version,
    ReplayKind Kind,
    DateTime Made,
    int Level,
    int Latest,
    int Best,
    bool ExtraLife,
    bool Banner,
    bool Departure,
    int Assists,
    int InputDelay,
    int PartyNo,
    int Seed,
    long Draws,
    ClockPosition Clock,
    Vector2 Window,
    byte[] Carried,
    byte[] Party,
    long Frames,
    byte[] Presses,
    string Result);
