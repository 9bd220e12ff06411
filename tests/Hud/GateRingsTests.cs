using System.Numerics;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.UI;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Hud;

/// <summary>The gate guide's rings keep clear of the gate's curved level label, whatever the level's number.</summary>
[Collection("Game")]
public class GateRingsTests
{
    // The ring sprite's stroke, as a share of the image's half size, widened by the guide's pulse (up to 8 %).
    private const float StrokeIn = 51.5f / 64f;
    private const float StrokeOut = 60.5f / 64f * 1.08f;

    [Theory]
    [InlineData("E10", 0, 10, 1)] // first target the upper left: its ring ran over the "1"
    [InlineData("H15", 2, 15, 2)] // both upper quadrants: the "1" and the "L"
    [InlineData("E40", 0, 40, 1)] // the longest label, by the upper right ring
    [InlineData("E1", 0, 1, 1)] // the shortest
    public void No_letter_of_the_level_label_lies_on_a_drawn_part_of_a_ring(string scene, int emh, int level, int upperRings)
    {
        Game.ResetForTests();
        var devices = new RunDevices();
        var world = new World(devices.Devices);
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));
        devices.Clients.Attach(world);
        Game.level = new[] { level, level, level };
        Game.emh = emh;
        Game.Hand = false;
        world.Scenes.LoadImmediately(scene);
        new HeadlessHost(world).Run(2);
        var guide = world.Scene.FindComponent<GateGuide>()!;
        var label = guide.Player!.LEVEL!;
        Assert.Equal($"{level} LEVEL", label.Value);

        // The label's letters as the window lays them along their arc, measured with its typeface.
        var painter = new Painter(Atlas.WithoutTexture(AtlasLayout.Paint()));
        string s = label.Value;
        float size = label.FontSize;
        float width = painter.Measure(s, 0, s.Length, size);
        float arc = label.GameObject.GetComponent<CurvedText>()!.ArcDegrees * MathF.PI / 180f;
        float r = width / arc;
        var top = label.GameObject.Position;
        var circle = new Vector2(top.X, top.Y - r);
        var ink = new List<Vector2>();
        float run = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float gw = painter.Measure(s, i, i + 1, size);
            float a = (((run + (gw * 0.5f)) / width) - 0.5f) * arc;
            run += gw;
            if (s[i] == ' ')
            {
                continue;
            }

            var at = circle + new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
            var up = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var right = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            for (float u = -1f; u <= 1f; u += 0.25f)
            {
                for (float v = -1f; v <= 1f; v += 0.25f)
                {
                    ink.Add(at + (right * u * gw * 0.4f) + (up * v * size * 0.35f));
                }
            }
        }

        int checkedRings = 0;
        for (int k = 2; k < 4; k++)
        {
            var ring = guide.Rings[k];
            if (!ring.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            checkedRings++;
            var c = ring.GameObject.Position;
            float half = ring.Size.X * 0.5f;
            var q = ring.GameObject.LocalRotation;
            float from = -2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI; // clockwise on screen
            float sweep = (ring.FillMethod == FillMethod.Radial ? ring.FillAmount : 1f) * 360f;
            foreach (var p in ink)
            {
                var d = p - new Vector2(c.X, c.Y);
                float dist = d.Length();
                if (dist < half * StrokeIn || dist > half * StrokeOut)
                {
                    continue;
                }

                float angle = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI; // clockwise from the top
                float along = ((angle - from) % 360f + 360f) % 360f;
                Assert.True(along > sweep, $"ring {k} is drawn over \"{s}\" at {p}, {along:0}° into its {sweep:0}° sweep");
            }
        }

        Assert.True(upperRings == checkedRings, $"{checkedRings} upper rings, {guide.Prompt!.Value}");
    }
}
