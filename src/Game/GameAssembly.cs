namespace Vantrel.Idle;

/// <summary>Marks the game assembly (content type lookup scans it).</summary>
public static class GameAssembly
{
}
