using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The note views, kept for reuse, one pool per kind: 0 single notes and chord parts, 1 long notes and
/// long chord parts (2 and 3 are kept for the jump kinds that no chart makes).
/// </summary>
public class NotesPool : Component
{
    public NotePoolElement[] pooledObjects = [];
    public bool canGrow = true;

    List<GameObject>[] freeViews = [];
    List<GameObject>[] usedViews = [];

    protected override void Awake() => Fill();

    void Fill()
    {
        if (freeViews.Length == pooledObjects.Length) return;
        freeViews = new List<GameObject>[pooledObjects.Length];
        usedViews = new List<GameObject>[pooledObjects.Length];
        for (int k = 0; k < pooledObjects.Length; k++)
        {
            int size = pooledObjects[k].initPoolSize;
            freeViews[k] = new List<GameObject>(Math.Max(4, size * 2));
            usedViews[k] = new List<GameObject>(Math.Max(4, size * 2));
            for (int i = 0; i < size; i++)
            {
                GameObject? view = Make(k);
                if (view is not null) freeViews[k].Add(view);
            }
        }
    }

    GameObject? Make(int kind)
    {
        GameObject? template = pooledObjects[kind].template;
        if (template is null) return null;
        GameObject view = Instantiate(template, transform);
        view.SetActive(false);
        view.transform.SetAsFirstSibling();
        return view;
    }

    public int FreeCount(int kind) => kind >= 0 && kind < freeViews.Length ? freeViews[kind].Count : 0;
    public int UsedCount(int kind) => kind >= 0 && kind < usedViews.Length ? usedViews[kind].Count : 0;

    /// <summary>A view of the kind, activated; a new one when the pool is empty and may grow, else none.</summary>
    public GameObject? SpawnObject(int index)
    {
        Fill();
        if (index < 0 || index >= freeViews.Length) return null;
        List<GameObject> free = freeViews[index];
        if (free.Count == 0)
        {
            if (!canGrow) return null;
            GameObject? made = Make(index);
            if (made is null) return null;
            free.Add(made);
        }
        GameObject view = free[^1];
        free.RemoveAt(free.Count - 1);
        usedViews[index].Add(view);
        view.SetActive(true);
        return view;
    }

    public void Recycle(GameObject view, int index)
    {
        if (index < 0 || index >= freeViews.Length) return;
        if (!usedViews[index].Remove(view)) return;
        freeViews[index].Add(view);
        view.SetActive(false);
    }

    public void RecycleAll()
    {
        for (int k = 0; k < usedViews.Length; k++)
            for (int i = usedViews[k].Count - 1; i >= 0; i--) Recycle(usedViews[k][i], k);
    }
}
