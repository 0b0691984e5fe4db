/*
 * Boots the Maple world with a save that has two stations built, then shoots one cash pile empty,
 * after adding 15, after adding 300 more, and after collecting. Bill-green pixels are counted over
 * the same screen area in all four shots. The test compares these counts with each other, so it
 * needs no stored reference image.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Desktop;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>Maple Ward's cash piles in the window: the bill stacks that show a pile's amount.</summary>
[Collection(WindowCollection.Name)]
public sealed class CashPileWindowTests
{
    private readonly WindowFixture _window;

    public CashPileWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void A_pile_shows_green_bill_stacks_that_grow_with_its_amount_and_go_when_collected()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldMaple");
        _window.Shoot(frames: 2);
        var save = new SaveData { Global = { WorldId = "maple" } };
        save.World.Stations = new List<SaveStation> { new() { id = "printer", level = 1 }, new() { id = "flyer_rack", level = 1 } };
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        var pile = ControllerGame.GetMoneyStack("cash_rack")!;
        var camera = Camera.Main!;
        // The director could move the camera between shots. It has to stay still, because the
        // counted area is projected only after the last shot and is then applied to all four
        // images.
        if (camera.GetComponent<CameraDirector>() is { } director) director.Enabled = false;
        camera.Transform.Position = pile.Transform.Position + new Vector3(0f, 6f, -5f);
        // The places are noted before any money is added, so the counted area does not depend on
        // the amount shown.
        var places = new List<Vector3>();
        foreach (var bill in pile.Bills) places.Add(bill.Position + new Vector3(0f, 0.1f, 0f));

        var empty = _window.Shoot(frames: 3, path: ShotPath("pile-empty.png"));
        pile.AddMoney(15f, null);
        var few = _window.Shoot(frames: 30, path: ShotPath("pile-few.png"));
        pile.AddMoney(300f, null);
        var many = _window.Shoot(frames: 30, path: ShotPath("pile-many.png"));
        pile.CollectMoney();
        // This shot waits 150 frames instead of 30, to give the collected bills time to go.
        var collected = _window.Shoot(frames: 150, path: ShotPath("pile-collected.png"));

        var (e, f, m, c) = (Green(empty, places), Green(few, places), Green(many, places), Green(collected, places));
        // For example, 200 green pixels when empty require more than 700 for the small amount. If
        // that shot has 1000, the large amount needs more than 1250, and the count after
        // collecting must fall below 300.
        Assert.True(f > e + 500, $"bills for 15: {f} green pixels against {e} empty");
        Assert.True(m > f + f / 4, $"bills for 315: {m} green pixels against {f} for 15");
        Assert.True(c < e + 100, $"after collecting: {c} green pixels");
    }

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);

    // the bills' deep green, lit or in shade (the pale plate under the pile is not)
    private static bool IsBill(Color c) => c.G > 0.25f && c.G > c.R * 1.6f && c.G > c.B * 1.3f;

    // bill pixels in the screen area around the pile, from its plate up to well above it
    private static int Green(ScreenImage image, List<Vector3> places)
    {
        var camera = Camera.Main!;
        // The start values are inside out, so the first projected place sets all three.
        var (left, right, bottom) = (int.MaxValue, int.MinValue, int.MinValue);
        foreach (var place in places)
        {
            var p = camera.WorldToScreenPoint(place);
            (left, right, bottom) = (Math.Min(left, (int)p.X), Math.Max(right, (int)p.X), Math.Max(bottom, (int)p.Y));
        }
        var n = 0;
        // The area is the span of the places plus a margin, clamped so that GetPixel is asked only
        // for pixels of the image. With bottom at 500, it covers rows 100 to 540 when the image is
        // tall enough.
        for (var y = Math.Max(0, bottom - 400); y <= Math.Min(image.Height - 1, bottom + 40); y++)
            for (var x = Math.Max(0, left - 60); x <= Math.Min(image.Width - 1, right + 60); x++)
                if (IsBill(image.GetPixel(x, y))) n++;
        return n;
    }
}
