/*
 * Checks animation clip and rig files and returns what it finds as JSON path and message pairs, so
 * the expected read failures do not throw out of it. Clip deserializes with settings that reject
 * unknown members, then tests the length, key times and key values. Rig walks the bones in file
 * order, then matches the parts to the bones it collected. The two methods do not depend on each
 * other.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Animation;
using Engine.Persistence;

/// <summary>What the content check asks of animation clips and rigs beyond reading them: every member known, every number usable, every bone's parent a bone before it.</summary>
internal static class MediaCheck
{
    public const string RigExtension = ".rig.json";

    private static readonly JsonSerializerSettings Strict = StrictSettings();

    private static JsonSerializerSettings StrictSettings()
    {
        // Works on a copy, because setting MissingMemberHandling on AnimationJson.Settings itself
        // would make other readers of those settings strict too.
        var settings = new JsonSerializerSettings(AnimationJson.Settings) { MissingMemberHandling = MissingMemberHandling.Error };
        return settings;
    }

    /// <summary>Problems of a clip file as (JSON path, message); reading errors are reported where the clip is loaded.</summary>
    public static List<(string Path, string Message)> Clip(string file)
    {
        var problems = new List<(string, string)>();
        AnimationClip? clip;
        try { clip = JsonConvert.DeserializeObject<AnimationClip>(File.ReadAllText(file), Strict); }
        catch (JsonSerializationException e) when (e.Path is not null && e.Message.StartsWith("Could not find member", StringComparison.Ordinal))
        {
            // Deserializing stops at the first unknown member, so at most one is listed per run.
            // Only the text before the message's first full stop is kept, which drops the path
            // that the tuple already carries.
            problems.Add(("$." + e.Path, $"is not a member of a clip ({e.Message.Split('.')[0]})"));
            return problems;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return problems;
        }
        if (clip is null) return problems;
        // NaN compares false with everything, so "< 0" alone would let it through. A length of 0
        // is accepted.
        if (!float.IsFinite(clip.Length) || clip.Length < 0f) problems.Add(("$.Length", $"{clip.Length} is not a clip length (0 or more seconds)"));
        for (var t = 0; t < clip.Tracks.Count; t++)
        {
            var keys = clip.Tracks[t].Keys;
            for (var k = 0; k < keys.Count; k++)
            {
                if (!float.IsFinite(keys[k].T)) problems.Add(($"$.Tracks[{t}].Keys[{k}].T", $"{keys[k].T} is not a time"));
                foreach (var v in keys[k].V)
                    if (!float.IsFinite(v))
                    {
                        problems.Add(($"$.Tracks[{t}].Keys[{k}].V", $"{v} is not a number"));
                        // One report per key is enough: a key with V of [NaN, NaN, 1] gives one
                        // problem, not two.
                        break;
                    }
            }
        }
        return problems;
    }

    /// <summary>Problems of a rig file: a bone with no name or a name used twice, or whose parent is itself or no bone before it.</summary>
    public static List<(string Path, string Message)> Rig(string file)
    {
        var problems = new List<(string, string)>();
        RigDescription? rig;
        try { rig = Json.Deserialize<RigDescription>(File.ReadAllText(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problems.Add(("$", $"cannot be read: {e.Message}"));
            return problems;
        }
        if (rig is null)
        {
            problems.Add(("$", "holds no rig"));
            return problems;
        }
        // Holds the names of the bones already passed. A bone is added only after its own parent
        // is checked, so for "hand" (parent "arm") listed before "arm", "hand" is reported.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < rig.Bones.Count; i++)
        {
            var bone = rig.Bones[i];
            var at = $"$.Bones[{i}]";
            if (string.IsNullOrEmpty(bone.Name)) problems.Add((at + ".Name", "a bone needs a name"));
            else if (string.Equals(bone.Parent, bone.Name, StringComparison.Ordinal)) problems.Add((at + ".Parent", $"the bone \"{bone.Name}\" is its own parent"));
            else if (!string.IsNullOrEmpty(bone.Parent) && !seen.Contains(bone.Parent))
                problems.Add((at + ".Parent", $"the parent \"{bone.Parent}\" of \"{bone.Name}\" is no bone listed before it"));
            if (!string.IsNullOrEmpty(bone.Name) && !seen.Add(bone.Name)) problems.Add((at + ".Name", $"the bone \"{bone.Name}\" is listed twice"));
            // A NaN or infinite coordinate makes the sum non-finite, so one test covers all three.
            if (!float.IsFinite(bone.Position.X + bone.Position.Y + bone.Position.Z)) problems.Add((at + ".Position", "is not a finite position"));
        }
        // Runs after the bone loop, when the set holds every named bone, so parts may name bones
        // in any order.
        for (var i = 0; i < rig.Parts.Count; i++)
            if (!seen.Contains(rig.Parts[i].Bone)) problems.Add(($"$.Parts[{i}].Bone", $"\"{rig.Parts[i].Bone}\" is no bone of the rig"));
        return problems;
    }
}
