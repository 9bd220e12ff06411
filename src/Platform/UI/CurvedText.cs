using QuadShot.Platform.Engine;

namespace QuadShot.Platform.UI;

/// <summary>Lays the text label on the same object along an arc of ArcDegrees, bulging upwards, with Radius pixels.</summary>
public sealed class CurvedText : Component
{
    public float ArcDegrees;
    public float Radius = 300f;
}
