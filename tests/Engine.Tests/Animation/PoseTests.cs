/*
 * Checks that poses from clips and animator controllers reach the right objects, components and
 * materials. Clip tests set a state's time by hand and call Sample, so the expected values are
 * exact interpolations between keys. Animator tests run frames instead and mostly use looping
 * clips from Hold, whose pose is the same at every moment, so only state choice and blend weights
 * can change the result. Log capture covers bindings that find no target.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scene;

/// <summary>A component with members that clips drive by name.</summary>
internal sealed class Tinted : Component
{
    /// <summary>
    /// One member is a field and the other a property, so driving both by name needs a lookup that
    /// handles either kind.
    /// </summary>
    public float Alpha = 1f;
    public Color Tint { get; set; } = Color.White;
}

public class PoseTests
{
    [Fact]
    public void Tracks_drive_rotation_scale_active_flag_and_float_and_colour_members_by_name()
    {
        using var f = new AnimationFixture();
        var lamp = SceneObject.Create("Lamp", f.Arm.Transform);
        var tinted = lamp.AddComponent<Tinted>();
        var clip = new AnimationClip { Name = "show", Length = 1f };
        // Rotation keys are Euler angles in degrees, so a quarter of the way from 0 to 90 about Y
        // gives 22.5.
        clip.Tracks.Add(new ClipTrack { Path = "Arm", Property = ClipProperty.LocalRotation, Keys = { new ClipKey(0, 0, 0, 0), new ClipKey(1, 0, 90, 0) } });
        // A key with a single number is enough for scale. At 0.25 the X scale is 1 + 0.25 * 2 =
        // 1.5.
        clip.Tracks.Add(new ClipTrack { Path = "Arm", Property = ClipProperty.LocalScale, Keys = { new ClipKey(0, 1), new ClipKey(1, 3) } });
        // The active flag holds its last key instead of blending: the lamp is on at 0.25 and off
        // at 0.75, past the key at 0.5.
        clip.Tracks.Add(new ClipTrack { Path = "Arm/Lamp", Property = ClipProperty.Active, Keys = { new ClipKey(0, 1), new ClipKey(0.5f, 0) } });
        clip.Tracks.Add(new ClipTrack { Path = "Arm/Lamp", Property = ClipProperty.Float, Component = "Tinted", Member = "Alpha", Keys = { new ClipKey(0, 0), new ClipKey(1, 1) } });
        // Red falls from 1 to 0, so a quarter of the way leaves 0.75.
        clip.Tracks.Add(new ClipTrack { Path = "Arm/Lamp", Property = ClipProperty.Color, Component = "Tinted", Member = "Tint", Keys = { new ClipKey(0, 1, 0, 0, 1), new ClipKey(1, 0, 0, 1, 1) } });
        var player = f.Root.AddComponent<Engine.Animation.Animation>();
        player.PlayAutomatically = false;
        player.AddClip(clip);
        player.Play("show");
        // Setting the time and sampling needs no host step, so the values below don't depend on
        // frame length.
        player["show"]!.NormalizedTime = 0.25f;
        player.Sample();

        Assert.Equal(22.5f, f.Arm.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(1.5f, f.Arm.Transform.LocalScale.X, 3);
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(0.25f, tinted.Alpha, 3);
        Assert.Equal(0.75f, tinted.Tint.R, 3);

        player["show"]!.NormalizedTime = 0.75f;
        player.Sample();
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(0.75f, tinted.Alpha, 3);
    }

    /// <summary>
    /// Three forms of member name have to resolve: a property of the material, a shader property of
    /// the material by its underscore name, and a property of the renderer itself.
    /// </summary>
    [Theory]
    [InlineData("Material.Color")]
    [InlineData("Material._EmissionColor")]
    [InlineData("Tint")]
    public void Colour_tracks_reach_renderer_materials_by_member_or_property_name(string member)
    {
        using var f = new AnimationFixture();
        var renderer = f.Arm.AddComponent<MeshRenderer>();
        var clip = new AnimationClip { Name = "glow", Length = 1f };
        clip.Tracks.Add(new ClipTrack { Path = "Arm", Property = ClipProperty.Color, Component = "MeshRenderer", Member = member, Keys = { new ClipKey(0, 0, 0, 0, 1), new ClipKey(1, 1, 0.5f, 0, 1) } });
        var player = f.Root.AddComponent<Engine.Animation.Animation>();
        player.AddClip(clip);
        player.Play("glow");
        // At normalized time 1 the pose must be the last key exactly, not a wrap back to the black
        // first key.
        player["glow"]!.NormalizedTime = 1f;
        player.Sample();

        // Reads the colour back from the place each name should have reached, so a write that
        // lands on another property fails the test.
        var seen = member switch
        {
            "Tint" => renderer.Tint,
            "Material.Color" => renderer.Material.Color,
            _ => renderer.Material.GetColor("_EmissionColor"),
        };
        Assert.Equal(new Color(1, 0.5f, 0, 1), seen);
    }

    [Fact]
    public void A_material_float_property_is_driven_by_name()
    {
        using var f = new AnimationFixture();
        var renderer = f.Arm.AddComponent<MeshRenderer>();
        var clip = new AnimationClip { Name = "fade", Length = 1f };
        clip.Tracks.Add(new ClipTrack { Path = "Arm", Property = ClipProperty.Float, Component = "MeshRenderer", Member = "Material._Strength", Keys = { new ClipKey(0, 0), new ClipKey(1, 2) } });
        var player = f.Root.AddComponent<Engine.Animation.Animation>();
        player.AddClip(clip);
        player.Play("fade");
        // Half way between 0 and 2 gives the expected 1.
        player["fade"]!.NormalizedTime = 0.5f;
        player.Sample();
        Assert.Equal(1f, renderer.Material.GetFloat("_Strength"), 4);
    }

    [Fact]
    public void A_missing_path_or_member_is_logged_and_the_rest_still_plays()
    {
        using var f = new AnimationFixture();
        var clip = AnimationFixture.Clip("partly");
        // This path matches no object, and the next track names a component the arm doesn't have.
        // Both are added after the valid track, which must go on moving the arm.
        clip.Tracks.Add(new ClipTrack { Path = "Nowhere", Property = ClipProperty.LocalPosition, Keys = { new ClipKey(0, 1, 1, 1) } });
        clip.Tracks.Add(new ClipTrack { Path = "Arm", Property = ClipProperty.Float, Component = "Tinted", Member = "Alpha", Keys = { new ClipKey(0, 1) } });
        var player = f.Root.AddComponent<Engine.Animation.Animation>();
        // Capture starts before the clip is assigned and played, so a message written at either
        // moment is caught.
        using var log = Log.Capture();
        player.DefaultClip = clip;
        player.Play();
        f.Run(0.5f);

        Assert.InRange(f.ArmPosition.X, 0.45f, 0.55f);
        // The messages have to name the path or the component and member, so that a broken clip
        // can be traced.
        Assert.Contains(log.Entries, e => e.Message.Contains("Nowhere"));
        Assert.Contains(log.Entries, e => e.Message.Contains("Tinted.Alpha"));
    }

    [Fact]
    public void Cross_fade_blends_the_two_states_by_elapsed_time()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController { Name = "Blend" };
        c.States.Add(AnimationFixture.State("Left", Hold("left", -1f)));
        c.States.Add(AnimationFixture.State("Right", Hold("right", 1f)));
        var animator = f.AddAnimator(c);
        f.Run(0.1f);
        Assert.Equal(-1f, f.ArmPosition.X, 3);

        // The fade lasts one second. After 0.5 s both states weigh one half, and -1 * 0.5 + 1 *
        // 0.5 gives about 0. The further 0.6 s runs past the end, so only "Right" remains.
        animator.CrossFade("Right", 1f);
        f.Run(0.5f);
        Assert.True(animator.IsInTransition);
        Assert.InRange(f.ArmPosition.X, -0.1f, 0.1f);
        f.Run(0.6f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1f, f.ArmPosition.X, 3);
    }

    /// <summary>
    /// With thresholds 0 and 1 the parameter is the weight of the right clip. For 0.75 the result
    /// is 0.25 * -1 + 0.75 * 1 = 0.5. A value of 2 lies beyond the last threshold and is held at
    /// the right clip alone.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 1f)]
    public void A_blend_weights_its_clips_by_the_parameter(float value, float expectedX)
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController { Name = "Blend1D" };
        c.Parameters.Add(AnimationFixture.Parameter("Mix", AnimatorParameterType.Float));
        var state = new AnimatorState { Name = "Mix", BlendParameter = "Mix" };
        // The child with the higher threshold is added first, so the expected values hold only if
        // the thresholds, and not the list order, decide the weights.
        state.Blend.Add(new BlendChild { Clip = "right", ClipAsset = Hold("right", 1f), Threshold = 1f });
        state.Blend.Add(new BlendChild { Clip = "left", ClipAsset = Hold("left", -1f), Threshold = 0f });
        c.States.Add(state);
        var animator = f.AddAnimator(c);
        animator.SetFloat("Mix", value);
        f.Run(0.1f);
        Assert.Equal(expectedX, f.ArmPosition.X, 3);
    }

    /// <summary>
    /// Both keys have the same value and the clip loops, so it gives the same arm position at any
    /// time and tests needn't count frames.
    /// </summary>
    private static AnimationClip Hold(string name, float x)
    {
        var clip = new AnimationClip { Name = name, Length = 1f, Loop = true };
        clip.Tracks.Add(new ClipTrack { Path = "Arm", Property = ClipProperty.LocalPosition, Keys = { new ClipKey(0, x, 0, 0), new ClipKey(1, x, 0, 0) } });
        return clip;
    }

    /// <summary>
    /// Guards against sharing bindings between characters through a common controller or clip. The
    /// first character meets "idle" and then "wave"; the second starts on "idle" and has no hand,
    /// so targets or track positions remembered from the first would pose the wrong object or go
    /// unnoticed.
    /// </summary>
    [Fact]
    public void Characters_of_one_controller_each_pose_their_own_objects_whatever_order_they_meet_its_clips_in()
    {
        using var f = new AnimationFixture();
        var wave = Hold("wave", 2f);
        // Only this clip touches the hand, which makes it the one clip that the second character
        // can't bind fully.
        wave.Tracks.Add(new ClipTrack { Path = "Arm/Hand", Property = ClipProperty.LocalPosition, Keys = { new ClipKey(0, 0, 3, 0), new ClipKey(1, 0, 3, 0) } });
        var c = new AnimatorController { Name = "Shared" };
        c.States.Add(AnimationFixture.State("Idle", Hold("idle", -1f)));
        c.States.Add(AnimationFixture.State("Wave", wave));
        var hand = SceneObject.Create("Hand", f.Arm.Transform);
        var first = f.AddAnimator(c);
        f.Run(0.1f);
        first.Play("Wave");
        f.Run(0.1f);

        // A second character without a hand, built after the first has met both clips, starts on the other one.
        var other = new SceneObject("Other");
        var otherArm = SceneObject.Create("Arm", other.Transform);
        // Capture starts before the second character gets its controller, so the empty log further
        // down covers its whole start.
        using var log = Log.Capture();
        other.AddComponent<Animator>().Controller = c;
        f.Run(0.1f);
        Assert.Equal(-1f, otherArm.Transform.LocalPosition.X, 3);
        // The first character must keep its "wave" pose while the second one plays "idle".
        Assert.Equal(2f, f.ArmPosition.X, 3);
        Assert.Equal(3f, hand.Transform.LocalPosition.Y, 3);
        // Nothing is reported yet, because "idle" has no track for the missing hand.
        Assert.Empty(log.Entries);

        other.GetComponent<Animator>()!.Play("Wave");
        f.Run(0.1f);
        Assert.Equal(2f, otherArm.Transform.LocalPosition.X, 3);
        // The message has to name both the character and the path, since another character plays
        // the same clip without trouble.
        Assert.Contains(log.Entries, e => e.Message.Contains("Other") && e.Message.Contains("Arm/Hand"));
        Assert.Equal(3f, hand.Transform.LocalPosition.Y, 3);
    }
}
