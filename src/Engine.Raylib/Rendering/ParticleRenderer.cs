using System.Numerics;

namespace Engine.RaylibBackend;

using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// Draws the particle systems: world and local ones as soft round quads (or their sprite) facing the camera in the 3D pass
/// (depth-tested, not depth-writing), screen ones as spinning rectangles (or their sprite) with the canvas they
/// belong to, or over the whole screen layer when they belong to none.
/// </summary>
internal sealed class ParticleRenderer
{
    private readonly Sprite _soft = new(SoftDisc(32)) { Name = "Particle" };

    public void DrawWorld(Runtime runtime, CanvasDrawer canvas, Camera camera)
    {
        if (!runtime.TryGetService<ParticleSystems>(out var all)) return;
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var systems = all.Systems;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.Space == ParticleSpace.Screen || !system.IsActiveAndEnabled) continue;
            foreach (ref readonly var p in system.Particles)
            {
                var half = p.Size * 0.5f;
                var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                var r = (right * cos + up * sin) * half;
                var u = (up * cos - right * sin) * half;
                var c = system.WorldPosition(p);
                canvas.DrawWorldQuad(c - r - u, c + r - u, c + r + u, c - r + u, system.Sprite ?? _soft, p.Color);
            }
        }
    }

    /// <summary>The screen particles of <paramref name="owner"/>'s canvas, or, for none, those under no canvas.</summary>
    public void DrawScreen(Runtime runtime, CanvasDrawer canvas, Canvas? owner = null)
    {
        if (!runtime.TryGetService<ParticleSystems>(out var all)) return;
        var systems = all.Systems;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.Space != ParticleSpace.Screen || !system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
            if (!ReferenceEquals(system.SceneObject.GetComponentInParent<Canvas>(true)?.RootCanvas, owner)) continue;
            foreach (ref readonly var p in system.Particles)
            {
                var half = p.Size * 0.5f;
                var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                var r = new Vector2(cos, sin) * half;
                var u = new Vector2(-sin, cos) * half;
                var c = new Vector2(p.Position.X, p.Position.Y);
                if (system.Sprite is { } sprite) canvas.DrawQuad(c - r - u, c + r - u, c + r + u, c - r + u, sprite, p.Color);
                else canvas.FillQuad(c - r - u, c + r - u, c + r + u, c - r + u, p.Color);
            }
        }
    }

    private static Texture SoftDisc(int size)
    {
        var tex = new Texture(size, size, "Particle") { Repeat = false };
        var px = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp((1f - d) * 2.5f, 0f, 1f);
                px[y * size + x] = new Color(1, 1, 1, a * a * (3 - 2 * a));
            }
        }
        tex.SetPixels(px);
        return tex;
    }
}
