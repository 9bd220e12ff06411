using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Rendering;

/// <summary>
/// A burst of particles. The engine keeps only the play clock; the renderer derives every particle from the seed and
/// the elapsed time, so a burst costs nothing per particle on the game's side.
/// </summary>
public sealed class ParticleSystem : Component, ITicking
{
    public Color Color = Color.White;
    public int Count = 24;
    public float Lifetime = 0.8f;
    public float Speed = 3f;
    public float Size = 0.15f;
    public int Seed = 1;
    public bool Loop;

    /// <summary>How long the system emits; a burst emits everything at once when 0.</summary>
    public float Duration;

    public bool IsPlaying { get; private set; }

    /// <summary>Game seconds since the last Play.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Bumped by every Play, so a restart is visible to the renderer.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Elapsed = 0f;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    internal override bool Renewable => true;

    internal override void RenewFrom(Component original)
    {
        base.RenewFrom(original);
        var o = (ParticleSystem)original;
        Color = o.Color;
        Count = o.Count;
        Lifetime = o.Lifetime;
        Speed = o.Speed;
        Size = o.Size;
        Seed = o.Seed;
        Loop = o.Loop;
        Duration = o.Duration;
        IsPlaying = o.IsPlaying;
        Elapsed = o.Elapsed;
        PlayCount = o.PlayCount;
    }

    bool ITicking.NeedsTick => IsPlaying;

    void ITicking.Tick(float deltaTime)
    {
        if (!IsPlaying)
        {
            return;
        }

        Elapsed += deltaTime;
        if (!Loop && Elapsed >= Duration + Lifetime)
        {
            IsPlaying = false;
        }
    }
}
