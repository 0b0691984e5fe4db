using Engine;

namespace Vantrel.Idle;

/// <summary>A component below an owner, looked for again only while none has been found or the found one is gone.</summary>
internal struct ChildLookup<T> where T : Component
{
    private T? _found;

    public T? Get(Component owner)
    {
        if (!_found.IsAlive()) _found = owner.GetComponentInChildren<T>(includeInactive: true);
        return _found;
    }
}
