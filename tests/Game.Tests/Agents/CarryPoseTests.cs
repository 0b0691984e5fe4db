/*
 * Checks the pose a person takes while carrying, using the real humanoid template placed under a
 * walker. Its two rig layers and chest bone chain are wired by hand into the carrying component,
 * then simulated time is run so that layer weights and arm rotation can settle. The one test
 * depends on its order: wire while inactive, activate, Init, sample the resting arm, add products,
 * destroy them. Both later arm checks are measured against that resting sample.
 */
using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Agents.AgentsFixture;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Agents;

/// <summary>The carried stack on the people's character template: its rig layers and its bone chain in the chest.</summary>
public class CarryPoseTests : IDisposable
{
    private readonly HeadlessSession _session = new(FlowHost.ContentRoot);

    private EngineHost _host => _session.Host;
    private LogCapture _logs => _session.Logs;

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// The angle is 2·acos(|dot|): a dot of 0.866 gives 2 × 30° = 60°. The absolute value is there
    /// because q and -q are the same rotation, and the clamp stops rounding slightly above 1 from
    /// turning Acos into NaN.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void A_person_carrying_raises_the_arms_leans_and_holds_the_stack_along_the_chest_chain()
    {
        var walker = new SceneObject("Walker");
        walker.SetActive(false);
        var carrier = walker.AddComponent<TestCarrier>();
        carrier.Definition = Volunteer();
        var person = SceneObject.Instantiate(_host.Content!.Template("HumanoidModel")!, walker.Transform).Transform;
        var holder = SceneObject.Create("Holder", walker.Transform).Transform;
        var carry = walker.AddComponent<AgentCarry>();
        carry.Holder = holder;
        carry.carryRig = person.Find("Rig/CarryRig")!.SceneObject.GetComponent<RigLayer>();
        carry.carryLeanRig = person.Find("Rig/CarryLeanRig")!.SceneObject.GetComponent<RigLayer>();
        // Each bone is the child of the one before, so i = 1 looks up
        // Hips/Spine/Chest/CarryStack0/CarryStack1.
        for (var i = 0; i < 3; i++) carry.bones.Add(person.Find("Hips/Spine/Chest/" + string.Join("/", Enumerable.Range(0, i + 1).Select(n => "CarryStack" + n)))!);
        walker.SetActive(true);
        walker.Transform.Position = new Vector3(3f, 0f, -2f);
        carry.Init(carrier, null);
        var arm = person.Find("Hips/Spine/Chest/LeftUpperArm")!;
        _host.Run(0.5f);
        // Taken before anything is carried, so it is the zero for both angle checks below.
        var armDown = arm.LocalRotation;
        Assert.Same(person.GetComponent<RigConstraints>(), carry.rigBuilder);

        var kind = Kind("flyer");
        var stack = Enumerable.Range(0, 3).Select(_ => MakeProduct(kind, null, 0.2f)).ToList();
        carry.AddProducts(stack);
        _host.Run(1f);

        Assert.Equal((1f, 1f), (carry.carryRig!.Weight, carry.carryLeanRig!.Weight));
        Assert.InRange(Degrees(armDown, arm.LocalRotation), 45f, 75f);
        Near(holder.InverseTransformPoint(carry.bones[0].Position), stack[0].Transform.LocalPosition);
        // The third product, not the second, is expected at the second bone: product index and
        // bone index do not run in step.
        Near(holder.InverseTransformPoint(carry.bones[1].Position), stack[2].Transform.LocalPosition);
        Assert.Empty(_logs.Messages(LogLevel.Warning));

        carry.DestroyProducts();
        _host.Run(1f);
        Assert.Equal((0f, 0f), (carry.carryRig.Weight, carry.carryLeanRig.Weight));
        Assert.InRange(Degrees(armDown, arm.LocalRotation), 0f, 15f);
    }
}
