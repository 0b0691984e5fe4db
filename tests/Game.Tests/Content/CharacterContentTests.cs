/*
 * Runs the shipped people and dog animation content through the engine and checks what comes out:
 * clips, controllers, rigs, root motion, events, copies and templates. Scene tests create an
 * EngineHost first, build or instantiate a character, set animator parameters and then step the
 * host, because poses, states and events only change as time advances. Results are read from bone
 * transforms, from state names, or from a recorder component attached to the character. The last
 * class needs no content and drives a clip and controller built in code.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Content;

public class CharacterContentTests
{
    [Fact]
    public void Every_clip_and_controller_loads_without_a_warning_and_every_state_has_its_clips()
    {
        // The library is static, so entries from an earlier test may still be in it. Clearing
        // comes before the capture, so the log holds only what this load and the lookups after it
        // write.
        using var host = EngineHost.Create();
        AnimationLibrary.Clear();
        using var log = Log.Capture();
        AnimationLibrary.LoadFolder(CharacterContent.Animation);
        foreach (var name in new[] { "Person", "Dog" })
        {
            var c = AnimationLibrary.FindController(name);
            Assert.NotNull(c);
            foreach (var s in c!.States)
            {
                // A state with blend entries takes its motion from them, so its own clip is not
                // required; a state without entries must have one.
                if (s.Blend.Count > 0) Assert.All(s.Blend, b => Assert.NotNull(b.ClipAsset));
                else Assert.NotNull(s.ClipAsset);
            }
        }
        // Stricter than the template test below: an entry of whatever level fails here, Info
        // included.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_people_controller_has_the_parameters_code_sets()
    {
        AnimationLibrary.LoadFolder(CharacterContent.Animation);
        var c = AnimationLibrary.FindController("Person")!;
        // "Speed" and "speed" are two parameters that differ only in case, and the comparison
        // below is case-sensitive. In these tests the first drives the root motion walk, the
        // second leads to AgentLocomotion. Extra parameters on the controller do not fail the
        // test.
        var expected = new (string, AnimatorParameterType)[]
        {
            ("Speed", AnimatorParameterType.Float), ("speed", AnimatorParameterType.Float), ("SpeedBoost", AnimatorParameterType.Float),
            ("IsMoving", AnimatorParameterType.Bool), ("Sitting", AnimatorParameterType.Bool), ("Slip", AnimatorParameterType.Trigger),
            ("Pet", AnimatorParameterType.Trigger), ("ChangeCharacter", AnimatorParameterType.Trigger), ("Golf", AnimatorParameterType.Trigger),
        };
        foreach (var (name, type) in expected) Assert.Contains(c.Parameters, p => p.Name == name && p.Type == type);
    }

    [Fact]
    public void The_humanoid_rig_maps_its_human_bones_and_binds_every_part()
    {
        using var host = EngineHost.Create();
        var (root, animator) = CharacterContent.Character("Humanoid", "Person");
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            // These three values may stay unmapped on the humanoid; a value added to HumanBone
            // later is required unless it is listed here.
            if (bone is HumanBone.None or HumanBone.Neck or HumanBone.Tail) continue;
            Assert.NotNull(animator.GetBoneTransform(bone));
        }
        Assert.Equal("LeftHand", animator.GetBoneTransform(HumanBone.LeftHand)!.SceneObject.Name);
        // Pins the hierarchy as well as the names: the path breaks if a bone between the hips and
        // the hand is renamed or moved.
        Assert.NotNull(root.Transform.Find("Hips/Spine/Chest/LeftUpperArm/LeftLowerArm/LeftHand/LeftHandAttach"));
        var skin = root.GetComponent<SkinnedRenderer>()!;
        Assert.All(skin.Bones, b => Assert.NotNull(b));
        // Parts and bones are parallel lists, part i belonging to bone i, so their lengths must
        // agree.
        Assert.Equal(skin.Parts.Count, skin.Bones.Count);
    }

    /// <summary>
    /// The expected distance is 4.85 × speed × boost over one second: 4.85 × 1.25 = 6.0625, and
    /// 4.85 × 0.5 = 2.425.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 4.85f)]
    [InlineData(1f, 1.25f, 6.0625f)]
    [InlineData(0.5f, 1f, 2.425f)]
    public void Root_motion_over_one_second_matches_the_authored_walk_speed(float speed, float boost, float expected)
    {
        using var host = EngineHost.Create();
        var (root, animator) = CharacterContent.Character("Humanoid", "Person");
        var receiver = root.AddComponent<MotionRecorder>();
        animator.SetFloat("Speed", speed);
        animator.SetFloat("SpeedBoost", boost);
        // A warm-up step whose motion is thrown away. Only Moved is reset, so Moves ends at 61,
        // which is why one is subtracted below to show one callback per measured step.
        host.Step(CharacterContent.Frame);
        receiver.Moved = Vector3.Zero;
        for (var i = 0; i < 60; i++) host.Step(CharacterContent.Frame);

        Assert.Equal(60, receiver.Moves - 1);
        // Two percent either way, so 4.753 to 4.947 for the first row. The transform must stay at
        // zero, since the receiver takes the motion in place of the object.
        Assert.InRange(receiver.Moved.Z, expected * 0.98f, expected * 1.02f);
        Assert.Equal(0f, receiver.Moved.X, 3);
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }

    [Fact]
    public void Without_a_receiver_root_motion_moves_the_transform_along_its_facing()
    {
        using var host = EngineHost.Create();
        var (root, animator) = CharacterContent.Character("Humanoid", "Person");
        animator.ApplyRootMotion = true;
        // A yaw of 90 degrees turns forward from +Z to +X, so the whole walk must show up on X and
        // none on Z.
        root.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
        animator.SetFloat("Speed", 1f);
        for (var i = 0; i < 60; i++) host.Step(CharacterContent.Frame);

        // No warm-up step is discarded here, and the range leaves more room below than above:
        // 4.7045 to 4.8985.
        Assert.InRange(root.Transform.Position.X, 4.85f * 0.97f, 4.85f * 1.01f);
        Assert.Equal(0f, root.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_golf_swing_sends_its_hit_and_end_events_after_the_golf_trigger()
    {
        using var host = EngineHost.Create();
        var (root, animator) = CharacterContent.Character("Humanoid", "Person");
        var receiver = root.AddComponent<MotionRecorder>();
        // Lets the controller settle before the trigger; the 3.5 seconds after it must cover the
        // swing and the way back to Locomotion.
        host.Run(0.2f);
        animator.SetTrigger("Golf");
        host.Run(3.5f);

        // Compares the whole list, so a repeated, missing or additional event fails, as does the
        // wrong order.
        Assert.Equal(new[] { "golf_hit", "golf_end" }, receiver.Events);
        Assert.True(animator.GetCurrentStateInfo().IsName("Locomotion"));
    }

    /// <summary>
    /// Each name serves both as the trigger to set and as the state to expect, so the two must stay
    /// spelled alike in the controller. The state must be current 0.3 seconds after the trigger and
    /// left within another 3.
    /// </summary>
    [Theory]
    [InlineData("Slip")]
    [InlineData("Pet")]
    [InlineData("ChangeCharacter")]
    public void One_shot_triggers_play_their_state_and_return_to_locomotion(string trigger)
    {
        using var host = EngineHost.Create();
        var (_, animator) = CharacterContent.Character("Humanoid", "Person");
        host.Step();
        animator.SetTrigger(trigger);
        host.Run(0.3f);
        Assert.True(animator.GetCurrentStateInfo().IsName(trigger));
        host.Run(3f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Locomotion"));
    }

    [Fact]
    public void Sitting_holds_the_sit_state_until_cleared_and_agents_walk_by_their_own_speed()
    {
        using var host = EngineHost.Create();
        var (_, animator) = CharacterContent.Character("Humanoid", "Person");
        animator.SetBool("Sitting", true);
        host.Run(1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Sit"));
        animator.SetBool("Sitting", false);
        // Lower-case "speed" is set while "Speed" is left alone, which is what separates
        // AgentLocomotion from the Locomotion state seen in the tests above.
        animator.SetFloat("speed", 1.5f);
        host.Run(1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("AgentLocomotion"));
    }

    [Fact]
    public void The_dog_walks_and_sits()
    {
        using var host = EngineHost.Create();
        var (root, animator) = CharacterContent.Character("Dog", "Dog");
        animator.SetFloat("speed", 2.4f);
        host.Run(0.5f);
        var tail = root.Transform.Find("Hips/Tail")!;
        // A tail still at identity would mean that the dog's clips do not reach that bone.
        Assert.NotEqual(Quaternion.Identity, tail.LocalRotation);
        // The speed stays at 2.4, so sitting has to win over walking.
        animator.SetBool("Sitting", true);
        host.Run(1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Sit"));
    }
}

/// <summary>
/// A copy must point at its own bones and parts, while the controller asset stays shared with the
/// original.
/// </summary>
public class CharacterCopyTests
{
    [Fact]
    public void An_instantiated_character_animates_its_own_bones()
    {
        using var host = EngineHost.Create();
        var (original, animator) = CharacterContent.Character("Humanoid", "Person");
        // Switched off before the first step, so the original's leg keeps its identity rotation.
        // If the copy still drove the original's bones, that leg would turn and the check below
        // would catch it. The copy is taken from an inactive object, hence the explicit
        // activation.
        original.SetActive(false);
        var copy = SceneObject.Instantiate(original);
        copy.SetActive(true);
        var copyAnimator = copy.GetComponent<Animator>()!;
        copyAnimator.SetFloat("Speed", 1f);
        host.Run(0.3f);

        var leg = copy.Transform.Find("Hips/LeftUpperLeg")!;
        Assert.NotEqual(System.Numerics.Quaternion.Identity, leg.LocalRotation);
        Assert.Equal(System.Numerics.Quaternion.Identity, original.Transform.Find("Hips/LeftUpperLeg")!.LocalRotation);
        Assert.Same(animator.Controller, copyAnimator.Controller);
        var skin = copy.GetComponent<SkinnedRenderer>()!;
        Assert.All(skin.Bones, b => Assert.True(b!.IsChildOf(copy.Transform)));
        Assert.All(skin.Parts, p => Assert.True(p!.Transform.IsChildOf(copy.Transform)));
    }
}

public class CharacterTemplateTests
{
    /// <summary>
    /// The humanoid walks on "Speed" and the dog on "speed", so the parameter is part of the row,
    /// together with a leg that must move.
    /// </summary>
    [Theory]
    [InlineData("HumanoidModel", "Speed", 1f, "Hips/LeftUpperLeg")]
    [InlineData("DogModel", "speed", 2.4f, "Hips/BackLeftLeg")]
    public void The_character_templates_build_walk_and_have_their_parts_on_their_bones(string template, string parameter, float speed, string leg)
    {
        var root = ContentFolder.FindRepositoryContent(AppContext.BaseDirectory)!;
        using var host = new EngineHost(root);
        using var log = Log.Capture();
        var character = SceneObject.Instantiate(host.Content!.Template(template)!);
        var animator = character.GetComponent<Animator>()!;
        var steps = character.AddComponent<StepCounter>();
        animator.SetFloat(parameter, speed);
        host.Run(0.9f);

        // Info entries are allowed; anything else fails and prints the whole log as the message.
        Assert.True(!log.Entries.Any(e => e.Level != LogLevel.Info), string.Join("\n", log.Entries));
        Assert.NotEqual(System.Numerics.Quaternion.Identity, character.Transform.Find(leg)!.LocalRotation);
        var skin = character.GetComponent<SkinnedRenderer>()!;
        Assert.NotEmpty(skin.Parts);
        for (var i = 0; i < skin.Parts.Count; i++)
        {
            // Ties the parallel lists together: part i hangs directly under bone i and has a mesh
            // to draw.
            Assert.Same(skin.Bones[i], skin.Parts[i]!.Transform.Parent);
            Assert.NotNull(skin.Parts[i]!.GetComponent<MeshRenderer>());
        }
        Assert.NotNull(animator.GetBoneTransform(HumanBone.Head));
        // Exactly three steps in 0.9 seconds of humanoid walking, and none from the dog. A change
        // to the walk's length or step events changes this number.
        Assert.Equal(template == "HumanoidModel" ? 3 : 0, steps.Steps);
    }

    /// <summary>
    /// OnStep overrides nothing and implements no interface, so it can only be found by its name;
    /// renaming it would leave the count at zero.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        public void OnStep() => Steps++;
    }

    [Fact]
    public void The_person_template_carries_its_stack_chain_and_rig_layers()
    {
        var root = ContentFolder.FindRepositoryContent(AppContext.BaseDirectory)!;
        using var host = new EngineHost(root);
        var person = SceneObject.Instantiate(host.Content!.Template("HumanoidModel")!);
        var layers = person.GetComponent<RigConstraints>()!.Layers;
        // The order matters as well as the names, because layer 0 is raised below as the carry
        // layer.
        Assert.Equal(new[] { "CarryRig", "CarryLeanRig", "LookAtCameraRig" }, layers.Select(l => l.Name));
        var arm = person.Transform.Find("Hips/Spine/Chest/LeftUpperArm/LeftLowerArm/LeftHand")!;
        // Gives a baseline pose with the template's own weights before the carry layer is turned
        // up.
        host.Run(0.1f);
        var hanging = arm.Position;

        layers[0].Weight = 1f;
        host.Run(0.1f);
        // Arms forward: the hand comes up and out in front of the body.
        Assert.True(arm.Position.Z > hanging.Z + 0.3f, $"hand at {arm.Position}, was {hanging}");
        // The stack slots are nested, each one the child of the slot before it.
        Assert.NotNull(person.Transform.Find("Hips/Spine/Chest/CarryStack0/CarryStack1/CarryStack2"));
    }
}

public class RootRotationTests
{
    /// <summary>
    /// The clip turns 90 degrees per one-second loop, so 2.5 seconds give 2 × 90 + 45 = 225. A turn
    /// that restarted with each loop would end at 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(2.5f, 225f)]
    public void A_root_rotation_track_turns_the_object_across_loops(float seconds, float expectedYaw)
    {
        using var host = EngineHost.Create();
        var clip = new AnimationClip { Name = "turn", Length = 1f, Loop = true };
        clip.Tracks.Add(new ClipTrack { Property = ClipProperty.RootRotation, Keys = { new ClipKey(0, 0, 0, 0), new ClipKey(1, 0, 90, 0) } });
        clip.Tracks.Add(new ClipTrack { Property = ClipProperty.RootPosition, Keys = { new ClipKey(0, 0, 0, 0), new ClipKey(1, 0, 0, 1) } });
        var c = new AnimatorController { Name = "Turn" };
        c.States.Add(new AnimatorState { Name = "Turn", ClipAsset = clip });
        var o = new SceneObject("Turner");
        var animator = o.AddComponent<Animator>();
        animator.Controller = c;
        animator.ApplyRootMotion = true;
        // Rounds so that a product just under a whole number does not lose a frame; 2.5 seconds
        // make 150 steps.
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++) host.Step(1f / 60f);

        // Compared to the whole degree, with the yaw read as 225 and not as -135. The distance
        // limit below is the circle's diameter, 4 / π ≈ 1.27, plus a margin, and its lower bound
        // fails an object that never moved.
        Assert.Equal(expectedYaw, o.Transform.EulerAngles.Y, 0);
        // Moving forward while turning: it walks a circle of circumference 4, so it never gets far from the start.
        Assert.InRange(o.Transform.Position.Length(), 0.1f, 4f / MathF.PI + 0.05f);
    }
}
