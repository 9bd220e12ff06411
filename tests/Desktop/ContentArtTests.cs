/*
 * Checks the painted atlas, the synthesized sounds, the wave encoder and the decibel conversion by
 * looking into their raw output. The atlas tests each paint a fresh layout and read the alpha byte
 * of its RGBA pixels, at ((y * Size) + x) * 4 + 3, through the named regions or the glyph cells.
 * The sound tests look at the 16-bit samples themselves. The tests share no state, so they can run
 * in any order.
 */
using System.Buffers.Binary;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Audio;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Tests.Engine;
using QuadShot.Tests.Menu;

namespace QuadShot.Tests.Desktop;

public class ContentArtTests
{
    [Fact]
    public void Every_sprite_the_game_names_is_painted_in_its_own_place_outside_the_glyphs()
    {
        var layout = AtlasLayout.Paint();
        var names = new List<string> { SpriteNames.Virus, SpriteNames.TargetBase, SpriteNames.Panel, SpriteNames.ButtonFace, SpriteNames.Marker, SpriteNames.Hand, SpriteNames.Spark, SpriteNames.White, SpriteNames.Ring, SpriteNames.Star };
        names.AddRange(SpriteNames.Colour);
        names.AddRange(SpriteNames.Projectile);
        var regions = new List<AtlasRegion>();
        foreach (var name in names)
        {
            Assert.True(layout.Regions.TryGetValue(name, out var r), name);
            Assert.True(r.X + r.Width <= AtlasLayout.Size && r.Y + r.Height <= AtlasLayout.Size, name);
            // A region meets the glyph square at the atlas's top left only if both its left and
            // its top edge lie inside it, so a sprite to the right of the square or below it
            // passes.
            Assert.False(r.X < AtlasLayout.GlyphArea && r.Y < AtlasLayout.GlyphArea, name);
            // More than a fiftieth of the region must be opaque: for 128 by 128 pixels, 16384 / 50
            // = 327, so 328 is the least that passes.
            Assert.True(Opaque(layout, r) > r.Width * r.Height / 50, $"{name} is nearly empty");
            regions.Add(r);
        }

        for (int i = 0; i < regions.Count; i++)
        {
            for (int j = i + 1; j < regions.Count; j++)
            {
                var a = regions[i];
                var b = regions[j];
                // Two rectangles are apart if a gap separates them on either axis. Touching edges
                // count as apart: one that spans x 0 to 128 and one that starts at x 128 pass.
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{names[i]} overlaps {names[j]}");
            }
        }
    }

    [Fact]
    public void The_four_colours_differ_by_shape_as_well_as_by_colour()
    {
        var layout = AtlasLayout.Paint();

        // Circle, triangle, square and diamond: any two outlines disagree on a good share of the cell.
        for (int a = 0; a < 4; a++)
        {
            for (int b = a + 1; b < 4; b++)
            {
                int differ = Differ(layout, layout.Regions[SpriteNames.Colour[a]], layout.Regions[SpriteNames.Colour[b]]);
                // 128 * 128 / 20 is 819, so at least 820 pixels must be opaque in one shape and
                // not in the other.
                Assert.True(differ > SpriteArtCell * SpriteArtCell / 20, $"colours {a} and {b} differ in only {differ} pixels");
            }
        }
    }

    [Fact]
    public void Every_printable_character_has_a_glyph_and_zero_is_round_where_x_crosses_and_h_has_a_bar()
    {
        var layout = AtlasLayout.Paint();
        var glyphs = layout.Glyphs;
        for (char c = ' '; c <= '~'; c++)
        {
            // The space is in the range too: it needs an advance and a cell with a width, though
            // no ink is asked of it.
            Assert.True(glyphs.Advance[c] > 0f && glyphs.Cells[c].Width > 0, $"no glyph for '{c}'");
            var cell = glyphs.Cells[c];
            Assert.True(cell.X + cell.Width <= AtlasLayout.GlyphArea && cell.Y + cell.Height <= AtlasLayout.GlyphArea, $"'{c}' leaves the glyph square");
        }

        // Ink at a point given in the font's units from the left of the strokes and the top of the capitals.
        bool Ink(char c, float x, float y)
        {
            // Maps font units to an atlas pixel: the cell's corner, then its padding, then the
            // scaled distance from the cell's own origin, which lies Bearing left of the strokes
            // and at BoxTop. The casts round towards zero.
            var cell = glyphs.Cells[c];
            int px = cell.X + GlyphArt.Pad + (int)((x + StrokeFont.Bearing) * GlyphArt.Scale);
            int py = cell.Y + GlyphArt.Pad + (int)((y - StrokeFont.BoxTop) * GlyphArt.Scale);
            return layout.Pixels[(((py * AtlasLayout.Size) + px) * 4) + 3] >= 128;
        }

        // "0": a ring, empty in the middle and at the corners of its box, so it never reads as a box.
        Assert.True(Ink('0', 0f, 5f) && Ink('0', 2.6f, 0f) && Ink('0', 2.6f, 10f));
        Assert.False(Ink('0', 2.6f, 5f) || Ink('0', 0.2f, 0.3f) || Ink('0', 5f, 9.7f) || Ink('0', 0.2f, 9.7f));

        // "X" crosses in the middle with nothing on its sides there; "H" has its stems there.
        Assert.True(Ink('X', 3f, 5f) && Ink('X', 0f, 0f) && Ink('X', 6f, 10f));
        Assert.False(Ink('X', 0f, 5f) || Ink('X', 6f, 5f) || Ink('X', 3f, 0f));
        Assert.True(Ink('H', 0f, 5f) && Ink('H', 5.6f, 5f) && Ink('H', 2.8f, 5f));
        // Clear at the top between the stems while inked halfway down, so the ink found there is a
        // bar and not a filled block.
        Assert.False(Ink('H', 2.8f, 0f));
    }

