using System.Numerics;
using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Input;

/// <summary>
/// The frame's input. Hosts describe what is held (finger positions by id, pointer button and position);
/// this turns that into a phone's touch list with phases, frame to frame.
/// </summary>
public sealed class InputState : IInput
{
    private const int MaxFingers = 32;
    private readonly Touch[] _touches = new Touch[MaxFingers];
    private readonly int[] _prevIds = new int[MaxFingers];
    private readonly Vector2[] _prevPos = new Vector2[MaxFingers];
    private readonly int[] _heldIds = new int[MaxFingers];
    private readonly Vector2[] _heldPos = new Vector2[MaxFingers];
    private int _prevCount;
    private int _heldCount;
    private int _touchCount;
    private bool _pointerWasHeld;

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {_touchCount}");
        }

        return _touches[index];
    }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Starts describing a frame: clear the held fingers.</summary>
    public void BeginFrame() => _heldCount = 0;

    /// <summary>A finger held this frame. Fingers beyond the table's size are ignored.</summary>
    public void HoldFinger(int fingerId, Vector2 position)
    {
        for (int i = 0; i < _heldCount; i++)
        {
            if (_heldIds[i] == fingerId)
            {
                _heldPos[i] = position;
                return;
            }
        }

        if (_heldCount < MaxFingers)
        {
            _heldIds[_heldCount] = fingerId;
            _heldPos[_heldCount] = position;
            _heldCount++;
        }
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerHeld = held;
    }

    /// <summary>Ends the description and derives phases: new fingers begin, kept ones move or stay, gone ones end.</summary>
    public void EndFrame()
    {
        int n = 0;

        // Fingers that stay keep their order; ended ones are reported once, where they were.
        for (int p = 0; p < _prevCount && n < MaxFingers; p++)
        {
            int id = _prevIds[p];
            int h = IndexOfHeld(id);
            if (h < 0)
            {
                _touches[n++] = new Touch(id, TouchPhase.Ended, _prevPos[p]);
            }
            else
            {
                var phase = _heldPos[h] == _prevPos[p] ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches[n++] = new Touch(id, phase, _heldPos[h]);
            }
        }

        for (int h = 0; h < _heldCount && n < MaxFingers; h++)
        {
            if (IndexOfPrev(_heldIds[h]) < 0)
            {
                _touches[n++] = new Touch(_heldIds[h], TouchPhase.Began, _heldPos[h]);
            }
        }

        _touchCount = n;
        _prevCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (_touches[i].Phase != TouchPhase.Ended && _touches[i].Phase != TouchPhase.Canceled)
            {
                _prevIds[_prevCount] = _touches[i].FingerId;
                _prevPos[_prevCount] = _touches[i].Position;
                _prevCount++;
            }
        }

        PointerDown = PointerHeld && !_pointerWasHeld;
        PointerUp = !PointerHeld && _pointerWasHeld;
        _pointerWasHeld = PointerHeld;
    }

    /// <summary>Drops every finger and the pointer without reporting ends (focus lost, scene reset).</summary>
    public void Clear()
    {
        _prevCount = 0;
        _heldCount = 0;
        _touchCount = 0;
        _pointerWasHeld = false;
        PointerHeld = false;
        PointerDown = false;
        PointerUp = false;
    }

    private int IndexOfHeld(int id)
    {
        for (int i = 0; i < _heldCount; i++)
        {
            if (_heldIds[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOfPrev(int id)
    {
        for (int i = 0; i < _prevCount; i++)
        {
            if (_prevIds[i] == id)
            {
                return i;
            }
        }

        return -1;
    }
}
