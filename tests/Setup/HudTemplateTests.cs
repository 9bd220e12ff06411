/*
 * Instantiates the HUD templates in a test world and checks the layout, wiring and resting state
 * that other code relies on. Children are reached by index, so reordering a template's children
 * breaks these tests. Slots 0 to 3 run lower right, lower left, upper left, upper right, and the
 * same number picks a slot's clips, colour, sound and sprite. Animations are ticked by hand, with
 * no frames run.
 */
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;
using QuadShot.Tests.Engine;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Setup;

public class HudTemplateTests
{
    private readonly World _world = TestWorld.Create();

    public HudTemplateTests() => HudTemplates.Register(_world);

    /// <summary>
    /// Each call makes its own Canvas object as the parent, so copies in one test don't share a
    /// parent.
    /// </summary>
    private GameObject Copy(string path) => _world.Scene.Instantiate(_world.Templates.Load(path), _world.Scene.CreateObject("Canvas"));

    /// <summary>
    /// Plays the clip for one second and returns the image's colour as a vector, so two clips can
    /// be compared in one assertion.
    /// </summary>
    private static Vector4 FaceAfter(Animation anim, string clip)
    {
        anim.Play(clip);
        ((ITicking)anim).Tick(1f);
        var c = anim.GameObject.GetComponent<Image>()!.Color;
        return new Vector4(c.R, c.G, c.B, c.A);
    }

    [Fact]
    public void Slot_buttons_sit_in_their_quadrants_with_rows_holder_and_clips()
    {
        var group = Copy(HudTemplates.ButtonPath);
        Assert.Equal(5, group.ChildCount);
        bool[] right = { true, false, false, true };
        bool[] upper = { false, false, true, true };
        for (int k = 0; k < 4; k++)
        {
            var b = group.GetChild(k);
            Assert.Equal(right[k], b.Position.X > 360);
            Assert.Equal(upper[k], b.Position.Y > 640);
            // Of the 20 children, 0 to 15 are the text rows, 18 is the glow ring and 19 is the
            // holder.
            Assert.Equal(20, b.ChildCount);
            Assert.NotEqual("P", b.Tag);
            for (int r = 0; r < 16; r++)
            {
                // Readable: inside the slot's quadrant, one under the other, no overlap.
                var at = b.GetChild(r).Position;
                Assert.Equal(right[k], at.X > 360);
                Assert.Equal(upper[k], at.Y > 640);
                Assert.InRange(at.X, 20f, 700f);
                if (r > 0)
                {
                    // Y grows upwards, so the row above minus this one is the gap, which must be
                    // at least this row's font size.
                    Assert.True(b.GetChild(r - 1).Position.Y - at.Y >= b.GetChild(r).GetComponent<Text>()!.FontSize);
                }

                Assert.NotNull(b.GetChild(r).GetComponent<Text>());
                Assert.NotEmpty(b.GetChild(r).GetComponent<Animation>()!.Clip!.Curves);
            }

            var holder = b.GetChild(19);
            Assert.False(holder.GetChild(0).ActiveSelf);
            Assert.False(holder.GetChild(1).ActiveSelf);
            Assert.NotNull(holder.GetChild(1).GetChild(0).GetComponent<Text>());

            var anim = b.GetComponent<Animation>()!;
            foreach (var name in new[] { "Button", "TxM", "Ex" })
            {
                Assert.True(anim.HasClip(name + k));
            }

            // Pressed shows on the glow ring; the face, drawn over the path, stays as it is whether held or not.
            Assert.Equal(FaceAfter(anim, "TxM" + k), FaceAfter(anim, "Ex" + k));
            anim.Play("TxM" + k);
            ((ITicking)anim).Tick(1f);
            Assert.True(b.GetChild(18).ActiveSelf);
            anim.Play("Ex" + k);
            ((ITicking)anim).Tick(1f);
            Assert.False(b.GetChild(18).ActiveSelf);
        }
    }

