/*
 * Checks the constraints that adjust bones after animation: rotation offset, look-at and chain
 * bend. Each test puts a rig layer and a constraint on a child object, adds the rig component to
 * the root, steps the host and reads the bones. Bones are given by name and the layer's weight
 * scales the effect. The tests also fix the order within a frame, where the animated pose comes
 * first, then the constraints, then LateUpdate.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

using Engine.Animation;
using Engine.Hosting;
using Engine.Scene;

public class RigConstraintTests
{
    /// <summary>A root with a two-bone arm under a rig host with one offset layer.</summary>
    private sealed class ArmRig : IDisposable
    {
        /// <summary>
        /// Field initializers run in the order they are written, so the host exists before the
        /// first scene object is made.
        /// </summary>
        public readonly EngineHost Host = EngineHost.Create();
        public readonly SceneObject Root = new("Body");
        public readonly Transform Upper;
        public readonly Transform Hand;
        public readonly RigLayer Layer;
        public readonly RigConstraints Rig;

        public ArmRig()
        {
            Upper = SceneObject.Create("Upper", Root.Transform).Transform;
            Upper.LocalPosition = new Vector3(0, 1, 0);
            Hand = SceneObject.Create("Hand", Upper).Transform;
            // The hand hangs one unit below the upper bone, which sits at height 1, so at rest the
            // hand is at world height 0.
            Hand.LocalPosition = new Vector3(0, -1, 0);
            var layerObject = SceneObject.Create("CarryRig", Root.Transform);
            Layer = layerObject.AddComponent<RigLayer>();
            var offset = layerObject.AddComponent<RotationOffsetConstraint>();
            offset.Bones.Add("Upper");
            // Offsets pair with Bones by index. Turning -90 degrees about X swings the hand from
            // straight down to straight forward along Z.
            offset.Offsets.Add(new Vector3(-90, 0, 0));
            Rig = Root.AddComponent<RigConstraints>();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The expected values are the hand's position relative to the upper bone. Weight 0.5 turns it
    /// by 45 degrees, which gives -0.7071 and 0.7071.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, -0.7071f, 0.7071f)]
    public void Weighted_offset_is_readable_right_after_the_pose_and_never_adds_up(float weight, float handY, float handZ)
    {
        using var r = new ArmRig();
        r.Layer.Weight = weight;
        // No animator resets the bone here, so an offset applied on top of the previous frame's
        // result would grow: at weight 0.5 the second frame would already show 90 degrees.
        for (var frame = 0; frame < 5; frame++)
        {
            r.Host.Step();
            // The 1 is the height of the upper bone, about which the hand swings.
            Assert.Equal(1f + handY, r.Hand.Position.Y, 3);
            Assert.Equal(handZ, r.Hand.Position.Z, 3);
        }
    }

    [Fact]
    public void Constraints_sit_on_top_of_the_animated_pose_and_disabling_the_rig_restores_it()
    {
        using var r = new ArmRig();
        var clip = new AnimationClip { Name = "raise", Length = 1f, Loop = true };
        clip.Tracks.Add(new ClipTrack { Path = "Upper", Property = ClipProperty.LocalRotation, Keys = { new ClipKey(0, 0, 0, 90), new ClipKey(1, 0, 0, 90) } });
        var c = new AnimatorController { Name = "Raise" };
        c.States.Add(new AnimatorState { Name = "Raise", ClipAsset = clip });
        r.Root.AddComponent<Animator>().Controller = c;
        r.Layer.Weight = 1f;

        // Observed from LateUpdate, the bone already has pose and constraint.
        var probe = r.Root.AddComponent<LateProbe>();
        // Must be set before the first frame, because the probe reads the bone in LateUpdate
        // without a null check.
        probe.Bone = r.Upper;
        r.Host.Run(0.1f);
        // The offset stands on the right of the product, so it acts in the bone's own frame,
        // beneath the animated rotation.
        var expected = EulerMath.FromEuler(0, 0, 90) * EulerMath.FromEuler(-90, 0, 0);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared; close to 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, probe.Seen)) > 0.9999f);

        // With the rig off, the next step must leave the clip's 90 degrees about Z alone, with no
        // remainder of the offset.
        r.Rig.Enabled = false;
        r.Host.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(EulerMath.FromEuler(0, 0, 90), r.Upper.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Look_at_turns_the_bone_toward_the_target_within_its_limit()
    {
        using var host = EngineHost.Create();
        var root = new SceneObject("Body");
        var head = SceneObject.Create("Head", root.Transform).Transform;
        var target = new SceneObject("Target").Transform;
        // The head looks along Z and the target lies along X, so facing it takes a turn of 90
        // degrees. A limit of 45 stops the head half way, and a limit of 120 lets it arrive, with
        // its forward X at 1.
        target.Position = new Vector3(10, 0, 0);
        var layer = SceneObject.Create("LookRig", root.Transform);
        layer.AddComponent<RigLayer>();
        var look = layer.AddComponent<LookAtConstraint>();
        look.Bone = "Head";
        look.Target = target;
        look.MaxAngle = 45f;
        root.AddComponent<RigConstraints>();

        host.Step();
        Assert.Equal(45f, EulerMath.ToEuler(head.LocalRotation).Y, 1);
        look.MaxAngle = 120f;
        host.Step();
        Assert.Equal(1f, head.Forward.X, 3);
    }

    [Fact]
    public void Chain_bend_spreads_its_angle_over_the_chain()
    {
        using var host = EngineHost.Create();
        var root = new SceneObject("Dog");
        var spine = SceneObject.Create("Spine", root.Transform).Transform;
        var chest = SceneObject.Create("Chest", spine).Transform;
        var layer = SceneObject.Create("SpineBend", root.Transform);
        // Half weight turns the 40 degree bend into 20, shared as 10 for each of the two bones.
        // The chest is a child of the spine, so its world rotation adds up to the full 20.
        layer.AddComponent<RigLayer>().Weight = 0.5f;
        var bend = layer.AddComponent<ChainBendConstraint>();
        bend.Bones.AddRange(new[] { "Spine", "Chest" });
        bend.Angle = 40f;
        root.AddComponent<RigConstraints>();
        host.Step();

        Assert.Equal(10f, EulerMath.ToEuler(spine.LocalRotation).X, 2);
        Assert.Equal(20f, EulerMath.ToEuler(chest.Rotation).X, 2);
    }

    /// <summary>
    /// Stores what a component sees in LateUpdate, so the test can check the value from inside the
    /// frame rather than after it.
    /// </summary>
    private sealed class LateProbe : Component
    {
        public Transform? Bone;
        public Quaternion Seen;
        protected internal override void LateUpdate() => Seen = Bone!.LocalRotation;
    }
}
