using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>Maple Ward's content ids and small saved records for scenarios that start from a given office.</summary>
public static class Maple
{
    public const string Flyer = "779e51a0-9aa5-49bc-9c2b-a35e778951d8";
    public const string Coffee = "00c59355-6dea-461f-8241-8c49a9cea8f2";
    public const string Petition = "d7e96a49-4d01-48fe-9ea0-70213b036e9f";

    /// <summary>The guest rule of the very first supporter, taken once per game.</summary>
    public const string FirstSupporter = "c5a20ff7-a356-4c6c-b7dd-f19a02436c34";

    public static SaveStation Record(string id, int level, params string[] products) =>
        new() { id = id, level = level, timeUpgraded = 5f, shelfProductGuids = products.Length == 0 ? null : products.ToList() };

    public static string[] Repeat(string guid, int count) => Enumerable.Repeat(guid, count).ToArray();

    /// <summary>A world record of an office already played, holding only these stations.</summary>
    public static SaveData Saved(params SaveStation[] stations) =>
        new() { Global = { WorldId = PlaySession.Maple }, World = { Id = PlaySession.Maple, Stations = stations.ToList() } };
}
