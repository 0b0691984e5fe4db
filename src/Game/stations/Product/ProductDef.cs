using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>A product kind: its template, icon, weight and facing; saved lists name it by its unique id.</summary>
public class ProductDef : GuidAsset
{
    public Product? Template;
    public Sprite? Icon;
    public int Weight = 1;
    public bool IsAny;
    public bool IsMoney;
    public Vector3 Rotation;

    public override string ToString() => string.IsNullOrEmpty(AssetPath) ? Name : AssetPath;
}
