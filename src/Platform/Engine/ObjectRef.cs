namespace QuadShot.Platform.Engine;

/// <summary>
/// A held reference to a scene object that counts as none once that object's removal has taken effect, and stays
/// none when the engine later reuses the object for a new copy (see <see cref="GameObject.RecycleCopies"/>): it
/// remembers which life of the object it was taken in.
/// </summary>
public readonly struct ObjectRef
{
    private readonly GameObject? _object;
    private readonly int _generation;

    public ObjectRef(GameObject? obj)
    {
        _object = obj;
        _generation = obj?.Generation ?? 0;
    }

    /// <summary>The object while the life it was taken in lasts; null once removed.</summary>
    public GameObject? Object => _object != null && _object.Generation == _generation && _object.Exists ? _object : null;

    public static implicit operator ObjectRef(GameObject? obj) => new(obj);

    /// <summary>True when this and <paramref name="other"/> were taken from the same life of the same object.</summary>
    public bool IsSameLife(ObjectRef other) => ReferenceEquals(_object, other._object) && _generation == other._generation;

    public override string ToString() => Object?.ToString() ?? "none";
}
