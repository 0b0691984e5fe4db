/*
 * Stores one surface's floor as a flat rectangle of square cells and converts between world
 * points, cells and node numbers. The scan creates the grid, writes the walkable flags and then
 * calls BuildMoves, which turns them into a byte of allowed steps per cell; flags changed after
 * that leave those bytes out of date. Cell (x, z) sits at z * Width + x in both arrays, and adding
 * FirstNode gives its index over all grids.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>The scanned cells of one <see cref="NavSurface"/> (read by the debug view).</summary>
public sealed class NavGrid
{
    internal readonly bool[] Walkable;
    /// <summary>Per cell, a bit per direction (see <see cref="StepX"/>) that may be walked: in bounds, walkable, no cut corner.</summary>
    internal readonly byte[] Moves;
    /// <summary>
    /// The first four directions are straight and the last four diagonal; BuildMoves relies on that
    /// order, and the place in the table is the bit number in Moves.
    /// </summary>
    internal static readonly int[] StepX = { 1, -1, 0, 0, 1, -1, 1, -1 };
    internal static readonly int[] StepZ = { 0, 0, 1, -1, 1, 1, -1, -1 };

    internal NavGrid(NavSurface surface, Vector3 origin, float cellSize, int width, int depth, int firstNode)
    {
        Surface = surface;
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        FirstNode = firstNode;
        Walkable = new bool[width * depth];
        Moves = new byte[width * depth];
    }

    /// <summary>Works out <see cref="Moves"/> once the walkable cells are known.</summary>
    internal void BuildMoves()
    {
        for (var z = 0; z < Depth; z++)
            for (var x = 0; x < Width; x++)
            {
                var bits = 0;
                if (IsWalkable(x, z))
                    for (var k = 0; k < 8; k++)
                    {
                        var nx = x + StepX[k];
                        var nz = z + StepZ[k];
                        if (!IsWalkable(nx, nz)) continue;
                        // A diagonal needs both cells beside it free: from (2, 3) to (3, 4), cells
                        // (3, 3) and (2, 4) must be walkable too.
                        if (k >= 4 && (!IsWalkable(nx, z) || !IsWalkable(x, nz))) continue;
                        bits |= 1 << k;
                    }
                Moves[z * Width + x] = (byte)bits;
            }
    }

    public NavSurface Surface { get; }
    /// <summary>The floor corner at the lowest x and z.</summary>
    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int FirstNode { get; }
    public int NodeCount => Width * Depth;

    /// <summary>
    /// As unsigned, a negative coordinate becomes huge, so one comparison per axis rejects both
    /// sides before the array is read.
    /// </summary>
    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && Walkable[z * Width + x];

    public Vector3 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y, Origin.Z + (z + 0.5f) * CellSize);

    internal Vector3 NodeCenter(int local) => CellCenter(local % Width, local / Width);

    internal bool Inside(Vector3 p) =>
        p.X >= Origin.X && p.Z >= Origin.Z && p.X < Origin.X + Width * CellSize && p.Z < Origin.Z + Depth * CellSize;

    /// <summary>
    /// Points outside the grid land in the nearest border cell, so a caller that needs real
    /// containment asks Inside first.
    /// </summary>
    internal void CellOf(Vector3 p, out int x, out int z)
    {
        x = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1);
        z = Math.Clamp((int)MathF.Floor((p.Z - Origin.Z) / CellSize), 0, Depth - 1);
    }

    /// <summary>The point of cell (x, z) closest to <paramref name="p"/>, on the floor (just inside when clamped).</summary>
    internal Vector3 ClampToCell(int x, int z, Vector3 p) =>
        new(Clamp(p.X, Origin.X + x * CellSize), Origin.Y, Clamp(p.Z, Origin.Z + z * CellSize));

    private float Clamp(float v, float min)
    {
        // The inset keeps a clamped point off the shared border, where CellOf could give the
        // neighbour: with 0.5 cells it ends 0.01 inside.
        var inset = CellSize * 0.02f;
        if (v < min) return min + inset;
        var max = min + CellSize;
        return v >= max ? max - inset : v;
    }

    /// <summary>Whether the straight line a-b crosses only walkable cells (corner crossings need both sides free).</summary>
    internal bool LineClear(Vector3 a, Vector3 b)
    {
        var x0 = (a.X - Origin.X) / CellSize;
        var z0 = (a.Z - Origin.Z) / CellSize;
        var x1 = (b.X - Origin.X) / CellSize;
        var z1 = (b.Z - Origin.Z) / CellSize;
        var ix = (int)MathF.Floor(x0);
        var iz = (int)MathF.Floor(z0);
        var ex = (int)MathF.Floor(x1);
        var ez = (int)MathF.Floor(z1);
        var dx = x1 - x0;
        var dz = z1 - z0;
        var sx = dx > 0 ? 1 : -1;
        var sz = dz > 0 ? 1 : -1;
        // The fraction of the line that crosses one cell, per axis; infinity keeps a still axis
        // from being chosen while the other moves. tx and tz are the fractions at the next border:
        // from x 1.25 to 3.25, tdx is 0.5 and tx starts at 0.375, then 0.875.
        var tdx = MathF.Abs(dx) > 1e-9f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tdz = MathF.Abs(dz) > 1e-9f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tx = MathF.Abs(dx) > 1e-9f ? (dx > 0 ? ix + 1 - x0 : x0 - ix) * tdx : float.PositiveInfinity;
        var tz = MathF.Abs(dz) > 1e-9f ? (dz > 0 ? iz + 1 - z0 : z0 - iz) * tdz : float.PositiveInfinity;
        // One step per border crossed, plus a margin, bounds the loop if rounding makes the walk
        // miss the end cell.
        var guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        for (var i = 0; i <= guard; i++)
        {
            if (!IsWalkable(ix, iz)) return false;
            if (ix == ex && iz == ez) return true;
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                if (!IsWalkable(ix + sx, iz) || !IsWalkable(ix, iz + sz)) return false;
                ix += sx;
                iz += sz;
                tx += tdx;
                tz += tdz;
            }
            else if (tx < tz)
            {
                ix += sx;
                tx += tdx;
            }
            else
            {
                iz += sz;
                tz += tdz;
            }
        }
        return IsWalkable(ex, ez);
    }
}
