using System.Numerics;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Animations;

public enum WrapMode
{
    /// <summary>Use the animation component's wrap mode.</summary>
    Default,

    /// <summary>Play once and stop, keeping the last sampled values.</summary>
    Once,
    Loop,

    /// <summary>Play once and hold the last frame, still playing.</summary>
    ClampForever,
}

public enum AnimatedProperty
{
    LocalPosition,
    LocalScale,

    /// <summary>Colour of the object's sprite renderer, image or text label.</summary>
    Color,

    /// <summary>Active flag: a value above 0.5 is active; stepped, not blended.</summary>
    Active,
}

public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>Keyframes of one property on one object, found from the animated object by a child-index path ("" self, "19/0").</summary>
public sealed class AnimationCurve
{
    public AnimationCurve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        Path = ParsePath(path);
        PathText = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string PathText { get; }

    internal int[] Path { get; }

    public AnimatedProperty Property { get; }

    public Keyframe[] Keys { get; }

    public Vector4 Sample(float t)
    {
        var k = Keys;
        if (k.Length == 0)
        {
            return Vector4.Zero;
        }

        if (t <= k[0].Time)
        {
            return k[0].Value;
        }

        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                if (Property == AnimatedProperty.Active)
                {
                    return k[i - 1].Value;
                }

                float span = k[i].Time - k[i - 1].Time;
                float u = span <= 0f ? 1f : (t - k[i - 1].Time) / span;
                return Vector4.Lerp(k[i - 1].Value, k[i].Value, u);
            }
        }

        return k[^1].Value;
    }

    private static int[] ParsePath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return Array.Empty<int>();
        }

        var parts = path.Split('/');
        var r = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], out r[i]) || r[i] < 0)
            {
                throw new FormatException($"animation path '{path}': '{parts[i]}' is not a child index");
            }
        }

        return r;
    }
}

/// <summary>An event at a time of a clip: calls the named operation of the object's behaviours with an integer.</summary>
public readonly record struct AnimationEvent(float Time, string Function, int Argument);

/// <summary>A named clip: a length, a wrap mode, keyframed properties and events. Clips are assets, shared by copies.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Default)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public float Length { get; }

    public WrapMode WrapMode { get; }

    public List<AnimationCurve> Curves { get; } = new();

    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        Curves.Add(new AnimationCurve(path, property, keys));
        return this;
    }

    public AnimationClip Event(float time, string function, int argument = 0)
    {
        Events.Add(new AnimationEvent(time, function, argument));
        return this;
    }
}
