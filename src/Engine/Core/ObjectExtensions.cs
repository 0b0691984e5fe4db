namespace Engine.Core;

public static class ObjectExtensions
{
    /// <summary>False for null and for destroyed engine objects, also when seen through an interface.</summary>
    public static bool IsAlive(this object? obj) => obj switch
    {
        null => false,
        EngineObject e => !e.IsDestroyed,
        _ => true,
    };

    /// <summary>The class name without namespace (generic arity stripped).</summary>
    public static string ShortName(this Type type)
    {
        var name = type.Name;
        var tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }
}
