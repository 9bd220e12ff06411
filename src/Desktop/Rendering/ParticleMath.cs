using System.Numerics;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// One particle of a burst, derived from the system's seed, the particle's index, the play count and the elapsed
/// time alone: the engine keeps no state per particle.
/// </summary>
internal static class ParticleMath
{
    /// <summary>Offset from the emitter (world units), size factor and alpha of particle i; false when it is not alive.</summary>
    public static bool Particle(
        int seed, int playCount, int index, int count, float elapsed, float lifetime, float duration, bool loop, float speed,
        out Vector3 offset, out float sizeFactor, out float alpha)
    {
        offset = default;
        sizeFactor = 0f;
        alpha = 0f;
        if (lifetime <= 0f || count <= 0)
        {
            return false;
        }

        float emit = duration > 0f ? duration * index / count : 0f;
        float age = elapsed - emit;
        if (loop)
        {
            float period = MathF.Max(lifetime, duration);
            age = age < 0f ? -1f : age % period;
        }

        if (age < 0f || age >= lifetime)
        {
            return false;
        }

        uint h = Hash((uint)seed, (uint)index, (uint)(loop ? (int)((elapsed - emit) / MathF.Max(lifetime, duration)) : playCount));
        float u = Unit(h);
        float v = Unit(Hash(h, 0x9E37u, 7u));
        float w = Unit(Hash(h, 0x85EBu, 13u));

        // Evenly over the sphere, with the speed varying from particle to particle.
        float z = (2f * u) - 1f;
        float a = v * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        float t = age / lifetime;
        float travel = speed * (0.45f + (0.55f * w)) * lifetime * (t - (0.5f * t * t));
        offset = dir * travel;
        sizeFactor = (0.6f + (0.6f * u)) * (1f - (0.6f * t));
        alpha = 1f - (t * t);
        return true;
    }

    private static uint Hash(uint a, uint b, uint c)
    {
        uint h = (a * 0x27D4EB2Du) ^ (b * 0x165667B1u) ^ (c * 0xC2B2AE3Du);
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        h *= 0xC2B2AE3Du;
        h ^= h >> 16;
        return h;
    }

    private static float Unit(uint h) => (h & 0xFFFFFF) / 16777216f;
}
