namespace Engine.Content;

using Engine.Scene;

/// <summary>Stands in for a component type that content names but the code lacks (kept so reports can list it).</summary>
public sealed class MissingComponent : Component
{
    public string TypeName = "";
}
