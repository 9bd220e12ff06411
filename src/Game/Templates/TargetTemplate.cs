using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Templates;

/// <summary>
/// A target as the path building expects it: a contact sphere, its own sprite renderer (off until the set-up gives a
/// one-colour target its colour) and three inactive colour holders of 2, 3 and 4 sprite children.
/// </summary>
internal static class TargetTemplate
{
    /// <summary>Contact radius of a target; the set-up gives every target <c>Corona.Radius</c>, which is the same.</summary>
    public const float Radius = 0.6f;

    /// <summary>Drawn a little smaller than the contact sphere, so targets one unit apart along the path stay apart.</summary>
    public const float SpriteSize = 0.9f;

    private static readonly Vector2[][] HolderOffsets =
    {
        new[] { new Vector2(-0.21f, 0f), new Vector2(0.21f, 0f) },
        new[] { new Vector2(0f, 0.23f), new Vector2(-0.21f, -0.13f), new Vector2(0.21f, -0.13f) },
        new[] { new Vector2(-0.21f, 0.21f), new Vector2(0.21f, 0.21f), new Vector2(-0.21f, -0.21f), new Vector2(0.21f, -0.21f) },
    };

    private static readonly float[] HolderSpriteSize = { 0.48f, 0.44f, 0.42f };

    public static GameObject Build(Scene scene, GameObject segment, Vector3 localPosition)
    {
        var target = scene.CreateObject("Target", segment);
        target.Layer = Layers.Target;
        target.LocalPosition = localPosition;
        target.AddComponent(new SphereCollider { Radius = Radius });
        target.AddComponent(new SpriteRenderer { Enabled = false, Size = new Vector2(SpriteSize), Order = 1 });
        for (int h = 0; h < HolderOffsets.Length; h++)
        {
            var holder = scene.CreateObject("Colours" + (h + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), target);
            holder.SetActive(false);
            var offsets = HolderOffsets[h];
            for (int k = 0; k < offsets.Length; k++)
            {
                var sprite = scene.CreateObject("Colour", holder);
                sprite.LocalPosition = new Vector3(offsets[k], 0f);
                sprite.AddComponent(new SpriteRenderer { Size = new Vector2(HolderSpriteSize[h]), Order = 2 });
                // The colour's burst is copied under it when the target becomes hittable.
                sprite.ReserveChildren(1);
            }
        }

        return target;
    }
}
