using Engine;

/// <summary>The common library's settings asset; it carries nothing.</summary>
public class VantrelSettings : DataAsset
{
}
