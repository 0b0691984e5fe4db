/*
 * Converts a rig into the JSON tree of an object template in three passes. Bones come first and
 * fill the node and path maps, parts are then hung under their bones through those maps, and
 * finally the components are written, referring to bones by name and to parts and layers by path.
 * Paths and names must therefore agree with the nodes created here.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Persistence;
using Engine.Rendering;
using Newtonsoft.Json.Linq;

namespace Vantrel.Tools.Animation;

/// <summary>Turns a rig description into an object template: bones as children, parts under their bones, rig layers.</summary>
internal static class CharacterTemplateWriter
{
    public static JObject Template(RigDescription rig, string controller)
    {
        // Both maps are keyed by bone name, so names must be unique within a rig.
        var nodes = new Dictionary<string, JObject>();
        var paths = new Dictionary<string, string>();
        var roots = new JArray();
        foreach (var b in rig.Bones)
        {
            var node = new JObject { ["name"] = b.Name, ["position"] = Vector(b.Position) };
            if (b.Rotation != default) node["rotation"] = Vector(b.Rotation);
            // Json.NET stores a token that has no parent yet as the same instance, so children
            // added later through this map end up in the finished tree.
            nodes[b.Name] = node;
            if (string.IsNullOrEmpty(b.Parent))
            {
                roots.Add(node);
                paths[b.Name] = b.Name;
            }
            else
            {
                // A parent has to be listed before its children; otherwise this lookup throws.
                Children(nodes[b.Parent]).Add(node);
                // For the dog, Chest gets "Hips" + "/Spine" + "/Chest", the same form the clip
                // tracks use.
                paths[b.Name] = paths[b.Parent] + "/" + b.Name;
            }
        }

        var parts = new JArray();
        var partBones = new JArray();
        foreach (var p in rig.Parts)
        {
            // A capsule's scale takes half its described height, so the dog's 0.4 leg is written
            // with Y 0.2. Other shapes use their size directly.
            var scale = p.Shape == PrimitiveType.Capsule ? p.Size with { Y = p.Size.Y / 2f } : p.Size;
            var part = new JObject
            {
                ["name"] = p.Name,
                ["position"] = Vector(p.Position),
                ["scale"] = Vector(scale),
                ["components"] = new JArray(new JObject { ["type"] = "MeshRenderer", ["primitive"] = p.Shape.ToString(), ["color"] = p.Color.ToHex(p.Color.A < 1f) }),
            };
            if (p.Rotation != default) part["rotation"] = Vector(p.Rotation);
            Children(nodes[p.Bone]).Add(part);
            // Entry i of parts and entry i of partBones belong together, so both are added in the
            // same step.
            parts.Add(paths[p.Bone] + "/" + p.Name);
            partBones.Add(p.Bone);
        }

        var bones = new JArray();
        foreach (var b in rig.Bones)
        {
            var bone = new JObject { ["Name"] = b.Name };
            if (b.Human != HumanBone.None) bone["Human"] = b.Human.ToString();
            bones.Add(bone);
        }
        var components = new JArray
        {
            new JObject { ["type"] = "Skeleton", ["Bones"] = bones },
            new JObject { ["type"] = "SkinnedRenderer", ["Parts"] = parts, ["PartBones"] = partBones },
            new JObject { ["type"] = "Animator", ["Controller"] = controller },
        };
        if (rig.Layers.Count > 0)
        {
            var layers = new JArray();
            var layerNodes = new JArray();
            foreach (var l in rig.Layers)
            {
                // This path must match the "Rig" node added below and the layer's name under it.
                layers.Add("Rig/" + l.Name);
                // The layer component comes first in its node, followed by its constraints in rig
                // order.
                var list = new JArray(new JObject { ["type"] = "RigLayer", ["Weight"] = l.Weight });
                foreach (var c in l.Constraints) list.Add(Constraint(c));
                layerNodes.Add(new JObject { ["name"] = l.Name, ["components"] = list });
            }
            components.Add(new JObject { ["type"] = "RigConstraints", ["Layers"] = layers });
            roots.Add(new JObject { ["name"] = "Rig", ["children"] = layerNodes });
        }
        return new JObject { ["components"] = components, ["children"] = roots };
    }

    /// <summary>
    /// Any type other than the two named ones becomes a look-at constraint, including the dog's
    /// "LookAt", so a misspelt type does not raise an error here.
    /// </summary>
    private static JObject Constraint(RigConstraintDescription c) => c.Type switch
    {
        "RotationOffset" => new JObject
        {
            ["type"] = "RotationOffsetConstraint",
            ["Bones"] = new JArray(c.Bones),
            ["Offsets"] = new JArray(c.Offsets.Select(Vector)),
        },
        "ChainBend" => new JObject
        {
            ["type"] = "ChainBendConstraint",
            ["Bones"] = new JArray(c.Bones),
            ["Axis"] = Vector(c.Axis),
            ["Angle"] = c.Angle,
        },
        _ => new JObject
        {
            ["type"] = "LookAtConstraint",
            ["Bone"] = c.Bone,
            ["TargetMainCamera"] = c.TargetMainCamera,
            ["AimAxis"] = Vector(c.AimAxis),
            ["MaxAngle"] = c.MaxAngle,
        },
    };

    /// <summary>
    /// Creates the array on first use, so nodes without children get no "children" entry.
    /// </summary>
    private static JArray Children(JObject node) => (JArray)(node["children"] ??= new JArray());

    private static JArray Vector(System.Numerics.Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>
    /// Four decimals keep float noise out of the files.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 4);
}
