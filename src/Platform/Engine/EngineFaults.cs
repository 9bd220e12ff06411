using System.Runtime.CompilerServices;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Platform.Engine;

/// <summary>
/// The exception barrier's record. Every place where the engine calls game code (start, update, contacts, animation
/// events, routines, interface handlers, world steps, scene builds) catches what it throws and reports it here: the
/// first exception of each source and site is one error line naming the type, its object and the exception; later
/// ones are only counted. The game goes on. Nothing here runs unless something threw.
/// </summary>
public sealed class EngineFaults
{
    private readonly World _world;
    private readonly int[] _counts = new int[Enum.GetValues<FaultSite>().Length];

    // Weak keys: a replaced scene's behaviours are not kept alive by having thrown once.
    private readonly ConditionalWeakTable<object, StrongBox<int>> _reported = new();

    internal EngineFaults(World world) => _world = world;

    /// <summary>Exceptions caught so far, logged or not.</summary>
    public int Total { get; private set; }

    /// <summary>Error lines written so far.</summary>
    public int Logged { get; private set; }

    public int Count(FaultSite site) => _counts[(int)site];

    /// <summary>Reports an exception from a component's callback (or a handler bound to one).</summary>
    internal void Report(object source, GameObject? obj, FaultSite site, Exception e, string outcome = "the game goes on")
    {
        if (Count(source, site))
        {
            string where = obj == null ? "" : $" on '{PathOf(obj)}'";
            Log($"{source.GetType().Name}{where} threw in {site}: {Describe(e)}; {outcome}");
        }
    }

    /// <summary>Reports an exception from something that is not a component (a scene's builder), under its own name.</summary>
    internal void Report(object key, string name, FaultSite site, Exception e, string outcome)
    {
        if (Count(key, site))
        {
            Log($"{name} threw in {site}: {Describe(e)}; {outcome}");
        }
    }

    // True the first time this source throws at this site.
    private bool Count(object source, FaultSite site)
    {
        Total++;
        _counts[(int)site]++;
        var mask = _reported.GetOrCreateValue(source);
        int bit = 1 << (int)site;
        if ((mask.Value & bit) != 0)
        {
            return false;
        }

        mask.Value |= bit;
        Logged++;
        return true;
    }

    private void Log(string line) => _world.Devices.Log.Error(line + " (further exceptions there are only counted)");

    /// <summary>Reports an exception from an interface handler: the component it is bound to, else the control.</summary>
    internal void ReportHandler(Delegate handler, Component control, FaultSite site, Exception e)
    {
        if (handler.Target is Component c)
        {
            Report(c, c.GameObject, site, e);
        }
        else
        {
            Report(control, control.GameObject, site, e, $"the handler {handler.Method.Name} of {control.GetType().Name} is skipped");
        }
    }

    private static string Describe(Exception e)
    {
        var text = $"{e.GetType().Name}: {e.Message}";
        var stack = e.StackTrace;
        if (string.IsNullOrEmpty(stack))
        {
            return text;
        }

        int end = stack.IndexOf('\n', StringComparison.Ordinal);
        return $"{text} ({(end < 0 ? stack : stack[..end]).Trim()})";
    }

    private static string PathOf(GameObject o)
    {
        var path = o.Name;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            path = p.Name + "/" + path;
        }

        return path;
    }
}
