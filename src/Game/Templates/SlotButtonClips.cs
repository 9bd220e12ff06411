using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Templates;

/// <summary>
/// Clips of a slot button k: "Button"+k announces the slot (a pulse that loops while the button's wrap mode loops),
/// "TxM"+k shows it pressed (glow ring, a larger symbol), "Ex"+k released; and the row label's failure flash. A press
/// leaves the face as it is: the face is drawn over the path, and the held quadrant's light lies under it instead.
/// Paths are child indices from the slot button: "" the face, "16" the symbol, "18" the glow.
/// </summary>
internal static class SlotButtonClips
{
    public const float FaceIdle = 0.12f;

    public static void AddTo(Animation anim, int k)
    {
        var c = SlotColours.Of(k);
        anim.AddClip(Announce(k, c));
        anim.AddClip(Pressed(k, c));
        anim.AddClip(Released(k, c));
    }

    private static AnimationClip Announce(int k, Color c) =>
        new AnimationClip("Button" + k, 0.8f)
            .Curve("", AnimatedProperty.Color, Key(0f, c, FaceIdle), Key(0.4f, c, 0.38f), Key(0.8f, c, FaceIdle))
            .Curve("16", AnimatedProperty.LocalScale, Scale(0f, 1f), Scale(0.4f, 1.3f), Scale(0.8f, 1f));

    private static AnimationClip Pressed(int k, Color c) =>
        new AnimationClip("TxM" + k, 0.12f, WrapMode.Once)
            .Curve("", AnimatedProperty.Color, Key(0f, c, FaceIdle), Key(0.12f, c, FaceIdle))
            .Curve("16", AnimatedProperty.LocalScale, Scale(0f, 1f), Scale(0.12f, 1.15f))
            .Curve("18", AnimatedProperty.Active, new Keyframe(0f, Vector4.One));

    private static AnimationClip Released(int k, Color c) =>
        new AnimationClip("Ex" + k, 0.15f, WrapMode.Once)
            .Curve("", AnimatedProperty.Color, Key(0f, c, FaceIdle), Key(0.15f, c, FaceIdle))
            .Curve("16", AnimatedProperty.LocalScale, Scale(0f, 1.15f), Scale(0.15f, 1f))
            .Curve("18", AnimatedProperty.Active, new Keyframe(0f, Vector4.Zero));

    /// <summary>A failed slot's row label: flashes to the fault colour with a pop and keeps the colour.</summary>
    public static AnimationClip RowFailure()
    {
        var f = SlotColours.Fault;
        return new AnimationClip("Fail", 0.6f, WrapMode.Once)
            .Curve("", AnimatedProperty.Color, Key(0f, Color.White, 1f), Key(0.1f, f, 1f), Key(0.6f, f, 1f))
            .Curve("", AnimatedProperty.LocalScale, Scale(0f, 1f), Scale(0.15f, 1.6f), Scale(0.6f, 1f));
    }

    private static Keyframe Key(float t, Color c, float alpha) => new(t, new Vector4(c.R, c.G, c.B, alpha));

    private static Keyframe Scale(float t, float s) => new(t, new Vector4(s, s, 1f, 0f));
}
