using Vorn.Platform.Scene;

/// <summary>
/// One node of a brewery scene's walking graph. Its links are set in the scene template; a character claims the node
/// it walks to (<see cref="occupied"/>), and the A* search of the characters keeps its costs and back-links here,
/// reset at the start node of every search and overwritten wherever the search reaches.
/// </summary>
public sealed class CharacterPathNode : Component
{
    /// <summary>The nodes a character can walk to from here in a straight line.</summary>
    public CharacterPathNode[] connectedNodes = Array.Empty<CharacterPathNode>();
    /// <summary>Claimed by a character walking to or standing on it.</summary>
    public bool occupied;

    public float gCost;
    public float hCost;
    public CharacterPathNode parent;

    // Settings of the scene-editing tools; nothing reads them while the game runs.
    public CharacterPathNode addNode;
    public bool finish;
    public bool clear;

    public float FCost => gCost + hCost;

    /// <summary>Links the two nodes both ways (a scene-editing tool).</summary>
    public void AddNode(CharacterPathNode node)
    {
        if (node == null || node == this)
            return;
        if (Array.IndexOf(connectedNodes, node) < 0)
            connectedNodes = connectedNodes.Append(node).ToArray();
        if (Array.IndexOf(node.connectedNodes, this) < 0)
            node.connectedNodes = node.connectedNodes.Append(this).ToArray();
    }

    /// <summary>Unlinks the node from this one only (a scene-editing tool).</summary>
    public void RemoveNode(CharacterPathNode node)
    {
        if (node != null)
            connectedNodes = connectedNodes.Where(n => n != node).ToArray();
    }

    public override string ToString() => Node?.Name ?? "CharacterPathNode";
}

/// <summary>The spawn nodes of a brewery scene: where new staff appear, and where mice come in and go out.</summary>
public sealed class SceneInfo : Component
{
    public CharacterPathNode characterSpawnLocationNode;
    /// <summary>At least two; characters other than mice never walk through them.</summary>
    public CharacterPathNode[] mouseSpawnLocationNodes = Array.Empty<CharacterPathNode>();
}

/// <summary>A marker the scene editor draws around a spot; it does nothing in the game.</summary>
public sealed class MarkerGizmo : Component
{
    public float size = 100f;
}
