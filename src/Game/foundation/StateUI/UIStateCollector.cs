using Engine;

namespace Vantrel.Utils;

/// <summary>Collects the state components on an object and below it, inactive ones included.</summary>
internal static class UIStateCollector
{
    public static List<IUIState> Collect(SceneObject root)
    {
        var list = new List<IUIState>();
        root.GetComponentsInChildren(list, true);
        return list;
    }
}
