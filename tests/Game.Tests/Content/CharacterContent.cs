using Engine;

namespace Game.Tests.Content;

/// <summary>The game's characters in the repository's content: its animation folder and characters built from its rigs.</summary>
internal static class CharacterContent
{
    public const float Frame = 1f / 60f;

    public static string Root => ContentFolder.RepositoryContent;

    public static string Animation => Path.Combine(Root, "animation");

    /// <summary>Builds a character from a rig description with its controller.</summary>
    public static (SceneObject Root, Animator Animator) Character(string rig, string controller)
    {
        AnimationLibrary.LoadFolder(Animation);
        var description = RigBuilder.Load(Path.Combine(Animation, "rigs", rig + ".rig.json"))!;
        var root = RigBuilder.Build(description);
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimationLibrary.FindController(controller);
        return (root, animator);
    }
}

/// <summary>Keeps the animation events and the root motion a character's animator hands it.</summary>
internal sealed class MotionRecorder : Component, IRootMotionReceiver
{
    public readonly List<string> Events = new();
    public System.Numerics.Vector3 Moved;
    public int Moves;

    public void OnAnimatorEvent(string data) => Events.Add(data);

    public void OnAnimatorMove(System.Numerics.Vector3 deltaPosition, System.Numerics.Quaternion deltaRotation)
    {
        Moved += deltaPosition;
        Moves++;
    }
}
