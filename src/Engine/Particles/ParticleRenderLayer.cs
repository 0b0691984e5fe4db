/*
 * Serves one of two passes, fixed by the flag given at construction: each draw method returns at
 * once when the flag is for the other. Both walk the same system list, skip systems that belong to
 * the other pass or are not active and enabled, and make one canvas call per particle. Particles
 * are only read here, never advanced.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the particle systems through the backend's canvas: world and local systems as camera-facing quads in the
/// 3D pass (depth-tested, before world-space canvases), screen systems on the overlay above the UI.
/// </summary>
internal sealed class ParticleRenderLayer : IRenderLayer
{
    public const int WorldOrder = 500;
    public const int ScreenOrder = 1100;

    private readonly ParticleSystems _systems;
    private readonly bool _screen;

    public ParticleRenderLayer(ParticleSystems systems, bool screen)
    {
        _systems = systems;
        _screen = screen;
    }

    public int Order => _screen ? ScreenOrder : WorldOrder;

    public void DrawInWorld(ICanvasDrawing canvas)
    {
        if (_screen) return;
        var camera = Camera.Main;
        if (camera is null) return;
        // The camera's own right and up axes span every quad, which keeps it parallel to the view
        // plane wherever the particle is.
        var view = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        var list = _systems.Systems;
        for (var s = 0; s < list.Count; s++)
        {
            var system = list[s];
            if (system.Space == ParticleSpace.Screen || !system.IsActiveAndEnabled) continue;
            var particles = system.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var center = system.WorldPosition(p);
                var half = p.Size * 0.5f;
                var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                // Spins the half-axes within that plane: at 90 degrees r becomes up * half and u
                // becomes -right * half, so the quad stays square.
                var r = (right * cos + up * sin) * half;
                var u = (up * cos - right * sin) * half;
                canvas.DrawWorldQuad(center - r - u, center + r - u, center + r + u, center - r + u, system.Sprite, p.Color);
            }
        }
    }

    public void DrawOnScreen(ICanvasDrawing canvas)
    {
        if (!_screen) return;
        var list = _systems.Systems;
        for (var s = 0; s < list.Count; s++)
        {
            var system = list[s];
            if (system.Space != ParticleSpace.Screen || !system.IsActiveAndEnabled) continue;
            var particles = system.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // A flat piece turning about its vertical axis: its width follows the cosine of its spin.
                var width = p.Size * MathF.Max(0.15f, MathF.Abs(MathF.Cos(p.Rotation * MathF.PI / 180f)));
                // Position is the centre, while the draw calls take a corner, hence the half
                // offsets. Width never drops below 0.15 of the size: a 20 pixel piece seen edge-on
                // at 90 degrees is still 3 wide.
                var x = p.Position.X - width * 0.5f;
                var y = p.Position.Y - p.Size * 0.5f;
                if (system.Sprite is null) canvas.FillRect(x, y, width, p.Size, p.Color);
                else canvas.DrawSprite(system.Sprite, x, y, width, p.Size, p.Color);
            }
        }
    }
}
