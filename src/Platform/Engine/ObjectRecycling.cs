using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Engine;

/// <summary>
/// Makes a removed copy of an original that recycles its copies into what <see cref="ObjectCopier"/> would make of the
/// original now, reusing its objects and components: same names, tags, layers, placements, active flags and component
/// fields, the same calls of <see cref="Component.OnCopied"/> in the same order.
/// </summary>
internal static class ObjectRecycling
{
    /// <summary>True when the copy has the original's make-up: its live children and components, of the same classes, all renewable.</summary>
    public static bool Fits(GameObject copy, GameObject original)
    {
        var mine = copy.ComponentList;
        int j = 0;
        var theirs = original.ComponentList;
        for (int i = 0; i < theirs.Count; i++)
        {
            var c = theirs[i];
            if (c.State == LifecycleState.Removed)
            {
                continue;
            }

            if (j >= mine.Count || mine[j].GetType() != c.GetType() || !c.Renewable)
            {
                return false;
            }

            j++;
        }

        var children = copy.ChildList;
        int k = 0;
        var originals = original.ChildList;
        for (int i = 0; i < originals.Count; i++)
        {
            var child = originals[i];
            if (!child.Exists)
            {
                continue;
            }

            if (k >= children.Count || !Fits(children[k], child))
            {
                return false;
            }

            k++;
        }

        return k == children.Count;
    }

    /// <summary>Renews a copy that <see cref="Fits"/>; components added to it after it was copied are dropped.</summary>
    public static void Renew(GameObject copy, GameObject original)
    {
        RenewTree(copy, original, root: true);
        CallOnCopied(copy);
    }

    /// <summary>A kept copy of a replaced scene: outside every scene and parent, free for the next scene at once.</summary>
    public static void Release(GameObject copy)
    {
        copy.SetParentRaw(null);
        copy.RemovedIn = null;
        Forget(copy);
    }

    private static void Forget(GameObject o)
    {
        o.Scene = null;
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Forget(children[i]);
        }
    }

    /// <summary>True when no shape below the copy belonged to an index of an object that moves as one.</summary>
    public static bool MovesOnItsOwn(GameObject copy)
    {
        var components = copy.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Body: not null })
            {
                return false;
            }
        }

        var children = copy.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!MovesOnItsOwn(children[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static void RenewTree(GameObject copy, GameObject original, bool root)
    {
        copy.RenewAsCopyOf(original, root);
        var mine = copy.ComponentList;
        var theirs = original.ComponentList;
        int j = 0;
        for (int i = 0; i < theirs.Count; i++)
        {
            if (theirs[i].State != LifecycleState.Removed)
            {
                mine[j++].RenewFrom(theirs[i]);
            }
        }

        if (mine.Count > j)
        {
            mine.RemoveRange(j, mine.Count - j);
        }

        var children = copy.ChildList;
        var originals = original.ChildList;
        int k = 0;
        for (int i = 0; i < originals.Count; i++)
        {
            if (originals[i].Exists)
            {
                RenewTree(children[k++], originals[i], root: false);
            }
        }
    }

    // In the copier's order: an object's components, then its children's, depth first.
    private static void CallOnCopied(GameObject o)
    {
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].OnCopied();
        }

        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CallOnCopied(children[i]);
        }
    }
}
