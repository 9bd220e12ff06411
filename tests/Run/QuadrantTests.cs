/*
 * Checks the quadrant arithmetic on a 720 by 1280 screen, whose middle lines are x = 360 and y =
 * 640: a point strictly beside both lines gets slot 0 to 3, and one on a line gets back the
 * previous slot.
 */
using System.Numerics;
using QuadShot.Gameplay.Core;

namespace QuadShot.Tests.Run;


public class QuadrantTests
{
    [Theory]
    [InlineData(500, 100, 0)]
    [InlineData(100, 100, 1)]
    [InlineData(100, 1000, 2)]
    [InlineData(500, 1000, 3)]
    [InlineData(361, 639, 0)]
    [InlineData(359, 641, 2)]
    [InlineData(360, 100, 7)] // on the vertical middle line: no slot, the previous value stays
    [InlineData(500, 640, 7)] // on the horizontal middle line
    [InlineData(360, 640, 7)]
    public void A_point_maps_to_its_slot_and_a_middle_line_keeps_the_previous_one(float x, float y, int expected)
    {
        Assert.Equal(expected, Quadrants.Slot(new Vector2(x, y), 360, 640, previous: 7));
    }

    [Theory]
    [InlineData(720, 360)]
    [InlineData(721, 360)]
    [InlineData(1, 0)]
    public void Half_lengths_are_halved_in_integer_arithmetic(int length, float half)
    {
        Assert.Equal(half, Quadrants.Half(length));
    }

    [Fact]
    public void Each_quadrant_centre_maps_back_to_its_slot()
    {
        for (int s = 0; s < 4; s++)
        {
            // With -1 as the previous slot, a centre lying on a middle line would fail here
            // instead of passing by chance.
            Assert.Equal(s, Quadrants.Slot(Quadrants.Centre(s, 720, 1280), 360, 640, -1));
        }
    }
}
