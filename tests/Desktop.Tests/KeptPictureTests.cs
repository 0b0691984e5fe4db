/*
 * Compares a frame drawn in part with the same scene drawn whole, pixel by pixel, for several
 * kinds of change. The test builds a scene of still casters, one red box and a see-through pane,
 * runs it until the still objects have settled, then makes the named change and takes a
 * screenshot. Forget then drops what the scene kept, and a second screenshot gives the whole
 * picture to compare with.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;

namespace Desktop.Tests;

/// <summary>
/// The window keeps the drawn meshes and the still casters' shadow map between frames and draws again only the part
/// that changed: that part must join the kept rest exactly as a frame drawn whole would look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeptPictureTests
{
    private readonly WindowFixture _window;

    public KeptPictureTests(WindowFixture window) => _window = window;

    /// <summary>
    /// The test body picks its steps by these exact strings, so a new name here also needs its own
    /// case there.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a caster moves", "a caster is switched off", "a caster comes to rest", "a see-through pane moves", "a colour changes", "nothing changes",
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_frame_drawn_in_part_looks_as_the_frame_drawn_whole(string change)
    {
        _window.ClearScene();
        TestScene.Camera(new Vector3(0, 9, -9), new Vector3(45, 0, 0), Color.FromHex("#87B5E0"));
        TestScene.Sun(new Vector3(50, 30, 0));
        TestScene.Shape(PrimitiveType.Box, new Material { Color = Color.FromHex("#E8DCC8") }, new Vector3(0, -0.5f, 2), new Vector3(24, 1, 24));
        var blue = new Material { Color = Color.FromHex("#9FC5E8") };
        // Lays out four rows of six by integer division and remainder: i = 8 gives x = 2 * 2 - 5 =
        // -1 and z = 1 * 2 - 1 = 1.
        for (var i = 0; i < 24; i++) TestScene.Shape(PrimitiveType.Cylinder, blue, new Vector3(i % 6 * 2f - 5f, 0.5f, i / 6 * 2f - 1f));
        var red = new Material { Color = Color.FromHex("#E04B4B") };
        var mover = TestScene.Shape(PrimitiveType.Box, red, new Vector3(-1, 1.2f, 1));
        var pane = TestScene.Shape(PrimitiveType.Quad, new Material { Color = new Color(0.2f, 0.9f, 0.3f, 0.5f) }, new Vector3(2, 1.5f, 0), new Vector3(1.5f));

        // Long enough for everything to keep still and go into the kept shadow map but what moves each frame.
        for (var i = 0; i < Stillness.SettleFrames + 10; i++)
        {
            // In these three cases the box moves 0.01 each frame, so it has not settled when the
            // change comes; in the others it stands still with the rest.
            if (change is "a caster comes to rest" or "a caster moves" or "a caster is switched off")
                mover.Transform.Position = new Vector3(-1 + i * 0.01f, 1.2f, 1);
            _window.Backend.Frame();
        }
        switch (change)
        {
            case "a caster moves": mover.Transform.Position += new Vector3(0.7f, 0.3f, 0.4f); break;
            case "a caster is switched off": mover.SceneObject.SetActive(false); break;
            case "a caster comes to rest":
                // With the box no longer moved, this many frames let it count as still, so the
                // screenshot comes after its change from moving to resting.
                for (var i = 0; i < Stillness.SettleFrames; i++) _window.Backend.Frame();
                break;
            case "a see-through pane moves": pane.Transform.Position += new Vector3(-0.6f, 0.2f, 0); break;
            // The material object stays the same and only its colour is altered, so the change has
            // to be noticed inside the material.
            case "a colour changes": red.Color = Color.FromHex("#5DBB63"); break;
        }

        var part = _window.Backend.TakeScreenshot();
        var scene = _window.Backend.Scene;
        // Both flags tell of the latest frame, so they are read before the second screenshot
        // replaces them.
        var drewWhole = scene.DrewWhole;
        var drew = scene.DrewMeshes;
        scene.Forget();
        var whole = _window.Backend.TakeScreenshot();

        Assert.True(scene.DrewWhole, "the check frame was drawn whole");
        // With no change the meshes must not be drawn again at all; with a change, a whole redraw
        // would make the comparison below prove nothing.
        if (change == "nothing changes") Assert.False(drew, "an unchanged frame drew its meshes again");
        else Assert.False(drewWhole, $"{change}: the frame was drawn whole, not in part");
        var differing = 0;
        // A distance of up to one step of an 8-bit channel, 1/255, passes as rounding; a single
        // pixel beyond that fails the test.
        for (var i = 0; i < whole.Pixels.Length; i++)
            if (PixelAssert.Distance(part.Pixels[i], whole.Pixels[i]) > 1f / 255f) differing++;
        Assert.True(differing == 0, $"{change}: {differing} pixels differ from the frame drawn whole");
    }
}
