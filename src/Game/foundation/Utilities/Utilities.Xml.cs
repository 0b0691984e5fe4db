/*
 * Reads typed values out of XML nodes and writes attributes. The GetValue overloads read
 * node.Value, which attributes and text nodes have but elements do not, so GetValueText and
 * GetValueNode serve for element content. Vectors, quaternions and enums are passed on to the
 * string converters of this class and share their handling of malformed text.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;
using Engine;

namespace Vantrel.Utils;

public static partial class Utilities
{
    public static string? GetValue(XmlNode? node, string? def) => node is null || string.IsNullOrEmpty(node.Value) ? def : node.Value;

    /// <summary>
    /// Takes the first text directly inside the node, untrimmed: for
    /// &lt;a&gt;hi&lt;b&gt;x&lt;/b&gt;&lt;/a&gt; it gives "hi".
    /// </summary>
    public static string? GetValueText(XmlNode? node, string? def)
    {
        var text = node?.SelectSingleNode("text()");
        return text?.Value ?? def;
    }

    /// <summary>
    /// Joins the text of all descendants and trims it, so the same element gives "hix". An element
    /// without text gives an empty string, not DEFAULT.
    /// </summary>
    public static string? GetValueNode(XmlNode? node, string? DEFAULT) => node is null ? DEFAULT : node.InnerText.Trim();

    public static float GetValue(XmlNode? node, float DEFAULT) =>
        node is not null && !string.IsNullOrEmpty(node.Value) &&
        float.TryParse(node.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : DEFAULT;

    public static int GetValue(XmlNode? node, int DEFAULT) =>
        node is not null && !string.IsNullOrEmpty(node.Value) &&
        int.TryParse(node.Value, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : DEFAULT;

    /// <summary>
    /// DEFAULT is only for a missing node; an empty value reads as false. The node must be of a
    /// kind that has a value, such as an attribute.
    /// </summary>
    public static bool GetValue(XmlNode? node, bool DEFAULT) =>
        node is null ? DEFAULT : node.Value!.ToLower(CultureInfo.CurrentCulture) == TRUE;

    public static Vector2 GetValue(XmlNode? node, Vector2 DEFAULT) =>
        node is null || string.IsNullOrEmpty(node.Value) ? DEFAULT : ToVector2(node.Value, DEFAULT);

    public static Vector3 GetValue(XmlNode? node, Vector3 DEFAULT) =>
        node is null || string.IsNullOrEmpty(node.Value) ? DEFAULT : ToVector3(node.Value, DEFAULT);

    public static Vector4 GetValue(XmlNode? node, Vector4 DEFAULT) =>
        node is null || string.IsNullOrEmpty(node.Value) ? DEFAULT : ToVector4(node.Value, DEFAULT);

    public static Quaternion GetValue(XmlNode? node, Quaternion DEFAULT) =>
        node is null || string.IsNullOrEmpty(node.Value) ? DEFAULT : ToQuaternion(node.Value, DEFAULT);

    /// <summary>A 9-character value "#AARRGGBB"; anything else gives the default.</summary>
    public static Color GetValue(XmlNode? node, Color DEFAULT)
    {
        var v = node?.Value;
        // Only the length is tested here; the digits are checked by Hex, which throws on a bad
        // pair. Alpha is written first in the text but passed last: "#80FF0000" gives red 1 with
        // alpha 128 / 255.
        if (v is null || v.Length != 9) return DEFAULT;
        return new Color(Hex(v, 3) / 255f, Hex(v, 5) / 255f, Hex(v, 7) / 255f, Hex(v, 1) / 255f);
    }

    public static T GetEnum<T>(XmlNode? node, T def) where T : struct, Enum =>
        node is null || string.IsNullOrEmpty(node.Value) ? def : ToEnum(node.Value, def);

    /// <summary>
    /// The strict counterpart of GetEnum: the name must match in casing too, and a null node, a
    /// missing value or an unknown name throws.
    /// </summary>
    public static T GetValueEnum<T>(XmlNode node) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(node);
        var value = node.Value ?? throw new ArgumentException("The node has no value", nameof(node));
        foreach (var name in Enum.GetNames<T>())
            if (name == value) return Enum.Parse<T>(name);
        throw new ArgumentException($"'{value}' is not a value of {typeof(T).Name}", nameof(node));
    }

    public static void SetAttribute(XmlNode? node, string name, string? value)
    {
        if (node is null) return;
        var attributes = node.Attributes!;
        var existing = attributes[name];
        // The old attribute is removed before the null check, so a null value deletes it. A
        // replaced attribute is appended anew and therefore moves to the end. The node must be an
        // element, since other kinds have no attribute collection.
        if (existing is not null) attributes.Remove(existing);
        if (value is null) return;
        var attribute = node.OwnerDocument!.CreateAttribute(name);
        attribute.Value = value;
        attributes.Append(attribute);
    }

    private static int Hex(string text, int start) => int.Parse(text.AsSpan(start, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
