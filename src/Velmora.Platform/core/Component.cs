using System.Collections;

namespace Velmora.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks in this order:
/// Awake once, OnEnable on every enable, Start before the first Update, Update and LateUpdate every
/// frame while enabled and active, OnDisable, OnDestroy.
/// </summary>
public abstract class Component : Object
{
    GameObject? owner;
    bool enabledFlag = true;
    internal bool awoken;
    internal bool live;
    internal bool started;
    internal int updateSlot = -1;
    internal readonly List<Coroutine> routines = new(0);

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;

    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Enabled components of active objects receive Update and LateUpdate.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner is null || destroyed || this is Transform) return;
            if (!owner.activeInHierarchy) return;
            if (value) Lifecycle.Enable(this); else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && owner is not null && !destroyed && owner.activeInHierarchy;

    internal void AttachTo(GameObject go) => owner = go;
    internal GameObject? Owner => owner;
    internal void SetEnabledRaw(bool v) => enabledFlag = v;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The engine's only way into the hooks, so that components outside the core keep them protected.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Runs the routine at once up to its first yield, then once per frame as its yields say.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.owner == this) Engine.Current.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (ReferenceEquals(routines[i].root, routine)) Engine.Current.Routines.Stop(routines[i]);
    }

    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => StartCoroutine(InvokeRoutine(methodName, delay));

    IEnumerator InvokeRoutine(string methodName, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        if (m is null) { Log.Error("Invoke: no method " + methodName + " on " + GetType().Name); yield break; }
        m.Invoke(this, null);
    }
}