    [Fact]
    public void The_announcement_pulses_until_the_gate_sets_play_once()
    {
        var anim = Copy(HudTemplates.ButtonPath).GetChild(2).GetComponent<Animation>()!;
        anim.Play("Button2");
        ((ITicking)anim).Tick(2.5f);
        // Still playing after 2.5 seconds; switching WrapMode to Once in mid-play then lets it end
        // within another second.
        Assert.True(anim.IsPlayingClip("Button2"));
        anim.WrapMode = WrapMode.Once;
        ((ITicking)anim).Tick(1f);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Slot_button_press_and_release_set_the_copys_own_gate_flags_until_the_gate_goes()
    {
        var group = Copy(HudTemplates.ButtonPath);
        // The gate is the fifth child, after the four slot buttons.
        var gateObject = group.GetChild(4);
        var gate = gateObject.GetComponent<TapToStart>()!;
        Assert.Equal(4, gate.Button.Length);
        for (int i = 0; i < 2; i++)
        {
            var label = gateObject.GetChild(i);
            Assert.NotNull(label.GetComponent<Text>());
            Assert.NotNull(label.GetComponent<CurvedText>());
        }

        for (int k = 0; k < 4; k++)
        {
            var button = group.GetChild(k).GetComponent<Button>()!;
            button.OnPress!();
            // The handler must reach the gate inside this copy, not the one in the template.
            Assert.True(gate.Go4[k]);
            button.OnRelease!();
            Assert.False(gate.Go4[k]);
        }

        gateObject.Destroy();
        _world.Scene.ApplyRemovals();
        // With the gate removed, a press must neither throw nor set the flag; the local reference
        // still allows reading it.
        group.GetChild(1).GetComponent<Button>()!.OnPress!();
        Assert.False(gate.Go4[1]);
    }

    [Fact]
    public void Gun_slots_fire_from_their_quadrants_edge_to_the_players_place()
    {
        var group = Copy(HudTemplates.GunHomePath);
        Assert.NotNull(group.GetComponent<AudioSource>()!.Clip);
        // Signs of the quadrants seen from the camera, in the same slot order as the buttons.
        float[] sx = { 1, -1, -1, 1 };
        float[] sy = { -1, -1, 1, 1 };
        for (int k = 0; k < 4; k++)
        {
            var slot = group.GetChild(k);
            Assert.Equal(k.ToString(), slot.Name);
            Assert.Equal(SoundNames.Shot[k], slot.GetComponent<AudioSource>()!.Clip!.Name);
            var shot = slot.GetChild(0);
            Assert.Equal(Layers.Projectile, shot.Layer);
            Assert.False(shot.GetComponent<SpriteRenderer>()!.Enabled);
            Assert.Equal(SpriteNames.Projectile[k], shot.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            Assert.False(shot.GetComponent<SphereCollider>()!.Enabled);

            // It flies to the slot's origin, the player's place, and goes once its local z drops below 0.1.
            Assert.True(shot.LocalPosition.Z > 1f);
            // Distance to the slot's origin divided by speed gives the flight time in seconds.
            float flight = shot.LocalPosition.Length() / GunLayout.ShotSpeed;
            Assert.InRange(flight, 0.15f, 0.6f);
            // Seen from the level camera, it starts in the slot's quadrant, between the camera and the player.
            var start = shot.Position - group.Position;
            // Moves the start point into camera space by subtracting the camera's position and
            // undoing its pitch, leaving X as right, Y as up and Z as depth.
            var seen = Vector3.Transform(start - LevelGeometry.CameraPosition, Quaternion.Inverse(MathUtil.Euler(LevelGeometry.CameraPitch, 0, 0)));
            Assert.Equal(sx[k], MathF.Sign(seen.X));
            Assert.Equal(sy[k], MathF.Sign(seen.Y));
            Assert.InRange(seen.Z, 0.5f, LevelGeometry.CameraPosition.Length() - 1f);

            // Children 4 to 7 carry the firing effects, so slot k's is at 4 + k, and it must sit
            // where the shot starts.
            var fx = group.GetChild(4 + k).GetChild(0).GetComponent<ParticleSystem>()!;
            Assert.Equal(SlotColours.Of(k), fx.Color);
            Assert.False(fx.IsPlaying);
            Assert.True(Vector3.Distance(start, fx.GameObject.Position - group.Position) < 1e-4f);
        }
    }

    [Fact]
    public void Particle_templates_are_still_and_silent_until_played()
    {
        Assert.False(Copy(HudTemplates.ExplosionPath).GetComponent<ParticleSystem>()!.IsPlaying);
        for (int k = 0; k < 4; k++)
        {
            // The slot number is appended to the path, giving one particle template per slot.
            var p = Copy(HudTemplates.SlotParticlePath + k);
            Assert.False(p.GetComponent<ParticleSystem>()!.IsPlaying);
            Assert.Equal(SlotColours.Of(k), p.GetComponent<ParticleSystem>()!.Color);
            Assert.False(p.GetComponent<AudioSource>()!.IsPlaying);
            Assert.False(p.GetComponent<AudioSource>()!.PlayOnStart);
        }
    }
}
