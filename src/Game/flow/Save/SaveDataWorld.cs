/*
 * Gathers one world's progress in plain fields and lists. A list may be null: the JSON writer
 * stores it as null and the debug summary counts it as zero.
 */
using Newtonsoft.Json;

namespace Vantrel.Idle;

/// <summary>The record of one world, stored under "save_game_world_{id}".</summary>
public class SaveDataWorld
{
    public string? Id;
    public float LevelTime;
    public float Cash;
    public int Xp;
    public int UpgradeCount = 1;
    public int Customers;
    public List<SaveStation>? Stations = new();
    public List<SaveMoneyStack>? MoneyStacks = new();
    public List<string>? SpawnsConsumed = new();
    public List<SaveSpawner>? Spawners = new();
    public SavePlayer Player;
    public List<SaveAgentDefinition>? AgentDefinitions = new();
    public List<SaveStationUpgrades>? StationUpgrades = new();
    public List<SaveStat>? Stats = new();
    public List<string>? TasksCompleted = new();
    public List<string>? QuestsCompleted = new();

    /// <summary>
    /// Left out of the JSON: CreateDefault sets it, and a world read back has false here.
    /// </summary>
    [JsonIgnore]
    public bool IsNewWorld;

    public static SaveDataWorld CreateDefault(string? worldId) => new() { Id = worldId, IsNewWorld = true };

    public bool Validate() => true;
}
