/*
 * Defines the dog as data: a bone hierarchy with primitive shapes, three looping clips and the
 * controller that chooses between them. The parts depend on each other through strings: clip
 * tracks address bones by their path from the root, and controller states name clips by the names
 * given in Clips. Renaming a bone or clip therefore means changing each place that refers to it.
 * WalkSpeed and HipsRest are shared so that movement, blending and rest pose stay in step.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Vantrel.Tools.Animation;

/// <summary>The dog's rig, clips and controller.</summary>
internal static class DogContent
{
    /// <summary>
    /// Serves both as the root velocity of the walk clip and as the blend value at which that clip
    /// is placed, so changing it moves both together.
    /// </summary>
    public const float WalkSpeed = 2.4f;
    private const float WalkCycle = 0.6f;

    /// <summary>
    /// These paths have to follow the parents given in Rig; a bone moved to another parent needs a
    /// new path here.
    /// </summary>
    private const string Hips = "Hips";
    private const string Spine = "Hips/Spine";
    private const string Chest = "Hips/Spine/Chest";
    private const string Neck = Chest + "/Neck";
    private const string Head = Neck + "/Head";
    private const string Tail = "Hips/Tail";
    private const string FrontLeft = Chest + "/FrontLeftLeg";
    private const string FrontRight = Chest + "/FrontRightLeg";
    private const string BackLeft = "Hips/BackLeftLeg";
    private const string BackRight = "Hips/BackRightLeg";

    /// <summary>
    /// Position tracks hold complete local positions rather than offsets, so each clip that moves
    /// the hips starts from this same rest value.
    /// </summary>
    private static readonly Vector3 HipsRest = new(0, 0.5f, -0.25f);

    public static RigDescription Rig()
    {
        var fur = Color.FromHex("#C8883C");
        var dark = Color.FromHex("#6B4423");
        var rig = new RigDescription { Name = "Dog" };
        // Positions are relative to the parent, and a parent must be added before its children
        // because the template writer looks it up.
        void Bone(string name, string parent, float x, float y, float z, HumanBone human = HumanBone.None) =>
            rig.Bones.Add(new RigBoneDescription { Name = name, Parent = parent, Position = new Vector3(x, y, z), Human = human });
        Bone("Hips", "", HipsRest.X, HipsRest.Y, HipsRest.Z, HumanBone.Hips);
        Bone("Spine", "Hips", 0, 0.02f, 0.22f, HumanBone.Spine);
        Bone("Chest", "Spine", 0, 0.02f, 0.22f, HumanBone.Chest);
        Bone("Neck", "Chest", 0, 0.1f, 0.12f, HumanBone.Neck);
        Bone("Head", "Neck", 0, 0.14f, 0.08f, HumanBone.Head);
        Bone("Tail", "Hips", 0, 0.06f, -0.1f, HumanBone.Tail);
        // The front legs take the arm slots and their paws the hands, while the back legs use the
        // leg and foot slots. Adding up the offsets puts the front paws at height 0.09 and the
        // back paws at 0.05.
        Bone("FrontLeftLeg", "Chest", -0.11f, -0.05f, 0.02f, HumanBone.LeftUpperArm);
        Bone("FrontLeftPaw", "FrontLeftLeg", 0, -0.4f, 0, HumanBone.LeftHand);
        Bone("FrontRightLeg", "Chest", 0.11f, -0.05f, 0.02f, HumanBone.RightUpperArm);
        Bone("FrontRightPaw", "FrontRightLeg", 0, -0.4f, 0, HumanBone.RightHand);
        Bone("BackLeftLeg", "Hips", -0.11f, -0.05f, 0, HumanBone.LeftUpperLeg);
        Bone("BackLeftPaw", "BackLeftLeg", 0, -0.4f, 0, HumanBone.LeftFoot);
        Bone("BackRightLeg", "Hips", 0.11f, -0.05f, 0, HumanBone.RightUpperLeg);
        Bone("BackRightPaw", "BackRightLeg", 0, -0.4f, 0, HumanBone.RightFoot);

        void Part(string name, string bone, PrimitiveType shape, Vector3 size, Vector3 at, Color color) =>
            rig.Parts.Add(new RigPartDescription { Name = name, Bone = bone, Shape = shape, Size = size, Position = at, Color = color });
        Part("Rump", "Hips", PrimitiveType.Box, new(0.28f, 0.26f, 0.26f), Vector3.Zero, fur);
        Part("Belly", "Spine", PrimitiveType.Box, new(0.26f, 0.24f, 0.26f), Vector3.Zero, fur);
        Part("Breast", "Chest", PrimitiveType.Box, new(0.28f, 0.28f, 0.24f), Vector3.Zero, fur);
        Part("NeckPart", "Neck", PrimitiveType.Capsule, new(0.12f, 0.16f, 0.12f), new(0, 0.04f, 0), fur);
        Part("Skull", "Head", PrimitiveType.Box, new(0.2f, 0.18f, 0.22f), Vector3.Zero, fur);
        Part("Snout", "Head", PrimitiveType.Box, new(0.1f, 0.08f, 0.12f), new(0, -0.03f, 0.15f), dark);
        Part("LeftEar", "Head", PrimitiveType.Box, new(0.05f, 0.12f, 0.04f), new(-0.08f, 0.1f, -0.02f), dark);
        Part("RightEar", "Head", PrimitiveType.Box, new(0.05f, 0.12f, 0.04f), new(0.08f, 0.1f, -0.02f), dark);
        Part("TailPart", "Tail", PrimitiveType.Capsule, new(0.05f, 0.25f, 0.05f), new(0, 0.1f, -0.05f), dark);
        // Relies on the bones being named leg + "Leg" and leg + "Paw". The leg capsule is 0.4 long
        // and centred at -0.2, so it reaches from the joint to the paw bone at -0.4.
        foreach (var leg in new[] { "FrontLeft", "FrontRight", "BackLeft", "BackRight" })
        {
            Part(leg + "LegPart", leg + "Leg", PrimitiveType.Capsule, new(0.08f, 0.4f, 0.08f), new(0, -0.2f, 0), fur);
            Part(leg + "PawPart", leg + "Paw", PrimitiveType.Box, new(0.09f, 0.05f, 0.12f), new(0, 0, 0.03f), dark);
        }

        // Constraints name their bones directly, without a path.
        rig.Layers.Add(new RigLayerDescription
        {
            Name = "SpineBendRig",
            Constraints = { new RigConstraintDescription { Type = "ChainBend", Bones = { "Spine", "Chest" }, Axis = Vector3.UnitX, Angle = -20 } },
        });
        rig.Layers.Add(new RigLayerDescription
        {
            Name = "LookAtRig",
            Constraints = { new RigConstraintDescription { Type = "LookAt", Bone = "Head", TargetMainCamera = true, MaxAngle = 50 } },
        });
        return rig;
    }

    public static IEnumerable<AnimationClip> Clips()
    {
        // The tail swings once every 0.4 seconds, four times per loop. Moving tracks end on their
        // first pose so the loop has no jump, and the single-key leg tracks hold the legs
        // straight.
        yield return new ClipWriter("dog_idle", 1.6f, loop: true)
            .Rotate(Tail, (0, -40, -25, 0), (0.2f, -40, 25, 0), (0.4f, -40, -25, 0), (0.6f, -40, 25, 0), (0.8f, -40, -25, 0),
                (1.0f, -40, 25, 0), (1.2f, -40, -25, 0), (1.4f, -40, 25, 0), (1.6f, -40, -25, 0))
            .Rotate(Head, (0, 0, 0, 0), (0.8f, 5, 0, 8), (1.6f, 0, 0, 0))
            .Oscillate(Spine, 0, 1.5f)
            .Swing(FrontLeft, (0, 0)).Swing(FrontRight, (0, 0)).Swing(BackLeft, (0, 0)).Swing(BackRight, (0, 0))
            .Move(Hips, (0, HipsRest), (1.6f, HipsRest))
            .Clip;

        // Half a cycle, 0.3 seconds, is the moment when the diagonal leg pairs have swapped
        // places.
        const float h = WalkCycle / 2;
        // Front left moves with back right, and the other pair mirrors them. The hips rise by 0.03
        // at 0.15 and 0.45 seconds, midway through each swing, and the head nods twice per cycle
        // to match. Root motion covers 2.4 * 0.6 = 1.44 units along Z per loop.
        yield return new ClipWriter("dog_walk", WalkCycle, loop: true)
            .Swing(FrontLeft, (0, -25), (h, 25), (WalkCycle, -25))
            .Swing(BackRight, (0, -25), (h, 25), (WalkCycle, -25))
            .Swing(FrontRight, (0, 25), (h, -25), (WalkCycle, 25))
            .Swing(BackLeft, (0, 25), (h, -25), (WalkCycle, 25))
            .Move(Hips, (0, HipsRest), (h / 2, HipsRest + new Vector3(0, 0.03f, 0)), (h, HipsRest), (h * 1.5f, HipsRest + new Vector3(0, 0.03f, 0)), (WalkCycle, HipsRest))
            .Rotate(Tail, (0, -50, -15, 0), (h, -50, 15, 0), (WalkCycle, -50, -15, 0))
            .Oscillate(Head, 0, 4, 0, 2)
            .RootVelocity(new Vector3(0, 0, WalkSpeed))
            .Clip;

        // Rotations about X add up along the chain. The back legs reach -35 - 55 = -90 degrees and
        // lie forward, while the front legs come to -35 - 5 + 35 = -5 and stay almost upright. The
        // hips drop from 0.5 to 0.25, so changing their angle means adjusting the legs and neck
        // too.
        yield return new ClipWriter("dog_sit", 1.6f, loop: true)
            .Move(Hips, (0, HipsRest + new Vector3(0, -0.25f, 0.05f)), (1.6f, HipsRest + new Vector3(0, -0.25f, 0.05f)))
            .Swing(Hips, (0, -35))
            .Swing(Spine, (0, -5))
            .Swing(BackLeft, (0, -55)).Swing(BackRight, (0, -55))
            .Swing(FrontLeft, (0, 35)).Swing(FrontRight, (0, 35))
            .Swing(Neck, (0, 25))
            .Rotate(Tail, (0, 30, -10, 0), (0.8f, 30, 10, 0), (1.6f, 30, -10, 0))
            .Clip;
    }

    public static AnimatorController Controller()
    {
        var c = new AnimatorController { Name = "Dog", DefaultState = "Locomotion" };
        c.Parameters.Add(new AnimatorParameter { Name = "speed", Type = AnimatorParameterType.Float });
        c.Parameters.Add(new AnimatorParameter { Name = "SpeedBoost", Type = AnimatorParameterType.Float, DefaultFloat = 1 });
        c.Parameters.Add(new AnimatorParameter { Name = "Sitting", Type = AnimatorParameterType.Bool });
        // Speed 0 stands for idle and 2.4 for the full walk; a speed of 1.2 lies midway between
        // them.
        c.States.Add(HumanoidContent.Blend("Locomotion", "speed", ("dog_idle", 0), ("dog_walk", WalkSpeed)));
        c.States.Add(new AnimatorState { Name = "Sit", Clip = "dog_sit" });
        // Looks up the state by name, so "Sit" has to be added first. It leaves for Locomotion
        // once Sitting is false.
        HumanoidContent.State(c, "Sit").Transitions.Add(HumanoidContent.When("Locomotion", 0.3f, ("Sitting", ConditionMode.IfNot, 0)));
        // Sitting can begin from whichever state is active, so a state added later needs no
        // transition of its own to reach it.
        c.AnyStateTransitions.Add(HumanoidContent.When("Sit", 0.3f, ("Sitting", ConditionMode.If, 0)));
        return c;
    }
}
