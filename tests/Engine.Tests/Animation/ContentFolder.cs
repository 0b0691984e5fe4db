namespace Engine.Tests.Animation;

/// <summary>The repository's content folder, found upward from the test binaries.</summary>
internal static class ContentFolder
{
    public static string Root => Engine.ContentFolder.RepositoryContent;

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
