using System.Numerics;
using Engine;

namespace Vantrel.Utils;

/// <summary>Authoring-time labels; nothing is drawn in the game.</summary>
public static class UtilsGizmos
{
    public static void DrawText(object? skin, string text, Vector3 position, Color? color = null, int fontSize = 0, float yOffset = 0)
    {
    }
}
