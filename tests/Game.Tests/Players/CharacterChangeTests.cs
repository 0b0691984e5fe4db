/*
 * Changes the player's character in a live session and samples the torso colour before and after
 * the delay. The new look is taken from a guest template, yet the skeleton must remain the same
 * object and each bone must belong to the player's own model.
 */
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>A change of character: the look changes on the player's own skeleton, 1.3 s after the pick.</summary>
public sealed class CharacterChangeTests
{
    private const string Torso = "Hips/Spine/Chest/Torso";

    [Fact]
    public void A_character_change_reskins_the_player_with_the_new_look_on_its_own_bones()
    {
        using var play = PlaySession.NewGame();
        var player = play.Player;
        var model = player.Transform.Find("Model")!;
        var skeleton = model.Find("Hips")!;
        var look = play.Host.Content!.Template("Guest_Student")!.GetComponentInChildren<SkinnedRenderer>(true)!;
        var character = new PlayerCollection.PlayerCharacter { Id = "student", Name = "Student", renderer = look };
        Assert.Equal(Color.FromHex("#3D5A80"), TorsoColour(model));

        player.ChangeCharacter(character);
        // 1.2 s falls just short of the 1.3 s delay and the further 0.2 s makes 1.4 s, so the
        // switch is pinned between the two.
        play.Run(1.2f);
        Assert.Equal(Color.FromHex("#3D5A80"), TorsoColour(model));
        play.Run(0.2f);

        Assert.Same(character, player.Character);
        Assert.Equal(Color.FromHex("#E76F51"), TorsoColour(model));
        Assert.Same(skeleton, model.Find("Hips"));
        var renderer = model.SceneObject.GetComponent<SkinnedRenderer>()!;
        Assert.All(renderer.Bones, bone => Assert.True(bone is not null && bone.IsChildOf(model), "each part follows a bone of the player's own rig"));
        Assert.Equal(1, play.Stat(Stats.StatType.ZANDREL_CHANGES));
        Assert.Empty(play.Warnings);
    }

    private static Color TorsoColour(Transform model)
    {
        // The renderer and its parts are looked up afresh on each call, because the change may
        // replace them.
        var renderer = model.SceneObject.GetComponent<SkinnedRenderer>()!;
        var torso = renderer.Parts.First(p => p!.Name == "Torso")!;
        return torso.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color;
    }
}
