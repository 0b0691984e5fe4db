/*
 * Checks that content validation reports sound clips and sprites that are named but missing or
 * damaged. The constructor builds a small content folder with good media, one damaged clip and one
 * named sound without its clip; each test then adds a scene and the assets or templates it needs
 * through Write. Run validates the folder and returns the error lines, the last of which is the
 * total. One further test runs the media check alone on the repository's own content.
 */
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Vantrel.Tools;

namespace Tools.Tests.Content;

/// <summary>The content check on sound clips and sprites: a small folder with one of each fault beside good names.</summary>
public sealed class MediaNamesCheckTests : IDisposable
{
    private static readonly string Repository =
        ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no Idle.slnx above the tests");

    /// <summary>
    /// The random part gives each test instance its own folder, so tests cannot see each other's
    /// files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "media-" + Guid.NewGuid().ToString("N"));

    public MediaNamesCheckTests()
    {
        // a real sheet (icon_cash_hud, btn_settings) and a real clip, named "good"
        Directory.CreateDirectory(Path.Combine(_root, "sprites"));
        Directory.CreateDirectory(Path.Combine(_root, "audio"));
        foreach (var ext in new[] { ".png", ".json" })
            File.Copy(Path.Combine(Repository, "sprites", "hud_counters" + ext), Path.Combine(_root, "sprites", "hud_counters" + ext));
        File.Copy(Path.Combine(Repository, "audio", "ui_tap.ogg"), Path.Combine(_root, "audio", "good.ogg"));
        // The file exists but holds plain text, which separates "damaged" from "missing" in the
        // expected messages.
        File.WriteAllText(Path.Combine(_root, "audio", "cracked.ogg"), "not a sound");
        // The scene list names Main, so each test that validates this folder writes
        // scenes/Main.scene.json before calling Run.
        Write("scenes.json", """["Main"]""");
        // The clip gone_hum is never created, so each run over this folder reports one error for
        // it besides the faults a test adds.
        Write("audio/audio.json", """{ "items": [ { "name": "loop", "clip": "good", "loop": true }, { "name": "hum", "clip": "gone_hum" } ] }""");
    }

    /// <summary>
    /// Each entry holds a label for the failure message, the asset's JSON and the full error line.
    /// That line gives the file, then the JSON path, with an index for list items: in audioChange
    /// the first clip is good, so the fault is at [1].
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        {
            "a cue whose clip is not there",
            """{ "type": "AudioCollection", "MoneySpend": { "Clip": "gone", "Volume": 0.5 }, "XpCollect": { "Clip": "good" } }""",
            "assets/Sounds.asset.json: $.MoneySpend.Clip: the sound cue MoneySpend names the clip \"gone\", which is missing under audio/"
        },
        {
            "a cue whose clip is damaged",
            """{ "type": "AudioCollection", "PlayerStep": { "Clip": "cracked" } }""",
            "assets/Sounds.asset.json: $.PlayerStep.Clip: the sound cue PlayerStep names the clip \"cracked\", which is damaged under audio/"
        },
        {
            "a sprite field naming no sprite",
            """{ "type": "ProductDef", "uid": "u1", "Icon": "icon_gone" }""",
            "assets/Sounds.asset.json: $.Icon: sprite \"icon_gone\" is in no sprite sheet and has no PNG under sprites/"
        },
        {
            "a clip field naming no clip",
            """{ "type": "PlayerCollection", "uid": "u2", "Players": [ { "Id": "a", "audioChange": ["good", "gone_change"] } ] }""",
            "assets/Sounds.asset.json: $.Players[0].audioChange[1]: the clip \"gone_change\" is missing under audio/"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_asset_fault_is_one_line_naming_the_file_the_place_and_the_name(string fault, string asset, string expected)
    {
        Write("scenes/Main.scene.json", """{ "objects": [ { "name": "A" } ] }""");
        Write("assets/Sounds.asset.json", asset);

        var errors = Run();

        // The failure message lists all the lines received, since a bare Contains would not show
        // what came instead.
        Assert.True(errors.Contains(expected), $"{fault}: {string.Join(" | ", errors)}");
        Assert.Equal(3, errors.Length); // the fault, the named sound without its clip, and the count
    }

    [Fact]
    public void Scenes_and_templates_are_checked_for_clips_and_sprites_wherever_they_are_named()
    {
        // The template's missing clip is expected once, under the template's own file, although
        // the scene also uses the template. The scene's "set" override is a separate fault and is
        // reported in the scene.
        Write("templates/Speaker.json", """{ "components": [ { "type": "TriggerAudioClip", "clip": "gone_door" } ] }""");
        Write("scenes/Main.scene.json", """
            { "objects": [
              { "name": "Good", "rect": {}, "components": [ { "type": "Image", "sprite": "btn_settings" }, { "type": "TriggerAudioClip", "clip": "good" } ] },
              { "name": "Bad", "rect": {}, "components": [ { "type": "Image", "sprite": "btn_gone" } ] },
              { "name": "Label", "rect": {}, "components": [ { "type": "Text", "text": "Earn 5<sprite name=\"star_gone\"> or <sprite name=\"icon_cash_hud\">" } ] },
              { "name": "Speaker", "template": "Speaker", "set": { ":TriggerAudioClip.clip": "cracked" } },
              { "name": "World", "components": [ { "type": "SpriteRenderer", "sprite": "arrow_gone" } ] } ] }
            """);

        var errors = Run();

        // The order counts as well: scenes, templates, then audio.json, with the total last. Four
        // faults in the scene, one in the template and the constructor's one in audio.json make 6.
        // The good names next to them, including icon_cash_hud in the same text as star_gone, must
        // add no line.
        Assert.Equal(new[]
        {
            "scenes/Main.scene.json: $.objects[1].components[0].sprite: sprite \"btn_gone\" is in no sprite sheet and has no PNG under sprites/",
            "scenes/Main.scene.json: $.objects[2].components[0].text: sprite \"star_gone\" is in no sprite sheet and has no PNG under sprites/",
            "scenes/Main.scene.json: $.objects[3].set[':TriggerAudioClip.clip']: TriggerAudioClip.clip names the clip \"cracked\", which is damaged under audio/",
            "scenes/Main.scene.json: $.objects[4].components[0].sprite: sprite \"arrow_gone\" is in no sprite sheet and has no PNG under sprites/",
            "templates/Speaker.json: $.components[0].clip: TriggerAudioClip.clip names the clip \"gone_door\", which is missing under audio/",
            "audio/audio.json: $.items[1].clip: the named sound \"hum\" names the clip \"gone_hum\", which is missing under audio/",
            $"6 content errors in {_root}",
        }, errors);
    }

    [Fact]
    public void The_game_content_names_only_clips_and_sprites_that_are_there()
    {
        // This calls the media check directly, so other kinds of content errors cannot fail the
        // test, and an empty result means no faults.
        Assert.Empty(MediaNamesCheck.Run(Repository));
    }

    /// <summary>
    /// The exit code and the normal output are dropped; the tests judge by the error lines. Blank
    /// entries and line-end characters are removed, so the array length is the number of faults
    /// plus the line with the total.
    /// </summary>
    private string[] Run()
    {
        var errors = new StringWriter();
        ValidateCommand.Run(_root, new StringWriter(), errors);
        return errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>
    /// Creates missing parent folders first, because WriteAllText does not, and replaces a file
    /// that is already there.
    /// </summary>
    private void Write(string path, string text)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
