namespace FuseParty.Host.Audio;

/// <summary>A sound: a WAV file's bytes with its name and length.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] wavData, float lengthSeconds)
    {
        Name = name;
        WavData = wavData;
        LengthSeconds = lengthSeconds;
    }

    public string Name { get; }
    public byte[] WavData { get; }
    public float LengthSeconds { get; }

    /// <summary>Set by the audio device when it has loaded the clip; the device's own handle.</summary>
    public object? DeviceHandle { get; set; }

    public override string ToString() => Name;
}
