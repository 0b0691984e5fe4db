using Engine;

namespace Vantrel.Idle;

/// <summary>A part of the registered world found once per world, so conditions evaluated every frame do not search the scene.</summary>
internal static class WorldLookup<T> where T : Component
{
    private static ControllerGame? _world;
    private static T? _found;

    public static T? Get()
    {
        var world = ControllerGame.Instance;
        if (world is null) return null;
        // Nothing found is looked for again at the next call: the part may be added after the world started.
        if (!ReferenceEquals(world, _world) || !_found.IsAlive())
        {
            _world = world;
            _found = SceneObject.FindFirst<T>(includeInactive: true);
        }
        return _found.IsAlive() ? _found : null;
    }
}
