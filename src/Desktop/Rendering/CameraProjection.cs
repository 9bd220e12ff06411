using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// Perspective projection through a scene camera. The camera looks along its local +z with +y up and +x to the right
/// of the picture; screen points come out in pixels from the top left of the logical screen.
/// </summary>
internal readonly struct CameraProjection
{
    private readonly Vector3 _eye;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Vector3 _forward;
    private readonly float _focal;
    private readonly float _near;
    private readonly float _far;
    private readonly float _halfWidth;
    private readonly float _halfHeight;
    private readonly float _sideX;
    private readonly float _sideY;

    public CameraProjection(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, float near, float far, int width, int height)
    {
        _eye = eye;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float fov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathUtil.Deg2Rad;
        _halfWidth = width * 0.5f;
        _halfHeight = height * 0.5f;
        _focal = _halfHeight / MathF.Tan(fov * 0.5f);
        _near = MathF.Max(near, 1e-4f);
        _far = far > _near ? far : _near + 1f;
        _sideX = MathF.Sqrt((_focal * _focal) + (_halfWidth * _halfWidth));
        _sideY = MathF.Sqrt((_focal * _focal) + (_halfHeight * _halfHeight));
    }

    public static CameraProjection Of(Camera camera, int width, int height) =>
        new(camera.GameObject.Position, camera.GameObject.Rotation, camera.FieldOfView, camera.Near, camera.Far, width, height);

    /// <summary>
    /// Screen point (pixels, y down), depth along the view and pixels per world unit at that depth; false when the
    /// point is behind the near plane or beyond the far one.
    /// </summary>
    public bool Project(Vector3 world, out Vector2 screen, out float depth, out float pixelsPerUnit)
    {
        var d = world - _eye;
        depth = Vector3.Dot(d, _forward);
        if (depth < _near || depth > _far)
        {
            screen = default;
            pixelsPerUnit = 0f;
            return false;
        }

        pixelsPerUnit = _focal / depth;
        screen = new Vector2(_halfWidth + (Vector3.Dot(d, _right) * pixelsPerUnit), _halfHeight - (Vector3.Dot(d, _up) * pixelsPerUnit));
        return true;
    }

    /// <summary>
    /// False when no point of the sphere can be on the picture: wholly before the near plane, beyond the far one or
    /// outside a side of the view. A billboard stands within its half diagonal of its centre, across the view.
    /// </summary>
    public bool SphereVisible(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float depth = Vector3.Dot(d, _forward);
        if (depth + radius < _near || depth - radius > _far)
        {
            return false;
        }

        // The side planes pass through the eye; a point is inside while |x| * focal <= depth * half width.
        float x = MathF.Abs(Vector3.Dot(d, _right));
        float y = MathF.Abs(Vector3.Dot(d, _up));
        return (x * _focal) - (depth * _halfWidth) <= radius * _sideX && (y * _focal) - (depth * _halfHeight) <= radius * _sideY;
    }

    /// <summary>How far a billboard of this world rotation turns on screen, clockwise in degrees: its local x axis as seen.</summary>
    public float ScreenDegrees(Quaternion rotation) => ScreenDegrees(Vector3.Transform(Vector3.UnitX, rotation));

    /// <summary>The same for a billboard whose local x axis points this way in the world.</summary>
    public float ScreenDegrees(Vector3 x)
    {
        float sx = Vector3.Dot(x, _right);
        float sy = Vector3.Dot(x, _up);
        if ((sx * sx) + (sy * sy) < 1e-8f || (sx > 0f && MathF.Abs(sy) < 1e-6f * sx))
        {
            return 0f;
        }

        return -MathF.Atan2(sy, sx) * 180f / MathF.PI;
    }
}
