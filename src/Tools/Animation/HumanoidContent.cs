/*
 * Builds the humanoid's skeleton, its animation clips and the state machine that plays them. Rig,
 * Clips and Controller each return newly built data and share no mutable state, so they can be
 * called in whichever order suits. What joins them is text: clip curves address bones by
 * slash-separated paths that follow the parent links made in Rig, and controller states address
 * clips by the names given in Clips. Renaming a bone, clip, state or parameter therefore means
 * changing it in each place that spells it. Angles are in degrees and key times in seconds.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Vantrel.Tools.Animation;

/// <summary>The people's rig, clips and controller.</summary>
internal static class HumanoidContent
{
    /// <summary>
    /// Walk writes this as the clip's forward root velocity. With a 0.8 s cycle the body covers
    /// 4.85 * 0.8 = 3.88 units per loop, and changing the speed alone alters that distance but not
    /// the timing of the legs.
    /// </summary>
    public const float WalkSpeed = 4.85f;
    /// <summary>
    /// Shared by the idles and the walks. Walk derives its key times from it, with half a cycle at
    /// 0.4 s and a quarter at 0.2 s, so the steps scale along with it.
    /// </summary>
    private const float WalkCycle = 0.8f;

    /// <summary>
    /// Curve paths list the ancestors from the root bone down, so they must mirror the parents
    /// given in Rig. Moving a bone under another parent there means editing its path here, and the
    /// longer paths built on it follow.
    /// </summary>
    private const string Hips = "Hips";
    private const string Spine = "Hips/Spine";
    private const string Chest = "Hips/Spine/Chest";
    private const string Head = "Hips/Spine/Chest/Head";
    private const string LArm = "Hips/Spine/Chest/LeftUpperArm";
    private const string LFore = LArm + "/LeftLowerArm";
    private const string RArm = "Hips/Spine/Chest/RightUpperArm";
    private const string RFore = RArm + "/RightLowerArm";
    private const string LLeg = "Hips/LeftUpperLeg";
    private const string LShin = LLeg + "/LeftLowerLeg";
    private const string LFoot = LShin + "/LeftFoot";
    private const string RLeg = "Hips/RightUpperLeg";
    private const string RShin = RLeg + "/RightLowerLeg";
    private const string RFoot = RShin + "/RightFoot";

    /// <summary>
    /// Repeats the position of the Hips bone in Rig. Clips that move the hips give absolute
    /// positions built on this value, so if the two differ the body shifts when such a clip plays.
    /// </summary>
    private static readonly Vector3 HipsRest = new(0, 1.0f, 0);

    /// <summary>
    /// Bones come first, then the visible shapes hung on them, then the constraint layers. Parts
    /// and constraints refer to bones by name, so a renamed bone has to be followed through all
    /// three sections.
    /// </summary>
    public static RigDescription Rig()
    {
        var skin = Color.FromHex("#F2C9A0");
        var shirt = Color.FromHex("#3C78D8");
        var trousers = Color.FromHex("#2E3A4F");
        var shoes = Color.FromHex("#222222");
        var rig = new RigDescription { Name = "Humanoid" };
        // The parent is a bone name, empty for the root, and the position is an offset from that
        // parent. Bones without a human role, such as the attachment points, keep the default
        // None.
        void Bone(string name, string parent, float x, float y, float z, HumanBone human = HumanBone.None) =>
            rig.Bones.Add(new RigBoneDescription { Name = name, Parent = parent, Position = new Vector3(x, y, z), Human = human });
        Bone("Hips", "", 0, 1.0f, 0, HumanBone.Hips);
        Bone("Spine", "Hips", 0, 0.12f, 0, HumanBone.Spine);
        Bone("Chest", "Spine", 0, 0.22f, 0, HumanBone.Chest);
        Bone("Head", "Chest", 0, 0.3f, 0, HumanBone.Head);
        // The sign s mirrors the sideways offsets: the left shoulder sits at x = -0.22 and the
        // right one at 0.22. Offsets further down a limb have x = 0, so they need no sign.
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            Bone(side + "UpperArm", "Chest", 0.22f * s, 0.22f, 0, side == "Left" ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm);
            Bone(side + "LowerArm", side + "UpperArm", 0, -0.28f, 0, side == "Left" ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm);
            Bone(side + "Hand", side + "LowerArm", 0, -0.26f, 0, side == "Left" ? HumanBone.LeftHand : HumanBone.RightHand);
            Bone(side + "UpperLeg", "Hips", 0.1f * s, -0.05f, 0, side == "Left" ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg);
            Bone(side + "LowerLeg", side + "UpperLeg", 0, -0.45f, 0, side == "Left" ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg);
            // Down the leg the heights add up to 1.0 - 0.05 - 0.45 - 0.45 = 0.05, which is the
            // ankle height when standing. Changing a leg length without changing the hip height
            // lifts the feet or sinks them.
            Bone(side + "Foot", side + "LowerLeg", 0, -0.45f, 0, side == "Left" ? HumanBone.LeftFoot : HumanBone.RightFoot);
        }
        // Where held props go (the golf club), a little below the palm.
        Bone("LeftHandAttach", "LeftHand", 0, -0.08f, 0.02f);
        // The chain the carried stack is laid along, in front of the chest.
        Bone("CarryStack0", "Chest", 0, -0.05f, 0.38f);
        // Every link stands 0.4 above the one before. From the chest at 1.34 the three rest at
        // heights 1.29, 1.69 and 2.09, and being chained, a bend in one carries those above it.
        Bone("CarryStack1", "CarryStack0", 0, 0.4f, 0);
        Bone("CarryStack2", "CarryStack1", 0, 0.4f, 0);

        // Shapes are placed relative to their bone, so they follow it without curves of their own.
        void Part(string name, string bone, PrimitiveType shape, Vector3 size, Vector3 at, Color color) =>
            rig.Parts.Add(new RigPartDescription { Name = name, Bone = bone, Shape = shape, Size = size, Position = at, Color = color });
        Part("Pelvis", "Hips", PrimitiveType.Box, new(0.34f, 0.18f, 0.2f), new(0, 0, 0), trousers);
        Part("Belly", "Spine", PrimitiveType.Box, new(0.34f, 0.24f, 0.2f), new(0, 0.1f, 0), shirt);
        Part("Torso", "Chest", PrimitiveType.Box, new(0.42f, 0.3f, 0.24f), new(0, 0.12f, 0), shirt);
        Part("HeadBall", "Head", PrimitiveType.Sphere, new(0.28f, 0.3f, 0.28f), new(0, 0.12f, 0), skin);
        foreach (var side in new[] { "Left", "Right" })
        {
            // A bone sits at the joint, so a limb's shape is pushed down by about half its length
            // to fill the gap to the next joint. Here 0.28 / 2 = 0.14, and the lower arm begins at
            // -0.28.
            Part(side + "UpperArmPart", side + "UpperArm", PrimitiveType.Capsule, new(0.1f, 0.28f, 0.1f), new(0, -0.14f, 0), shirt);
            Part(side + "LowerArmPart", side + "LowerArm", PrimitiveType.Capsule, new(0.09f, 0.26f, 0.09f), new(0, -0.13f, 0), skin);
            Part(side + "HandPart", side + "Hand", PrimitiveType.Sphere, new(0.09f, 0.1f, 0.09f), new(0, -0.04f, 0), skin);
            Part(side + "UpperLegPart", side + "UpperLeg", PrimitiveType.Capsule, new(0.14f, 0.45f, 0.14f), new(0, -0.22f, 0), trousers);
            Part(side + "LowerLegPart", side + "LowerLeg", PrimitiveType.Capsule, new(0.12f, 0.45f, 0.12f), new(0, -0.22f, 0), trousers);
            Part(side + "FootPart", side + "Foot", PrimitiveType.Box, new(0.12f, 0.08f, 0.24f), new(0, -0.02f, 0.05f), shoes);
        }

        rig.Layers.Add(new RigLayerDescription
        {
            Name = "CarryRig",
            Constraints =
            {
                new RigConstraintDescription
                {
                    // Bones and Offsets pair up by position, so they must stay equally long and in
                    // the same order. The two upper arms differ only in the sign of the last
                    // angle, which mirrors the pose.
                    Type = "RotationOffset",
                    Bones = { "LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm" },
                    Offsets = { new(-60, 0, 8), new(-35, 0, 0), new(-60, 0, -8), new(-35, 0, 0) },
                },
            },
        });
        // The spine and chest take -5 each while the stack bends separately by -8 about X.
        // CarryStack0 is left out of the bend, so the base of the stack moves only with the chest
        // it hangs from.
        rig.Layers.Add(new RigLayerDescription
        {
            Name = "CarryLeanRig",
            Constraints =
            {
                new RigConstraintDescription { Type = "RotationOffset", Bones = { "Spine", "Chest" }, Offsets = { new(-5, 0, 0), new(-5, 0, 0) } },
                new RigConstraintDescription { Type = "ChainBend", Bones = { "CarryStack1", "CarryStack2" }, Axis = Vector3.UnitX, Angle = -8 },
            },
        });
        rig.Layers.Add(new RigLayerDescription
        {
            Name = "LookAtCameraRig",
            Constraints = { new RigConstraintDescription { Type = "LookAt", Bone = "Head", TargetMainCamera = true, MaxAngle = 60 } },
        });
        return rig;
    }

    /// <summary>
    /// An iterator, so clips are built while the caller enumerates and are built again on a second
    /// enumeration. The names given here and inside the methods below are the ones Controller
    /// refers to.
    /// </summary>
    public static IEnumerable<AnimationClip> Clips()
    {
        yield return Idle("idle", carrying: false);
        yield return Walk("walk", carrying: false);
        yield return Idle("carry_idle", carrying: true);
        yield return Walk("carry_walk", carrying: true);
        yield return Sit();
        yield return Slip();
        yield return Pet();
        yield return ChangeCharacter();
        // The clip starts in the address pose, not at rest, so the transition into it has to blend
        // the stance in. The chest turns to -85 at 0.4 s and is back at 0 at 0.55 s, when golf_hit
        // fires, so retiming the swing means moving that event too. The follow-through pose is
        // held from 0.8 to 1.2 s; golf_end fires at 1.0 s, inside that hold, and the body then
        // returns to rest by 1.6 s.
        yield return GolfSwing();
    }

    // Idles last one walk cycle, so a blend between them keeps one length and root motion grows linearly with "Speed".
    private static AnimationClip Idle(string name, bool carrying)
    {
        // The hips sink by 0.01 at mid-cycle and are back at the end, so the loop closes without a
        // jump.
        var c = new ClipWriter(name, WalkCycle, loop: true)
            .Oscillate(Spine, 0, 1.5f)
            .Oscillate(Chest, 0, 1f, 0.1f)
            .Oscillate(Head, 0, 2f, 0.25f)
            .Move(Hips, (0, HipsRest), (WalkCycle / 2, HipsRest + new Vector3(0, -0.01f, 0)), (WalkCycle, HipsRest));
        // Both branches write the same four arm curves, so either idle has a counterpart for each
        // arm curve of the walk it is blended with.
        if (carrying)
            c.Swing(LArm, (0, -65)).Swing(RArm, (0, -65)).Oscillate(LFore, -30, 2).Oscillate(RFore, -30, 2);
        else
            c.Oscillate(LArm, 0, 3, 0.5f).Oscillate(RArm, 0, 3).Swing(LFore, (0, -8)).Swing(RFore, (0, -8));
        // The legs are keyed at zero although they do not move, which gives the blend a standing
        // pose to mix with the walk's leg curves.
        return c.Swing(LLeg, (0, 0)).Swing(RLeg, (0, 0)).Swing(LShin, (0, 0)).Swing(RShin, (0, 0)).Clip;
    }

    /// <summary>
    /// The carrying variant differs only in the arms, so both walks keep the same gait, speed and
    /// step events.
    /// </summary>
    private static AnimationClip Walk(string name, bool carrying)
    {
        const float h = WalkCycle / 2, q = WalkCycle / 4;
        // The right leg repeats the left one half a cycle later: the left shin peaks at 45 at 0.6
        // s, the right at 0.2 s. Keys at WalkCycle repeat those at 0 so the loop has no seam. The
        // hips rise by 0.04 twice per cycle, once in each step. OnStep fires at 0 and 0.4 s;
        // another at 0.8 s would coincide with the next loop's first.
        var c = new ClipWriter(name, WalkCycle, loop: true)
            .Swing(LLeg, (0, -28), (h, 28), (WalkCycle, -28))
            .Swing(RLeg, (0, 28), (h, -28), (WalkCycle, 28))
            .Swing(LShin, (0, 5), (q, 10), (h, 10), (h + q, 45), (WalkCycle, 5))
            .Swing(RShin, (0, 10), (q, 45), (h, 5), (h + q, 10), (WalkCycle, 10))
            .Swing(LFoot, (0, -10), (h, 10), (WalkCycle, -10))
            .Swing(RFoot, (0, 10), (h, -10), (WalkCycle, 10))
            .Move(Hips, (0, HipsRest), (q, HipsRest + new Vector3(0, 0.04f, 0)), (h, HipsRest), (h + q, HipsRest + new Vector3(0, 0.04f, 0)), (WalkCycle, HipsRest))
            .Swing(Spine, (0, 4))
            .Rotate(Chest, (0, 2, -4, 0), (h, 2, 4, 0), (WalkCycle, 2, -4, 0))
            .RootVelocity(new Vector3(0, 0, WalkSpeed))
            .Event(0f, "OnStep")
            .Event(h, "OnStep");
        // Loaded arms stay raised near -65 and dip by 3 twice a cycle, in time with the hips. Free
        // arms swing against the leg on their own side: at time 0 the left arm is at 25 while the
        // left leg is at -28.
        if (carrying)
            c.Swing(LArm, (0, -65), (q, -68), (h, -65), (h + q, -68), (WalkCycle, -65)).Swing(RArm, (0, -65), (q, -68), (h, -65), (h + q, -68), (WalkCycle, -65))
             .Swing(LFore, (0, -30)).Swing(RFore, (0, -30));
        else
            c.Swing(LArm, (0, 25), (h, -25), (WalkCycle, 25)).Swing(RArm, (0, -25), (h, 25), (WalkCycle, -25))
             .Swing(LFore, (0, -10), (h, -30), (WalkCycle, -10)).Swing(RFore, (0, -30), (h, -10), (WalkCycle, -30));
        return c.Clip;
    }

    /// <summary>
    /// Thighs at -90 and shins at 90 cancel out, leaving the shins upright. With the hips at 0.55
    /// the ankles come to 0.55 - 0.05 - 0.45 = 0.05, the same height as when standing, so the hip
    /// height and the shin length must change together.
    /// </summary>
    private static AnimationClip Sit() => new ClipWriter("sit", 2f, loop: true)
        .Move(Hips, (0, new Vector3(0, 0.55f, -0.05f)), (2f, new Vector3(0, 0.55f, -0.05f)))
        .Swing(LLeg, (0, -90)).Swing(RLeg, (0, -90))
        .Swing(LShin, (0, 90)).Swing(RShin, (0, 90))
        .Swing(LArm, (0, -40)).Swing(RArm, (0, -40)).Swing(LFore, (0, -45)).Swing(RFore, (0, -45))
        .Oscillate(Spine, 3, 1.5f)
        .Oscillate(Head, 4, 3f, 0.3f)
        .Clip;

    /// <summary>
    /// The curves begin and end at zero, with the hips at rest, so the blend back to locomotion
    /// starts from a neutral pose. The arms are thrown out by opposite signs about Z.
    /// </summary>
    private static AnimationClip Slip() => new ClipWriter("slip", 1.2f, loop: false)
        .Rotate(Hips, (0, 0, 0, 0), (0.2f, -35, 0, 0), (0.5f, -20, 0, 8), (0.9f, -5, 0, 0), (1.2f, 0, 0, 0))
        .Move(Hips, (0, HipsRest), (0.3f, HipsRest + new Vector3(0, -0.15f, -0.1f)), (1.2f, HipsRest))
        .Swing(LLeg, (0, 0), (0.2f, -50), (0.6f, -20), (1.2f, 0))
        .Swing(RLeg, (0, 0), (0.2f, -30), (0.6f, -10), (1.2f, 0))
        .Rotate(LArm, (0, 0, 0, 0), (0.25f, -150, 0, -40), (0.7f, -60, 0, -20), (1.2f, 0, 0, 0))
        .Rotate(RArm, (0, 0, 0, 0), (0.25f, -150, 0, 40), (0.7f, -60, 0, 20), (1.2f, 0, 0, 0))
        .Swing(Head, (0, 0), (0.2f, 20), (0.6f, 5), (1.2f, 0))
        .Clip;

    /// <summary>
    /// The body bends down by 0.4 s, holds until 2.1 s and is up again at 2.5 s. Within the hold
    /// the right forearm alternates between -20 and -45 every 0.3 s, which makes the strokes, so
    /// lengthening the hold calls for more forearm keys.
    /// </summary>
    private static AnimationClip Pet() => new ClipWriter("pet", 2.5f, loop: false)
        .Swing(Spine, (0, 0), (0.4f, 25), (2.1f, 25), (2.5f, 0))
        .Swing(Chest, (0, 0), (0.4f, 20), (2.1f, 20), (2.5f, 0))
        .Swing(LShin, (0, 0), (0.4f, 30), (2.1f, 30), (2.5f, 0))
        .Swing(RShin, (0, 0), (0.4f, 30), (2.1f, 30), (2.5f, 0))
        .Swing(LLeg, (0, 0), (0.4f, -25), (2.1f, -25), (2.5f, 0))
        .Swing(RLeg, (0, 0), (0.4f, -25), (2.1f, -25), (2.5f, 0))
        .Swing(RArm, (0, 0), (0.4f, -50), (2.1f, -50), (2.5f, 0))
        .Swing(RFore, (0, 0), (0.5f, -20), (0.8f, -45), (1.1f, -20), (1.4f, -45), (1.7f, -20), (2.0f, -45), (2.5f, 0))
        .Clip;

    /// <summary>
    /// One full turn in 1.2 s, keyed every 120 degrees. A single step from 0 to 360 would join two
    /// equal orientations, and steps below 180 leave no doubt about the direction when keys are
    /// blended as rotations. The turn then stays at 360 while the arms finish coming down at 1.5 s.
    /// </summary>
    private static AnimationClip ChangeCharacter() => new ClipWriter("change_character", 1.5f, loop: false)
        .Rotate(Hips, (0, 0, 0, 0), (0.4f, 0, 120, 0), (0.8f, 0, 240, 0), (1.2f, 0, 360, 0), (1.5f, 0, 360, 0))
        .Move(Hips, (0, HipsRest), (0.6f, HipsRest + new Vector3(0, 0.25f, 0)), (1.2f, HipsRest), (1.5f, HipsRest))
        .Rotate(LArm, (0, 0, 0, 0), (0.4f, 0, 0, -150), (1.1f, 0, 0, -150), (1.5f, 0, 0, 0))
        .Rotate(RArm, (0, 0, 0, 0), (0.4f, 0, 0, 150), (1.1f, 0, 0, 150), (1.5f, 0, 0, 0))
        .Clip;

    // Back-swing to 0.4 s, the club meets the ball at 0.55 s, follow-through held until the swing ends at 1.0 s.
    private static AnimationClip GolfSwing() => new ClipWriter("golf_swing", 1.6f, loop: false)
        .Rotate(Chest, (0, 15, 0, 0), (0.15f, 20, 0, 0), (0.4f, 20, -85, 0), (0.55f, 20, 0, 0), (0.8f, 10, 100, 0), (1.2f, 10, 100, 0), (1.6f, 0, 0, 0))
        .Swing(Spine, (0, 10), (1.2f, 10), (1.6f, 0))
        .Rotate(LArm, (0, -40, 0, 10), (0.4f, -100, 0, 30), (0.55f, -40, 0, 10), (0.8f, -120, 0, -20), (1.2f, -120, 0, -20), (1.6f, 0, 0, 0))
        .Rotate(RArm, (0, -40, 0, -10), (0.4f, -100, 0, 10), (0.55f, -40, 0, -10), (0.8f, -120, 0, -40), (1.2f, -120, 0, -40), (1.6f, 0, 0, 0))
        .Swing(LLeg, (0, -5), (1.6f, 0)).Swing(RLeg, (0, 5), (1.6f, 0))
        .Swing(LShin, (0, 10), (1.6f, 0)).Swing(RShin, (0, 10), (1.6f, 0))
        .Swing(Head, (0, 25), (0.6f, 25), (0.9f, -5), (1.6f, 0))
        .Event(0.55f, "OnAnimatorEvent", "golf_hit")
        .Event(1.0f, "OnAnimatorEvent", "golf_end")
        .Clip;

    /// <summary>
    /// Parameters and states are added before the transitions, because State looks a state up in
    /// the list and throws if it is not there yet.
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController { Name = "Person", DefaultState = "Locomotion" };
        c.Parameters.Add(new AnimatorParameter { Name = "Speed", Type = AnimatorParameterType.Float });
        // Differs from "Speed" only by case and is a separate parameter, so lookups by name must
        // respect case.
        c.Parameters.Add(new AnimatorParameter { Name = "speed", Type = AnimatorParameterType.Float });
        // Blend names this as the speed parameter of the locomotion states. It starts at 1 because
        // a multiplier of 0 would freeze them.
        c.Parameters.Add(new AnimatorParameter { Name = "SpeedBoost", Type = AnimatorParameterType.Float, DefaultFloat = 1 });
        c.Parameters.Add(new AnimatorParameter { Name = "IsMoving", Type = AnimatorParameterType.Bool });
        c.Parameters.Add(new AnimatorParameter { Name = "Carry", Type = AnimatorParameterType.Bool });
        c.Parameters.Add(new AnimatorParameter { Name = "Sitting", Type = AnimatorParameterType.Bool });
        // The triggers share their names with the states they start, which lets the any-state
        // transitions below use the same word for both.
        foreach (var t in new[] { "Slip", "Pet", "ChangeCharacter", "Golf" })
            c.Parameters.Add(new AnimatorParameter { Name = t, Type = AnimatorParameterType.Trigger });

        // The player feeds "Speed" 0..1; agents feed "speed" in units per second (their path follower's speed).
        c.States.Add(Blend("Locomotion", "Speed", ("idle", 0), ("walk", 1)));
        // Full walk is reached at 1.5 units per second, so an agent moving at 0.75 gets an even
        // mix of idle and walk.
        c.States.Add(Blend("AgentLocomotion", "speed", ("idle", 0), ("walk", 1.5f)));
        c.States.Add(Blend("CarryLocomotion", "Speed", ("carry_idle", 0), ("carry_walk", 1)));
        c.States.Add(new AnimatorState { Name = "Sit", Clip = "sit" });
        c.States.Add(new AnimatorState { Name = "Slip", Clip = "slip" });
        c.States.Add(new AnimatorState { Name = "Pet", Clip = "pet" });
        c.States.Add(new AnimatorState { Name = "ChangeCharacter", Clip = "change_character" });
        c.States.Add(new AnimatorState { Name = "Golf", Clip = "golf_swing" });

        // A small threshold above zero keeps a resting agent in the default state. AgentLocomotion
        // needs no transition of its own for stopping, as its blend already gives idle at speed 0.
        State(c, "Locomotion").Transitions.Add(When("AgentLocomotion", 0.15f, ("speed", ConditionMode.Greater, 0.01f)));
        State(c, "Locomotion").Transitions.Add(When("CarryLocomotion", 0.2f, ("Carry", ConditionMode.If, 0)));
        State(c, "CarryLocomotion").Transitions.Add(When("Locomotion", 0.2f, ("Carry", ConditionMode.IfNot, 0)));
        State(c, "Sit").Transitions.Add(When("Locomotion", 0.25f, ("Sitting", ConditionMode.IfNot, 0)));
        // Lets movement cut the petting short; without it the state would last until the exit time
        // set below.
        State(c, "Pet").Transitions.Add(When("Locomotion", 0.2f, ("IsMoving", ConditionMode.If, 0)));
        // One-shot states leave by exit time instead of a condition, and they return to Locomotion
        // whatever came before. Someone who slips while carrying passes through Locomotion, where
        // Carry being set leads on to CarryLocomotion.
        foreach (var (state, blend) in new[] { ("Slip", 0.2f), ("Pet", 0.25f), ("ChangeCharacter", 0.2f), ("Golf", 0.3f) })
            State(c, state).Transitions.Add(new AnimatorTransition { To = "Locomotion", HasExitTime = true, ExitTime = 1f, Duration = blend });

        c.AnyStateTransitions.Add(When("Slip", 0.1f, ("Slip", ConditionMode.If, 0)));
        c.AnyStateTransitions.Add(When("Pet", 0.2f, ("Pet", ConditionMode.If, 0)));
        c.AnyStateTransitions.Add(When("ChangeCharacter", 0.1f, ("ChangeCharacter", ConditionMode.If, 0)));
        c.AnyStateTransitions.Add(When("Golf", 0.2f, ("Golf", ConditionMode.If, 0)));
        // Sitting is a bool and the sit clip loops, so the pose lasts until the flag is cleared
        // and the transition from Sit takes over.
        c.AnyStateTransitions.Add(When("Sit", 0.25f, ("Sitting", ConditionMode.If, 0)));
        return c;
    }

    /// <summary>
    /// The state gets a list of blend children in place of a single clip. Callers pass the
    /// thresholds in rising order, and the parameter name must match one added in Controller, case
    /// included.
    /// </summary>
    internal static AnimatorState Blend(string name, string parameter, params (string Clip, float Threshold)[] children)
    {
        var s = new AnimatorState { Name = name, BlendParameter = parameter, SpeedParameter = "SpeedBoost" };
        foreach (var (clip, threshold) in children) s.Blend.Add(new BlendChild { Clip = clip, Threshold = threshold });
        return s;
    }

    /// <summary>
    /// Takes the first state with exactly this name and throws InvalidOperationException if there
    /// is none, so a misspelt state name fails while the controller is being built.
    /// </summary>
    internal static AnimatorState State(AnimatorController c, string name) => c.States.First(s => s.Name == name);

    /// <summary>
    /// For If and IfNot the callers pass 0 as the threshold, since a bool or trigger has nothing to
    /// compare with. The target is stored as a name and is not checked here.
    /// </summary>
    internal static AnimatorTransition When(string to, float duration, params (string Parameter, ConditionMode Mode, float Threshold)[] conditions)
    {
        var t = new AnimatorTransition { To = to, Duration = duration };
        foreach (var (p, m, v) in conditions) t.Conditions.Add(new AnimatorCondition { Parameter = p, Mode = m, Threshold = v });
        return t;
    }
}
