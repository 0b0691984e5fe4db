/*
 * Carries the version, cash, game clock, settings and current world id; CreateDefault stamps the
 * current save version for a first start.
 */
using Newtonsoft.Json;

namespace Vantrel.Idle;

/// <summary>The record shared by all worlds, stored under "save_game_global".</summary>
public class SaveDataGlobal
{
    public int Version;
    public float GlobalCash;
    public float GameTime;
    public bool HasSound = true;
    public bool HasMusic = true;
    public bool HasHaptic = true;
    public string? WorldId;
    public bool CanSwitchWorld;
    public bool HasSwitchWorld;

    /// <summary>
    /// Left out of the JSON, so a record read back has false here.
    /// </summary>
    [JsonIgnore]
    public bool IsNewGame;

    public static SaveDataGlobal CreateDefault() => new() { Version = SaveData.VERSION, IsNewGame = true };

    public bool Validate() => true;
}
