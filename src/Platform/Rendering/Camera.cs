using QuadShot.Platform.Engine;

namespace QuadShot.Platform.Rendering;

/// <summary>
/// The view the renderer draws the world through: the object's placement, a field of view and a background.
/// The camera looks along its object's local +z, with local +y up and +x to the right of the picture.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 200f;
    public Color Background = new(0.08f, 0.09f, 0.14f);
}
