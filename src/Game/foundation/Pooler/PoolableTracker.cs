namespace Vantrel.Utils;

public static partial class Pooler
{
    /// <summary>A set of pooled objects owned by a caller, given back in one call.</summary>
    public class PoolableTracker
    {
        private HashSet<IPoolable>? items;

        public int Count => items?.Count ?? 0;

        public HashSet<IPoolable>? Items => items;

        public void Track(IPoolable? poolable, bool track)
        {
            if (poolable is null) return;
            if (track)
            {
                items ??= new HashSet<IPoolable>(ReferenceEqualityComparer.Instance);
                items.Add(poolable);
            }
            else
            {
                items?.Remove(poolable);
            }
        }

        public void Destroy()
        {
            if (items is null) return;
            // Each object removes itself from the set while it is given back.
            var copy = Utilities.ToArray(items);
            for (var i = 0; i < copy.Length; i++) copy[i].Destroy();
            items.Clear();
            items = null;
        }
    }
}
