/*
 * Turns a save bundle into readable text for debugging: whether the game is new, its version, the
 * world id, then how many entries each listed collection holds. The collections appear as counts
 * without their contents, and a null list reads as 0.
 */
using System.Text;

namespace Vantrel.Idle;

public static class SaveDataExtension
{
    /// <summary>A debug summary of a save bundle, one fact a line.</summary>
    public static string Elaborate(this SaveData data)
    {
        // Both the global and the world record must be set, because they are read directly; the
        // lists inside the world may be null.
        var world = data.World;
        var text = new StringBuilder();
        text.Append(data.Global.IsNewGame ? "new game" : "old game").Append('\n');
        text.Append(string.Format("version: {0}", data.Global.Version)).Append('\n');
        text.Append("worldID: ").Append(world.Id).Append('\n');
        text.Append(string.Format("{0} money stacks", world.MoneyStacks?.Count ?? 0)).Append('\n');
        text.Append(string.Format("{0} stats", world.Stats?.Count ?? 0)).Append('\n');
        text.Append(string.Format("{0} station upgrades", world.StationUpgrades?.Count ?? 0)).Append('\n');
        text.Append(string.Format("{0} agent definitions", world.AgentDefinitions?.Count ?? 0)).Append('\n');
        text.Append(string.Format("{0} spawners", world.Spawners?.Count ?? 0)).Append('\n');
        text.Append(string.Format("{0} tasks completed", world.TasksCompleted?.Count ?? 0)).Append('\n');
        text.Append(string.Format("{0} quest completed", world.QuestsCompleted?.Count ?? 0)).Append('\n');
        text.Append(string.Format("{0} spawns consumed", world.SpawnsConsumed?.Count ?? 0)).Append('\n');
        return text.ToString();
    }
}
