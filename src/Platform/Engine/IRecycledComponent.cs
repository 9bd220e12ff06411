namespace QuadShot.Platform.Engine;

/// <summary>
/// A component class added often to short-lived objects (a shot's flight, a target's hits): once an instance's removal
/// has taken effect, a later <see cref="GameObject.AddComponent{T}()"/> of the same class in the same scene takes it
/// instead of a new one. <see cref="Renew"/> puts every field the class declares back to what a new instance holds.
/// </summary>
public interface IRecycledComponent
{
    /// <summary>Every field back to its value in a new instance (the engine's own state is reset beside it).</summary>
    void Renew();
}
