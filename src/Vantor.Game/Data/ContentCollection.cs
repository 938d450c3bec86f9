using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>
/// A content list looked up by id with a binary search. The content build keeps each list sorted by ascending id
/// (the loader checks that and reports every entry out of place), so the search never scans.
/// </summary>
public abstract class ContentCollection<T> where T : class, IContentEntry
{
    /// <summary>The list as loaded (null until the content has it).</summary>
    protected abstract List<T?>? Entries { get; }

    /// <summary>The character and item lists may end in empty slots that the search skips.</summary>
    protected virtual bool EndsInEmptySlots => false;

    /// <summary>The list is missing or holds no slot.</summary>
    protected virtual void OnEmpty() { }

    /// <summary>Every slot of a list that may end in empty slots is empty.</summary>
    protected virtual void OnAllSlotsEmpty() { }

    protected virtual void OnOutOfRange(int first, int last, int id) { }

    protected virtual void OnNotFound(int id) { }

    /// <summary>Name used in the log line about a hole in the list.</summary>
    protected abstract string LogName { get; }

    public int Count => Entries?.Count ?? 0;

    /// <summary>The entry with this id, or null (with the collection's own log line, if any).</summary>
    public T? Get(int id)
    {
        var list = Entries;
        if (list == null || list.Count == 0)
        {
            OnEmpty();
            return null;
        }
        int last = list.Count - 1;
        if (EndsInEmptySlots)
        {
            while (last >= 0 && list[last] == null) last--;
            if (last < 0)
            {
                OnAllSlotsEmpty();
                return null;
            }
        }
        var first = list[0];
        var final = list[last];
        if (first == null || final == null)
        {
            Log.Error($"[{LogName}] Get: slot {(first == null ? 0 : last)} is empty; empty slots may only end the list.");
            return null;
        }
        if (id < first.id || id > final.id)
        {
            OnOutOfRange(first.id, final.id, id);
            return null;
        }
        int lo = 0, hi = last;
        while (true)
        {
            int mid = (lo + hi) / 2;
            var entry = list[mid];
            if (entry == null)
            {
                Log.Error($"[{LogName}] Get: slot {mid} is empty; empty slots may only end the list.");
                return null;
            }
            if (entry.id < id)
            {
                if (mid >= hi) break;
                lo = mid + 1;
            }
            else if (entry.id > id)
            {
                if (lo >= mid) break;
                hi = mid - 1;
            }
            else
            {
                return entry;
            }
        }
        OnNotFound(id);
        return null;
    }

    /// <summary>The entries that are not empty slots, in list order.</summary>
    public IEnumerable<T> All()
    {
        var list = Entries;
        if (list == null) yield break;
        foreach (var e in list)
        {
            if (e != null) yield return e;
        }
    }
}
