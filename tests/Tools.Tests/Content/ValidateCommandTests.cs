using Engine;
using Vantrel.Tools;

namespace Tools.Tests.Content;

public sealed class ValidateCommandTests : IDisposable
{
    private readonly List<string> _roots = new();

    [Fact]
    public void Type_lookup_loads_the_game_assembly_that_nothing_here_uses()
    {
        ContentTypes.Find("Camera", typeof(Component), out _);

        Assert.Contains(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Game");
    }

    [Fact]
    public void Valid_content_exits_0_with_a_one_line_summary()
    {
        var root = ContentFolder(("scenes.json", """["Main"]"""), ("scenes/Main.scene.json", """{ "objects": [ { "name": "A" } ] }"""));
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = ValidateCommand.Run(root, output, errors);

        Assert.Equal(0, exit);
        Assert.Empty(errors.ToString());
        Assert.StartsWith("Content OK: 1 scenes in the build list, 0 templates, 0 assets", Assert.Single(Lines(output)));
    }

    [Fact]
    public void Bad_content_exits_1_with_every_error_then_the_count()
    {
        var root = ContentFolder(("scenes.json", """["Main", "Gone"]"""), ("scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }"""));
        var errors = new StringWriter();

        var exit = ValidateCommand.Run(root, new StringWriter(), errors);

        Assert.Equal(1, exit);
        Assert.Equal(new[]
        {
            "scenes.json: $[1]: no scenes/Gone.scene.json",
            "scenes/Main.scene.json: $.objects[0].components[0].type: unknown component type \"Nope\"",
            $"2 content errors in {root}",
        }, Lines(errors));
    }

    [Fact]
    public void A_joystick_whose_own_or_templated_images_catch_rays_is_flagged_and_one_whose_images_do_not_passes()
    {
        const string knob = """{ "name": "Knob", "rect": {}, "components": [ { "type": "Image" } ] }""";
        const string scene = """
            { "objects": [
              { "name": "Pad", "rect": {}, "components": [ { "type": "Joystick" }, { "type": "Image", "raycastTarget": false } ],
                "children": [ { "name": "Ring", "rect": {}, "components": [ { "type": "Image", "raycastTarget": true } ] }, { "name": "K", "template": "Knob" } ] },
              { "name": "Other", "rect": {}, "components": [ { "type": "Image" } ] } ] }
            """;
        var root = ContentFolder(("scenes.json", """["Main"]"""), ("scenes/Main.scene.json", scene), ("templates/Knob.json", knob));
        var errors = new StringWriter();

        var exit = ValidateCommand.Run(root, new StringWriter(), errors);

        Assert.Equal(1, exit);
        Assert.Equal(new[]
        {
            $"scenes/Main.scene.json: $.objects[0].children[0].components[0]: {JoystickImagesCheck.Message}",
            $"templates/Knob.json: $.components[0]: {JoystickImagesCheck.Message}",
            $"2 content errors in {root}",
        }, Lines(errors));
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private string ContentFolder(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        _roots.Add(root);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return root;
    }

    public void Dispose()
    {
        foreach (var root in _roots)
            if (Directory.Exists(root)) Directory.Delete(root, true);
    }
}
