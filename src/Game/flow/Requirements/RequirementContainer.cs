using System.Numerics;
using Engine;

/// <summary>An authoring graph of requirement nodes; the running game never reads it.</summary>
public class RequirementContainer : DataAsset
{
    public List<NodeLinkData> NodeLinks = new();
    public List<RequirementNodeData> NodeData = new();
}

/// <summary>A link from a named port of one node to another node.</summary>
[Serializable]
public class NodeLinkData
{
    public string? BaseNodeGuid;
    public string? PortName;
    public string? TargetNodeGuid;
}

/// <summary>One node of a requirement graph.</summary>
[Serializable]
public class RequirementNodeData
{
    public string? Guid;
    public Vector2 Position;
    public string? Title;
}
