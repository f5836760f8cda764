/*
 * Holds an object's place in the tree. Each transform stores just its local position, angles and
 * scale; world values are worked out on demand by walking up the parents, so there is no cache to
 * invalidate. A link is kept on both sides, as parentTransform on the child and an entry in the
 * parent's children, and the two must change together. SetParent also keeps the engine's root
 * list, the template flag and activation in step, whereas the Raw methods touch only links and
 * leave the rest to their callers.
 */
namespace Velmora.Platform;

/// <summary>Position, rotation (degrees about z) and scale relative to a parent; the tree of objects.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Null for a root object.
    /// </summary>
    Transform? parentTransform;
    /// <summary>
    /// List order is the sibling order that GetChild, Find and the sibling index methods work with.
    /// </summary>
    readonly List<Transform> children = new(0);
    Vector3 localPos;
    Vector3 localEuler;
    Vector3 localScl = Vector3.one;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition { get => localPos; set => localPos = value; }
    public Vector3 localEulerAngles { get => localEuler; set => localEuler = value; }
    public Vector3 localScale { get => localScl; set => localScl = value; }

    public Matrix2D localToWorldMatrix
    {
        get
        {
            Matrix2D local = Matrix2D.TRS(localPos, localEuler.z, localScl);
            // The parent's matrix stands on the left so that the local one applies first. The
            // recursion runs up to the root, so the cost grows with depth.
            return parentTransform is null ? local : parentTransform.localToWorldMatrix * local;
        }
    }

    public Matrix2D worldToLocalMatrix => localToWorldMatrix.inverse;

    /// <summary>
    /// localPos lies in the parent's space, so the parent's matrix converts it, not this
    /// transform's own. Under an unrotated parent at x 10 with scale 2, local x 3 reads as 16, and
    /// setting world x 20 stores 5.
    /// </summary>
    public Vector3 position
    {
        get => parentTransform is null ? localPos : parentTransform.localToWorldMatrix.MultiplyPoint(localPos);
        set => localPos = parentTransform is null ? value : parentTransform.worldToLocalMatrix.MultiplyPoint(value);
    }

    /// <summary>World rotation in degrees about z (x and y kept as given locally).</summary>
    public Vector3 eulerAngles
    {
        get
        {
            float z = localEuler.z;
            for (Transform? p = parentTransform; p is not null; p = p.parentTransform) z += p.localEuler.z;
            return new Vector3(localEuler.x, localEuler.y, z);
        }
        set
        {
            // Subtracts the ancestors' summed z angles: with 30 degrees above, setting 90 stores
            // 60, and the getter adds them up to 90 again.
            float pz = 0;
            for (Transform? p = parentTransform; p is not null; p = p.parentTransform) pz += p.localEuler.z;
            localEuler = new Vector3(value.x, value.y, value.z - pz);
        }
    }

    /// <summary>The product of the scales up the tree (rotation ignored).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Vector3 s = localScl;
            for (Transform? p = parentTransform; p is not null; p = p.parentTransform) s = Vector3.Scale(s, p.localScl);
            return s;
        }
    }

    /// <summary>
    /// Normalizing removes the length that scale adds, though a negative scale still flips the
    /// direction.
    /// </summary>
    public Vector3 right { get { Matrix2D m = localToWorldMatrix; return new Vector3(m.a, m.b, 0).normalized; } }
    public Vector3 up { get { Matrix2D m = localToWorldMatrix; return new Vector3(m.c, m.d, 0).normalized; } }

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint(p);
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint(p);
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    /// <summary>
    /// The delta is along world axes, because it goes through the world position and is converted
    /// back under the parent.
    /// </summary>
    public void Translate(Vector3 delta) => position = position + delta;
    public void Translate(float x, float y, float z = 0) => Translate(new Vector3(x, y, z));
    public void Rotate(float x, float y, float z) => localEuler = localEuler + new Vector3(x, y, z);
    public void SetPositionAndRotation(Vector3 pos, Vector3 euler) { position = pos; eulerAngles = euler; }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Setting the same parent again changes nothing, so the sibling order stays as it is.
        if (newParent == parentTransform) return;
        // Rejects this transform and its descendants as parent, since a cycle would make the walks
        // up the tree endless. It runs before any change, so a throw leaves the tree intact.
        for (Transform? p = newParent; p is not null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");

        GameObject go = gameObject;
        // World values and the active state must be read before relinking, as they depend on the
        // old parent chain.
        bool wasActive = go.activeInHierarchy;
        Vector3 worldPos = position;
        Vector3 worldEuler = eulerAngles;
        Vector3 worldScale = lossyScale;

        parentTransform?.children.Remove(this);
        // The engine's root list is updated only for live objects; templates are left out here and
        // below.
        if (parentTransform is null && !go.isTemplate) Engine.Current.UnregisterRoot(go);
        parentTransform = newParent;
        if (newParent is null)
        {
            if (!go.isTemplate) Engine.Current.RegisterRoot(go);
        }
        else
        {
            newParent.children.Add(this);
            // Comes after the root list update, which would have been skipped had the flag been
            // set earlier.
            if (!go.isTemplate && newParent.gameObject.isTemplate) go.isTemplate = true;
        }

        if (worldPositionStays)
        {
            // The setters convert through the new parent, so they work only once the link is in
            // place.
            position = worldPos;
            eulerAngles = worldEuler;
            Vector3 ps = newParent?.lossyScale ?? Vector3.one;
            // Divides out the new parent's scale: world scale 6 under a parent of 2 stores 3. A
            // zero parent scale stores 0 rather than dividing by zero.
            localScl = new Vector3(ps.x == 0 ? 0 : worldScale.x / ps.x, ps.y == 0 ? 0 : worldScale.y / ps.y, ps.z == 0 ? 0 : worldScale.z / ps.z);
        }

        // Notifies only on a real change, and last, so that triggered code sees the final parent
        // and placement.
        bool isActive = go.activeInHierarchy;
        if (wasActive != isActive) Lifecycle.PropagateActive(go, isActive);
    }

    /// <summary>Finds a descendant by a child path "A/B/C" (names separated by '/').</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        // Each round matches one name among the direct children, first match winning. "A/B" takes
        // "A", moves start to 2, then takes "B" and returns it. The <= lets an empty last part
        // through, so "A/" or an empty path looks for a child with an empty name.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < current.children.Count; i++)
            {
                if (part.SequenceEqual(current.children[i].gameObject.name.AsSpan())) { next = current.children[i]; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>
    /// A root has no parent list, so its index comes from the engine.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? Engine.Current.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        // Roots are left in their order.
        if (parentTransform is null) return;
        parentTransform.children.Remove(this);
        // Clamped against the count after removal: of four children three remain, so int.MaxValue
        // becomes 3 and the insert appends.
        parentTransform.children.Insert(Math.Clamp(index, 0, parentTransform.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself, because the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentTransform) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Removes only the parent's side; the child's parentTransform still points here.
    /// </summary>
    internal void RemoveChildRaw(Transform child) => children.Remove(child);
    internal void DetachRaw() { parentTransform?.children.Remove(this); parentTransform = null; }
    /// <summary>
    /// The child must not have a parent yet, or it would stay in the old parent's list as well.
    /// Local values are kept, and roots and activation are not touched.
    /// </summary>
    internal void AttachChildRaw(Transform child) { child.parentTransform = this; children.Add(child); }
}
