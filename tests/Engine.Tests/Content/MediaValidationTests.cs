/*
 * Runs ContentValidator.Validate over a small content folder written for the test and checks the
 * errors it returns. Fixture supplies a scene and two animation files, and each test adds the good
 * sheet and the good picture. The theory then replaces or adds one file per row of Broken and
 * expects one error for it, while the fact leaves the folder whole and expects none. The fact
 * backs the theory: it shows that the base files bring no errors of their own.
 */
namespace Engine.Tests.Content;

using Engine.Content;

/// <summary>Media the game reads outside scenes are checked by the validator as the game reads them, one line each.</summary>
public class MediaValidationTests
{
    // A whole 4x4 picture: header, image data and end, each with its checksum.
    private static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x00, 0x00, 0x0D, 0x49, 0x48, 0x44, 0x52, 0x00, 0x00,
        0x00, 0x04, 0x00, 0x00, 0x00, 0x04, 0x08, 0x06, 0x00, 0x00, 0x00, 0xA9, 0xF1, 0x9E, 0x7E, 0x00, 0x00, 0x00,
        0x0F, 0x49, 0x44, 0x41, 0x54, 0x78, 0x9C, 0x63, 0xF8, 0x8F, 0x06, 0x18, 0x48, 0x17, 0x00, 0x00, 0x78, 0x3C,
        0x3F, 0xC1, 0x58, 0xEE, 0x29, 0xA8, 0x00, 0x00, 0x00, 0x00, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82,
    ];

    /// <summary>
    /// The sheet gives its size as 64x32 while the picture beside it is 4x4, and Whole_media_pass
    /// still expects no error, so the two sizes need not agree here.
    /// </summary>
    private const string GoodSheet = """{ "texture": "ui", "size": [64, 32], "sprites": [ { "name": "a", "rect": [0, 0, 8, 8], "pivot": [0.5, 0.5] } ] }""";

    private static ContentFixture Fixture() => new ContentFixture()
        .Write("scenes.json", """["Main"]""")
        .Write("scenes/Main.scene.json", """{ "objects": [] }""")
        .Write("animation/good.clip.json", """{ "Tracks": [] }""")
        .Write("animation/good.controller.json", """{ "States": [] }""");

    // file, its text (null: random bytes), the expected error's file, path and fragment
    public static TheoryData<string, string?, string, string> Broken => new()
    {
        { "sprites/ui.json", """{ "texture": 7, "sprites": "none" }""", "sprites/ui.json", "$.texture: expected a texture name, got 7" },
        { "sprites/ui.json", """{ "sprites": "none" }""", "sprites/ui.json", "$.sprites: expected a list of sprites, got \"none\"" },
        { "sprites/ui.json", """{ "sprites": [ 5 ] }""", "sprites/ui.json", "$.sprites[0]: expected a sprite object, got 5" },
        { "sprites/ui.json", """{ "sprites": [ { "name": "a", "rect": [1, 2] } ] }""", "sprites/ui.json", "$.sprites[0].rect: expected [x, y, width, height], got a list" },
        { "sprites/ui.json", """{ "size": "big" }""", "sprites/ui.json", "$.size: expected [width, height] in whole pixels" },
        { "sprites/ui.png", null, "sprites/ui.png", "is not a PNG image" },
        { "animation/walk.clip.json", """{ "Tracks": 5 }""", "animation/walk.clip.json", "cannot be read" },
        { "animation/walk.controller.json", """{ "States": 5 }""", "animation/walk.controller.json", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_medium_is_one_error_naming_its_file(string file, string? text, string errorFile, string fragment)
    {
        using var fixture = Fixture();
        // Both good files go in first and the row's file is written last, so a row for ui.json or
        // ui.png overwrites its good version and the other one stays whole.
        fixture.Write("sprites/ui.json", GoodSheet);
        File.WriteAllBytes(Path.Combine(fixture.Root, "sprites/ui.png"), Png);
        // The fixed seed gives the same 300 bytes on every run, so a failure can be repeated.
        if (text is null) File.WriteAllBytes(Path.Combine(fixture.Root, file), new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 300));
        else fixture.Write(file, text);

        var errors = ContentValidator.Validate(fixture.Root);

        // One error per file, even with two faults in it: the first row has texture 7 and sprites
        // "none", and only the texture may be reported.
        var error = Assert.Single(errors);
        Assert.Equal(errorFile, error.File);
        Assert.Contains(fragment, error.ToString());
    }

    [Fact]
    public void Whole_media_pass()
    {
        using var fixture = Fixture().Write("sprites/ui.json", GoodSheet);
        File.WriteAllBytes(Path.Combine(fixture.Root, "sprites/ui.png"), Png);

        Assert.Empty(ContentValidator.Validate(fixture.Root));
    }
}
