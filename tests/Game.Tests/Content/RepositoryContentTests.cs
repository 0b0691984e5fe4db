/*
 * Runs the content validator over the repository's content folder, then loads build entry 0 from
 * it in an engine host.
 */
using Engine;

namespace Game.Tests.Content;

public class RepositoryContentTests
{
    private static string ContentRoot => ContentFolder.RepositoryContent;

    [Fact]
    public void The_repository_content_has_no_errors()
    {
        var errors = ContentValidator.Validate(ContentRoot);

        // The joined errors become the failure message, so one run shows them all.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void The_first_scene_of_the_build_list_loads_with_a_main_camera()
    {
        using var host = new EngineHost(ContentRoot);
        var first = host.Content!.BuildList[0];

        var op = Scenes.LoadAsync(0, additive: false);
        // The load's result is read after one step of the host.
        host.Step();

        Assert.Equal((first, 0), (op.Scene!.Name, op.Scene.BuildIndex));
        Assert.Same(op.Scene, Camera.Main!.SceneObject.Scene);
    }
}
