

namespace QuadShot.Platform.Audio;

/// <summary>A sound by name; the desktop host synthesizes each name at start.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Host-owned handle; -1 until the audio device has looked it up.</summary>
    public int DeviceSlot { get; set; } = -1;
}
