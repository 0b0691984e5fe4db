using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>What the game camera sees of the player in World 1: nothing of the building stands in the way.</summary>
public class CameraViewTests
{
    // Inside the storefront, along the front windows and the doors, and out on the sidewalk.
    public static TheoryData<float, float> Places => new()
    {
        { -12f, -29.4f }, { 0f, -29.4f }, { 12f, -29.4f }, { -17f, -28f }, { 5f, -26f }, { -12f, -22f }, { 0f, -33f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void No_part_of_the_building_is_drawn_between_the_camera_and_the_player(float x, float z)
    {
        using var s = PlaySession.NewGame();
        s.Run(1f);
        s.Player.Transform.Position = new Vector3(x, 0f, z);
        s.Run(2f);

        var eye = Camera.Main!.Transform.Position;
        var room = SceneObject.Find("Room")!;
        var inTheWay = new List<string>();
        foreach (var renderer in room.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled) continue;
            foreach (var height in new[] { 0.3f, 1f, 1.7f })
                if (Crosses(eye, s.PlayerAt + new Vector3(0f, height, 0f), renderer.Bounds))
                {
                    inTheWay.Add($"{renderer.SceneObject.Name} (at {height} m)");
                    break;
                }
        }

        Assert.True(inTheWay.Count == 0, $"in the way at ({x}, {z}): {string.Join(", ", inTheWay)}");
    }

    // Whether the segment from a to b passes through the box (slab test).
    private static bool Crosses(Vector3 a, Vector3 b, Bounds box)
    {
        float enter = 0f, leave = 1f;
        var d = b - a;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = a[axis], v = d[axis], min = box.Min[axis], max = box.Max[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float t0 = (min - o) / v, t1 = (max - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
