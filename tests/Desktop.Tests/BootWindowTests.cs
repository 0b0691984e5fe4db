/*
 * Boots the program from its Boot scene in the shared test window and checks what it settles into:
 * the loaded scenes, the chosen world, one controller and one analytics start. Frames are pumped
 * by hand until the boot is over. At the end the scene objects are destroyed and the frame rate is
 * put back, because later tests use the same runtime.
 */
using Engine;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class BootWindowTests
{
    private readonly WindowFixture _window;

    public BootWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_program_boots_into_the_first_world_with_one_global_controller()
    {
        _window.ClearScene();
        var analytics = AnalyticsClient.Use(new RecordingAnalyticsClient());
        var frameRate = Application.TargetFrameRate;
        try
        {
            Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "Boot");
            // Booting takes several frames, so this waits for both signs of its end; the cap of
            // 600 frames turns a stuck boot into failed assertions instead of a hang.
            for (var i = 0; i < 600 && !(ControllerGame.Instance is not null && Scenes.GetByName("Boot") is null); i++)
                _window.Backend.Frame();

            Assert.Equal("WorldMaple", Scenes.Active.Name);
            Assert.NotNull(Scenes.GetByName("Main"));
            Assert.Null(Scenes.GetByName("Boot"));
            Assert.Equal("maple", ControllerGame.WorldId);
            var controller = Assert.Single(SceneObject.FindAll<Controller>(includeInactive: true));
            Assert.Same(controller, Controller.Instance);
            Assert.Equal(1, analytics.InitializeCount);
        }
        finally
        {
            // ToList takes a copy, so the loop stays valid even if the loaded scenes change while
            // objects are destroyed.
            foreach (var scene in Scenes.Loaded.ToList())
                foreach (var root in scene.GetRootObjects()) SceneObject.Destroy(root);
            _window.Backend.Frame();
            Application.TargetFrameRate = frameRate;
        }
    }
}
