using System.Buffers.Binary;

namespace QuadShot.Tests.Desktop;

public class ContentArtTests
{
    [Fact]
    public void Every_sprite_the_game_names_is_painted_in_its_own_place_outside_the_glyphs()
    {
        var layout = AtlasLayout.Paint();
        var names = new List<string> { SpriteNames.Virus, SpriteNames.TargetBase, SpriteNames.Panel, SpriteNames.ButtonFace, SpriteNames.Marker, SpriteNames.Hand, SpriteNames.Spark, SpriteNames.White, SpriteNames.Ring };
        names.AddRange(SpriteNames.Colour);
        names.AddRange(SpriteNames.Projectile);
        var regions = new List<AtlasRegion>();
        foreach (var name in names)
        {
            Assert.True(layout.Regions.TryGetValue(name, out var r), name);
            Assert.True(r.X + r.Width <= AtlasLayout.Size && r.Y + r.Height <= AtlasLayout.Size, name);
            Assert.False(r.X < AtlasLayout.GlyphArea && r.Y < AtlasLayout.GlyphArea, name);
            Assert.True(Opaque(layout, r) > r.Width * r.Height / 50, $"{name} is nearly empty");
            regions.Add(r);
        }

        for (int i = 0; i < regions.Count; i++)
        {
            for (int j = i + 1; j < regions.Count; j++)
            {
                var a = regions[i];
                var b = regions[j];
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
                Assert.True(differ > SpriteArtCell * SpriteArtCell / 20, $"colours {a} and {b} differ in only {differ} pixels");
            }
        }
    }

    [Fact]
    public void Glyphs_grow_pixel_for_pixel_so_square_corners_stay_square()
    {
        // The upper left corner of a "D": rounding it would read as an "O".
        byte[] corner = { 255, 255, 255, 0 };
        var big = GlyphScaler.Enlarge(corner, 2, 2);
        int w = 2 * GlyphScaler.Factor;
        Assert.True(big[(1 * w) + 1] > 200);
        Assert.True(big[(6 * w) + 6] < 60);
        Assert.Equal(w * w, big.Length);
    }

    [Fact]
    public void Every_sound_is_made_and_heard_without_clipping_and_the_music_loops_sixteen_seconds()
    {
        var sounds = SoundSynth.All();
        var names = new List<string>(SoundNames.Shot) { SoundNames.Explosion, SoundNames.Failure, SoundNames.Win, SoundNames.Button, SoundNames.Close, SoundNames.Music };
        foreach (var name in names)
        {
            Assert.True(sounds.TryGetValue(name, out var pcm), name);
            Assert.Contains(pcm!, s => Math.Abs((int)s) > 3000);
            Assert.DoesNotContain(pcm!, s => s is short.MaxValue or short.MinValue or -short.MaxValue);
        }

        Assert.Equal(16 * SoundSynth.Rate, sounds[SoundNames.Music].Length);
        Assert.NotEqual(Crossings(sounds[SoundNames.Shot[0]]), Crossings(sounds[SoundNames.Shot[3]]));
    }

    [Fact]
    public void A_wave_file_has_the_header_raylib_reads()
    {
        var wav = WavFile.Encode(new short[] { 1, -2, 3 }, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(-2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
    }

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

    private const int SpriteArtCell = 128;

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
