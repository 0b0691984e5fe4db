/*
 * Checks that a skinned renderer hangs its parts under the bones named for them, and that it can
 * take over the parts of another renderer. Parts and PartBones are parallel lists, paired by
 * index. Bind attaches the parts, and UpdateSkin replaces them and looks the bone names up again
 * in the target's own skeleton.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

using Engine.Animation;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;

public class SkinnedRendererTests
{
    [Fact]
    public void Parts_follow_their_bones_and_re_skinning_binds_new_parts_by_bone_name()
    {
        using var host = EngineHost.Create();
        var body = new SceneObject("Body");
        var arm = SceneObject.Create("Arm", body.Transform).Transform;
        arm.LocalPosition = new Vector3(1, 0, 0);
        var sleeve = SceneObject.Create("Sleeve", body.Transform);
        sleeve.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var skin = body.AddComponent<SkinnedRenderer>();
        skin.Parts.Add(sleeve);
        skin.PartBones.Add("Arm");
        skin.Bind();

        Assert.Same(arm, sleeve.Transform.Parent);
        // The part keeps its local offset under the new parent: (1, 0, 0) + (0, -0.5, 0).
        Assert.Equal(new Vector3(1, -0.5f, 0), sleeve.Transform.Position);

        // A look authored elsewhere: its parts name bones of the same skeleton, and one bone that is not there.
        var look = new SceneObject("Look");
        var glove = SceneObject.Create("Glove", look.Transform);
        glove.Transform.LocalPosition = new Vector3(0, -1, 0);
        var tail = SceneObject.Create("TailPart", look.Transform);
        var source = look.AddComponent<SkinnedRenderer>();
        source.Parts.AddRange(new[] { glove, tail });
        source.PartBones.AddRange(new[] { "Arm", "Tail" });

        using var log = Log.Capture();
        skin.UpdateSkin(source);
        host.Step();

        Assert.True(sleeve.IsDestroyed);
        Assert.Equal(2, skin.Parts.Count);
        Assert.Equal("Glove", skin.Parts[0]!.Name);
        Assert.Same(arm, skin.Bones[0]);
        // A bone that isn't found keeps its place as null, so Bones still lines up with Parts.
        Assert.Null(skin.Bones[1]);
        Assert.Equal(new Vector3(1, -1, 0), skin.Parts[0]!.Transform.Position);
        // Re-skinning removes the old sleeve but must not destroy the part of the renderer it was
        // given.
        Assert.False(glove.IsDestroyed);
        Assert.Contains(log.Entries, e => e.Message.Contains("Tail"));
    }
}
