using System.Numerics;
using QuadShot.Platform.Input;

namespace QuadShot.Gameplay.Core;

/// <summary>
/// The per-touch tables a component keeps (the run's, the start gate's and the tutorial's <c>v1</c> and
/// <c>iGunHome</c>: the last position and the quadrant of each touch index) with the screen's middle lines, and the
/// one way they are filled. Touches beyond the tables are ignored; a touch on a middle line keeps its index's slot.
/// </summary>
internal readonly struct TouchSlots
{
    private readonly Vector2[] _positions;
    private readonly int[] _slots;
    private readonly float _sw;
    private readonly float _sh;

    public TouchSlots(Vector2[] positions, int[] slots, float sw, float sh)
    {
        _positions = positions;
        _slots = slots;
        _sw = sw;
        _sh = sh;
    }

    /// <summary>How many of a frame's touches the tables hold.</summary>
    public int Usable(int touches) => Math.Min(touches, Math.Min(_positions.Length, _slots.Length));

    /// <summary>The indexes of this frame's held fingers (<see cref="IsHeld"/>) that the tables hold, in list order.</summary>
    public HeldTouches Held(IInput input) => new(input, Usable(input.TouchCount));

    /// <summary>A finger that rests or moves, not one landing, lifting or cancelled.</summary>
    public static bool IsHeld(TouchPhase phase) => phase is TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>Keeps touch index j's position.</summary>
    public void Remember(int j, Vector2 at) => _positions[j] = at;

    /// <summary>Touch index j's slot from its kept position by the quadrant rule.</summary>
    public int Assign(int j) => _slots[j] = Quadrants.Slot(_positions[j], _sw, _sh, _slots[j]);

    /// <summary>Both: the position kept and the slot assigned from it.</summary>
    public int Read(int j, Vector2 at)
    {
        Remember(j, at);
        return Assign(j);
    }
}

/// <summary>Walks the held touches of a frame without allocating (a <c>foreach</c> over <see cref="TouchSlots.Held"/>).</summary>
internal struct HeldTouches
{
    private readonly IInput _input;
    private readonly int _count;
    private int _j;

    public HeldTouches(IInput input, int count)
    {
        _input = input;
        _count = count;
        _j = -1;
    }

    public readonly int Current => _j;

    public readonly HeldTouches GetEnumerator() => this;

    public bool MoveNext()
    {
        while (++_j < _count)
        {
            if (TouchSlots.IsHeld(_input.GetTouch(_j).Phase))
            {
                return true;
            }
        }

        return false;
    }
}
