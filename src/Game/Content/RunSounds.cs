using QuadShot.Platform.Audio;

namespace QuadShot.Gameplay.Content;

/// <summary>The sound clips of one world's run templates; the desktop host synthesizes each by name.</summary>
internal sealed class RunSounds
{
    public readonly AudioClip[] Shot =
    {
        new(SoundNames.Shot[0], 0.12f), new(SoundNames.Shot[1], 0.12f), new(SoundNames.Shot[2], 0.12f), new(SoundNames.Shot[3], 0.12f),
    };

    public readonly AudioClip Explosion = new(SoundNames.Explosion, 0.6f);

    public readonly AudioClip Failure = new(SoundNames.Failure, 1.2f);
}
