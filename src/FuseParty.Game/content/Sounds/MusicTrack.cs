using FuseParty.Game.Audio.Synthesis;
namespace FuseParty.Game.Content.Sounds;

/// <summary>
/// The menu and play music: eight bars in C major at 120 beats a minute (16 seconds) for bass, offbeat
/// keys, a marimba tune and drums. It is rendered into a looping buffer exactly 32 beats long, so
/// the tails of the last notes ring on at its start and the loop has no seam.
/// </summary>
public static class MusicTrack
{
    public const int SampleRate = 44100;
    public const int BeatsPerMinute = 120;
    public const int Bars = 8;
    public const int BeatsPerBar = 4;
    public const int SamplesPerBeat = SampleRate * 60 / BeatsPerMinute;

    private const int C = 0;
    private const int G = 7;
    private const int A = 9;
    private const int F = 5;

    /// <summary>Chord roots by bar: C G Am F, then C G F G, whose last G leads back into the first C.</summary>
    private static readonly int[] Roots = [C, G, A, F, C, G, F, G];

    /// <summary>The tune as (beat from the start, MIDI note) pairs; each note rings until it fades.</summary>
    private static readonly (double Beat, int Note)[] Tune =
    [
        (0, 76), (1, 79), (2, 84), (3, 79), (3.5, 76),
        (4, 74), (5, 79), (6, 83), (7, 81), (7.5, 79),
        (8, 76), (9, 81), (10, 84), (11, 83), (11.5, 81),
        (12, 77), (13, 81), (13.5, 79), (14, 77), (15, 76), (15.5, 74),
        (16, 72), (16.5, 76), (17, 79), (17.5, 84), (18, 88),
        (20, 86), (20.5, 84), (21, 83), (22, 79), (23, 74),
        (24, 81), (25, 84), (25.5, 81), (26, 77), (27, 81), (27.5, 84),
        (28, 83), (29, 86), (29.5, 83), (30, 79), (31, 74),
    ];

    public static SoundBuffer Render()
    {
        var buffer = new SoundBuffer(SampleRate, Bars * BeatsPerBar * SamplesPerBeat, loop: true);
        var beatSeconds = 60f / BeatsPerMinute;
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BeatsPerBar * SamplesPerBeat;
            var root = Roots[bar];
            AddBass(buffer, barStart, root, beatSeconds);
            AddKeys(buffer, barStart, root, beatSeconds);
            AddDrums(buffer, barStart, bar);
        }
        var melody = new SoundBuffer(SampleRate, buffer.Length, loop: true);
        foreach (var (beat, note) in Tune)
        {
            Instruments.Marimba(melody, At(beat), note, 0.42f);
        }
        melody.Echo(beatSeconds * 0.75f, 0.28f, 0.3f);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer.Samples[i] += melody.Samples[i];
        }
        buffer.Normalize(0.8f);
        return buffer;
    }

    private static int At(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    /// <summary>A bouncing bass line: root, root on the off-beat, fifth, octave, fifth.</summary>
    private static void AddBass(SoundBuffer buffer, int barStart, int root, float beatSeconds)
    {
        var low = 36 + root;
        (double Beat, double Length, int Note)[] pattern =
        [
            (0, 0.9, low), (1.5, 0.45, low), (2, 0.9, low + 7), (3, 0.45, low + 12), (3.5, 0.45, low + 7),
        ];
        foreach (var (beat, length, note) in pattern)
        {
            Instruments.Bass(buffer, barStart + At(beat), (float)length * beatSeconds, note, 0.5f);
        }
    }

    /// <summary>The triad of the bar as short stabs on every off-beat.</summary>
    private static void AddKeys(SoundBuffer buffer, int barStart, int root, float beatSeconds)
    {
        var minor = root == A;
        var chordRoot = 60 + root - (root >= F ? 12 : 0);
        int[] triad = [chordRoot, chordRoot + (minor ? 3 : 4), chordRoot + 7];
        for (var beat = 0; beat < BeatsPerBar; beat++)
        {
            foreach (var note in triad)
            {
                Instruments.Keys(buffer, barStart + At(beat + 0.5), 0.6f * beatSeconds, note, 0.1f);
            }
        }
    }

    private static void AddDrums(SoundBuffer buffer, int barStart, int bar)
    {
        var seed = (uint)(bar * 97) + 1;
        Instruments.Kick(buffer, barStart + At(0), 0.85f, seed);
        Instruments.Kick(buffer, barStart + At(2), 0.75f, seed + 1);
        if (bar % 2 == 1)
        {
            Instruments.Kick(buffer, barStart + At(2.5), 0.5f, seed + 2);
        }
        Instruments.Snare(buffer, barStart + At(1), 0.42f, seed + 3);
        Instruments.Snare(buffer, barStart + At(3), 0.42f, seed + 4);
        for (var eighth = 0; eighth < BeatsPerBar * 2; eighth++)
        {
            var accent = eighth % 2 == 1 ? 0.13f : 0.08f;
            var open = bar == Bars - 1 && eighth == 7;
            Instruments.HiHat(buffer, barStart + At(eighth * 0.5), open ? 0.16f : accent, open ? 0.09f : 0.025f, seed + 10 + (uint)eighth);
        }
    }
}
