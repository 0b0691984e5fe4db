using System.Numerics;

namespace Vantrel.Idle;

/// <summary>
/// Where a thing stands and which way it faces. Shelf places are relative to the shelf, waiting-line places are in
/// the world. Shared by reference: receivers may keep it and must not change it.
/// </summary>
public class PosDir
{
    public ProductRotation productRotation = ProductRotation.Local;
    public Vector3 position;

    /// <summary>All-zero when made without a rotation; the products read that as no turn.</summary>
    public Quaternion rotation;

    public Vector3 scale = Vector3.One;
    public int queueIndex;
    public bool inQueueFront;
    public StationQueueSlot? Slot;

    public PosDir()
    {
    }

    public PosDir(Vector3 position)
    {
        this.position = position;
    }

    public PosDir(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }
}
