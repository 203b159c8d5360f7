/*
 * Keeps one list of objects per tag; removal looks only under the object's current tag, so a tag
 * change must pass through Retag.
 */
namespace Ledge.Engine;

/// <summary>Objects by tag, so find-by-tag costs no scan of the scene.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(GameObject obj) => Get(obj.tag).Add(obj);

    public void Remove(GameObject obj)
    {
        if (_byTag.TryGetValue(obj.tag, out var list)) list.Remove(obj);
    }

    /// <summary>
    /// The tag setter calls this before storing the new tag, hence both arguments. An object not
    /// yet listed stays unlisted until Add.
    /// </summary>
    public void Retag(GameObject obj, string oldTag, string newTag)
    {
        if (obj.IsDestroyed) return;
        if (_byTag.TryGetValue(oldTag, out var list) && list.Remove(obj)) Get(newTag).Add(obj);
    }

    /// <summary>The first active object with the tag, in creation order; null when none.</summary>
    public GameObject? Find(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        GameObject? best = null;
        foreach (var o in list)
        {
            if (o.IsDestroyed || !o.activeInHierarchy) continue;
            // Retagging appends, so list order may differ from creation order: Sequence 3 retagged
            // behind 7 still wins.
            if (best is null || o.Sequence < best.Sequence) best = o;
        }
        return best;
    }

    /// <summary>
    /// Appends without clearing the caller's list; hidden objects count too, unlike in Find.
    /// </summary>
    public void FindAll(string tag, List<GameObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list) if (!o.IsDestroyed) into.Add(o);
    }

    private List<GameObject> Get(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        return list;
    }
}