    [Fact]
    public void Every_sound_is_made_and_heard_without_clipping_and_the_music_loops_sixteen_seconds()
    {
        var sounds = SoundSynth.All();
        var names = new List<string>(SoundNames.Shot) { SoundNames.Explosion, SoundNames.Failure, SoundNames.Win, SoundNames.Button, SoundNames.Close, SoundNames.Music };
        foreach (var name in names)
        {
            Assert.True(sounds.TryGetValue(name, out var pcm), name);
            // The cast to int matters: Math.Abs on a short throws for -32768, which has no
            // positive counterpart.
            Assert.Contains(pcm!, s => Math.Abs((int)s) > 3000);
            // A sample at either end of the range is taken as a sign of clipping, so the loudest
            // allowed is 32766 on both sides.
            Assert.DoesNotContain(pcm!, s => s is short.MaxValue or short.MinValue or -short.MaxValue);
        }

        Assert.Equal(16 * SoundSynth.Rate, sounds[SoundNames.Music].Length);
        // The number of sign changes stands in for pitch, which tells the first shot sound from
        // the fourth.
        Assert.NotEqual(Crossings(sounds[SoundNames.Shot[0]]), Crossings(sounds[SoundNames.Shot[3]]));
    }

    [Fact]
    public void A_wave_file_has_the_header_raylib_reads()
    {
        var wav = WavFile.Encode(new short[] { 1, -2, 3 }, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the eight bytes of its own tag and size field.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Three samples of two bytes each make six bytes of data.
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // The data starts at byte 44, so the second sample is at 46; a negative value also shows
        // that sign and byte order survive.
        Assert.Equal(-2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so -6 dB gives about 0.501, and anything above 0 dB is held at 1. The
    /// comparison is to two decimals, so a tiny remainder at -80 dB would still pass as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(12f, 1f)]
    public void The_mix_in_decibels_is_the_master_gain(float db, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 2);

    private static int Opaque(AtlasLayout layout, AtlasRegion r)
    {
        int n = 0;
        for (int y = r.Y; y < r.Y + r.Height; y++)
        {
            for (int x = r.X; x < r.X + r.Width; x++)
            {
                if (layout.Pixels[(((y * AtlasLayout.Size) + x) * 4) + 3] > 128)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Side in pixels used for the threshold on differing shapes; it has to follow the size of the
    /// colour sprites' regions.
    /// </summary>
    private const int SpriteArtCell = 128;

    /// <summary>
    /// Compares opacity only, so a mere change of colour counts as no difference. The loops use the
    /// size of a for both regions, so b must be at least as large or pixels beyond it are read.
    /// </summary>
    private static int Differ(AtlasLayout layout, AtlasRegion a, AtlasRegion b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                bool inA = layout.Pixels[((((a.Y + y) * AtlasLayout.Size) + a.X + x) * 4) + 3] > 128;
                bool inB = layout.Pixels[((((b.Y + y) * AtlasLayout.Size) + b.X + x) * 4) + 3] > 128;
                n += inA != inB ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Counts sign changes between neighbouring samples, with zero taken as positive: 5, 0, -3, -1,
    /// 2 gives 2. Fewer than two samples give 0.
    /// </summary>
    private static int Crossings(short[] pcm)
    {
        int n = 0;
        for (int i = 1; i < pcm.Length; i++)
        {
            if ((pcm[i - 1] < 0) != (pcm[i] < 0))
            {
                n++;
            }
        }

        return n;
    }
}
