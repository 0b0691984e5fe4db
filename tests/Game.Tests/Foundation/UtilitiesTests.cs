/*
 * Checks the general helpers in Utilities: reading and writing XML values, walking a hierarchy,
 * converting Unix time, hashing, text files, missing scripts, layers and alpha. The XML tests
 * share one document, from which Attribute builds a fresh element and attribute on each call. The
 * hierarchy tests build small trees in the FoundationHost, often with an inactive object, to show
 * that inactive parts are covered as well. Most cases sit at an edge, such as an empty value, a
 * negative time or a wrong letter case.
 */
using System.Xml;
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class UtilitiesTests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly XmlDocument _doc = new();

    public void Dispose() => _f.Dispose();

    private XmlAttribute Attribute(string value)
    {
        // Both nodes have to come from the same document, or appending the attribute throws.
        var element = _doc.CreateElement("e");
        var attribute = _doc.CreateAttribute("a");
        attribute.Value = value;
        element.Attributes.Append(attribute);
        return attribute;
    }

    /// <summary>
    /// The form is # and then alpha, red, green and blue in two hex digits each: 80 is 128, so
    /// alpha is 128 / 255. The seven-character form without alpha is not read and gives the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData("#80FF0000", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#FF0000", 0.5f, 0.5f, 0.5f, 0.5f)]
    public void Xml_colours_need_nine_characters(string value, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Utilities.GetValue(Attribute(value), new Color(0.5f, 0.5f, 0.5f, 0.5f)));

    /// <summary>
    /// Letter case does not matter. An attribute that is present but empty counts as false, and the
    /// fallback of true is not used.
    /// </summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData("", true, false)]
    public void Xml_flags_read_the_value_even_when_empty(string value, bool fallback, bool expected) =>
        Assert.Equal(expected, Utilities.GetValue(Attribute(value), fallback));

    [Fact]
    public void Xml_enums_match_loosely_or_exactly()
    {
        // GetEnum ignores letter case, while GetValueEnum needs the exact name and throws instead
        // of falling back.
        Assert.Equal(Utilities.ZTest.Less, Utilities.GetEnum(Attribute("less"), Utilities.ZTest.Always));
        Assert.Throws<ArgumentException>(() => Utilities.GetValueEnum<Utilities.ZTest>(Attribute("less")));
        Assert.Equal(Utilities.ZTest.Less, Utilities.GetValueEnum<Utilities.ZTest>(Attribute("Less")));
    }

    [Fact]
    public void Xml_numbers_and_texts_fall_back_for_missing_values()
    {
        Assert.Equal(2.5f, Utilities.GetValue(Attribute("2.5"), 0f));
        // Text that is no number gives the fallback, just as a null node does.
        Assert.Equal(3, Utilities.GetValue(Attribute("x"), 3));
        Assert.Equal("d", Utilities.GetValue((XmlNode?)null, "d"));
        var element = _doc.CreateElement("e");
        element.InnerText = "  hi  ";
        // GetValueNode trims the text and GetValueText keeps its spaces. An element without text
        // counts as missing and gives the default.
        Assert.Equal("hi", Utilities.GetValueNode(element, "d"));
        Assert.Equal("  hi  ", Utilities.GetValueText(element, "d"));
        Assert.Equal("d", Utilities.GetValueText(_doc.CreateElement("empty"), "d"));
    }

    [Fact]
    public void SetAttribute_moves_a_present_attribute_to_the_end_or_removes_it()
    {
        var element = _doc.CreateElement("e");
        element.SetAttribute("a", "1");
        element.SetAttribute("b", "2");

        // The attribute is taken out and appended again, so the order changes from a, b to b, a.
        // Anything that depends on attribute order will notice; a null value only removes.
        Utilities.SetAttribute(element, "a", "3");
        Assert.Equal(new[] { "b=2", "a=3" }, element.Attributes.Cast<XmlAttribute>().Select(x => x.Name + "=" + x.Value));

        Utilities.SetAttribute(element, "b", null);
        Assert.Equal(new[] { "a" }, element.Attributes.Cast<XmlAttribute>().Select(x => x.Name));
    }

    [Fact]
    public void Hierarchy_helpers_walk_the_whole_subtree()
    {
        var root = new SceneObject("Root");
        var a = SceneObject.Create("A", root.Transform);
        var deep = SceneObject.Create("Root", a.Transform);
        deep.SetActive(false);
        var b = SceneObject.Create("Root", root.Transform);

        // The order goes level by level: b, a direct child, comes before deep, although deep lies
        // under the earlier sibling. The start itself and inactive objects are included, and no
        // match gives null, not an empty list.
        Assert.Equal(new[] { root.Transform, b.Transform, deep.Transform }, Utilities.FindDeepChildren(root.Transform, "Root"));
        Assert.Null(Utilities.FindDeepChildren(root.Transform, "None"));
        Assert.Equal("Root/A/Root", Utilities.GetHierarchyPath(deep.Transform));
        Assert.Equal("Root", Utilities.GetHierarchyPath(root.Transform));

        Utilities.SetLayer(root.Transform, 4, false);
        Assert.Equal((4, 0), (root.Layer, deep.Layer));
        Utilities.SetLayer(root.Transform, 5, true);
        Assert.Equal((5, 5, 5), (root.Layer, a.Layer, deep.Layer));
    }

    /// <summary>
    /// Rounding goes down, not towards zero: half a second before 1970 is -0.5 and must become -1,
    /// where a plain cast would give 0.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:01.9Z", 1)]
    [InlineData("1969-12-31T23:59:59.5Z", -1)]
    [InlineData("2020-02-29T12:00:00Z", 1582977600)]
    public void Unix_timestamps_round_down(string time, double expected)
    {
        // AdjustToUniversal keeps the parsed time in UTC; without it the result would be local
        // time and shift with the machine's time zone.
        var utc = DateTime.Parse(time, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(expected, Utilities.ToUnixTimestamp(utc));
        Assert.Equal((int)expected, Utilities.ToUnixTimestampInt(utc));
    }

    [Fact]
    public void Unix_timestamps_convert_back_to_utc()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), Utilities.FromUnixTimestampInt(0));
        // 1.0005 s is 1000.5 ms. The cast to int cuts fractions off, so 1001 shows that the
        // conversion itself rounds to whole milliseconds.
        var back = Utilities.FromUnixTimestamp(1.0005);
        Assert.Equal((DateTimeKind.Utc, 1001), (back.Kind, (int)(back - DateTime.UnixEpoch).TotalMilliseconds));
    }

    [Fact]
    public void Digest_clipboard_version_and_text_files()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utilities.MD5("abc"));

        Utilities.clipBoard = "copied";
        Assert.Equal("copied", Utilities.clipBoard);
        Assert.Equal(Application.Version, Utilities.ReadVersion());

        // A new GUID in the name keeps parallel runs from sharing a file, and the finally block
        // deletes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), "foundation-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            Utilities.WriteTextFile(path, "");
            // One line feed, byte 10, is appended even to empty text, and without a carriage
            // return. The next check shows UTF-8 with no byte order mark, as é takes the two bytes
            // C3 A9.
            Assert.Equal(new byte[] { 10 }, File.ReadAllBytes(path));
            Utilities.WriteTextFile(path, "é");
            Assert.Equal(new byte[] { 0xC3, 0xA9, 10 }, File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Missing_components_are_reported_with_their_path_and_slot()
    {
        var root = new SceneObject("Root");
        var child = SceneObject.Create("Child", root.Transform);
        child.AddComponent<MissingComponent>();

        Utilities.FindMissingScripts(root);

        // The whole message is compared, so the path from the root and the slot number must both
        // be right, and it may appear just once.
        Assert.Equal(1, _f.Count("*** Root/Child has an empty script attached in position: 1", LogLevel.Warning));
    }

    [Fact]
    public void Layers_colours_and_alphas()
    {
        var parent = new SceneObject("P");
        var child = SceneObject.Create("C", parent.Transform);
        child.SetActive(false);
        // Passing false changes this object alone; passing true also reaches the child, although
        // it is inactive.
        parent.SetLayer(3, false);
        Assert.Equal((3, 0), (parent.Layer, child.Layer));
        parent.SetLayer(6, true);
        Assert.Equal((6, 6), (parent.Layer, child.Layer));

        // Emission is opaque black and does not follow the red passed in.
        Assert.Equal(new Color(0, 0, 0, 1), new MaterialProp(Color.Red).emission);

        var material = new Material { Color = new Color(0.2f, 0.4f, 0.6f, 1) };
        Utilities.SetAlpha(material, 0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), material.Color);
        var sprite = child.AddComponent<SpriteRenderer>();
        sprite.Color = Color.Red;
        Utilities.SetAlpha(sprite, 0.25f);
        Assert.Equal(new Color(1, 0, 0, 0.25f), sprite.Color);
    }
}
