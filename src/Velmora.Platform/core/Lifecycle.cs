/*
 * Turns changes of active and enabled state into hook calls. PropagateActive gathers the affected
 * components of a subtree, then sends each through Activate or Deactivate, which end in Enable or
 * Disable. The awoken and live flags are set before the matching hook, so a hook that changes
 * state again does not repeat it.
 */
namespace Velmora.Platform;

/// <summary>Calls the component hooks when objects become active or inactive.</summary>
internal static class Lifecycle
{
    [ThreadStatic] static List<Component>? scratch;

    public static void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, static x => x.InvokeAwake());
            // Awake may have destroyed the component or deactivated its object; OnEnable must not
            // follow then.
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        // Awake may also have switched enabled off and on, in which case the component is already
        // live.
        if (c.enabled && !c.live) Enable(c);
    }

    public static void Enable(Component c)
    {
        if (c.live || c.destroyed || c is Transform) return;
        c.live = true;
        Engine.Current.RegisterLive(c);
        Guard(c, static x => x.InvokeOnEnable());
    }

    public static void Disable(Component c)
    {
        // Keeps OnDisable paired with an earlier OnEnable.
        if (!c.live) return;
        c.live = false;
        Engine.Current.UnregisterLive(c);
        Guard(c, static x => x.InvokeOnDisable());
    }

    /// <summary>Deactivation stops the routines of the object's components, as enabling alone does not.</summary>
    public static void Deactivate(Component c)
    {
        Disable(c);
        Engine.Current.Routines.StopAll(c);
    }

    public static void PropagateActive(GameObject go, bool active)
    {
        var list = scratch ??= new List<Component>(16);
        // A hook may call SetActive and re-enter this method. With 5 entries from the outer call,
        // the nested one works from index 5 and trims back to 5, leaving the outer range
        // untouched.
        int mark = list.Count;
        Collect(go, list);
        int end = list.Count;
        for (int i = mark; i < end; i++)
        {
            Component c = list[i];
            if (c is Transform) continue;
            if (active)
            {
                // Checked again for each component, since an earlier hook may have deactivated
                // part of the tree.
                if (c.Owner is not null && c.Owner.activeInHierarchy) Activate(c);
            }
            else Deactivate(c);
        }
        list.RemoveRange(mark, end - mark);
    }

    static void Collect(GameObject go, List<Component> into)
    {
        into.AddRange(go.components);
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            GameObject child = t.GetChild(i).gameObject;
            // A child that is inactive by its own flag stays so whatever its parent does, so its
            // subtree is left out.
            if (child.activeSelf) Collect(child, into);
        }
    }

    /// <summary>An exception in one component's hook is logged and does not stop the frame.</summary>
    public static void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) when (!Engine.Current.RethrowExceptions)
        {
            Log.Error(c.GetType().Name + " on " + c.name + ": " + e);
        }
    }
}
