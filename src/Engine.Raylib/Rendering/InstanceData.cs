using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

using Engine.Runtime;

/// <summary>What one drawn copy sends to the shader: its model matrix and tint (80 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Tint;

    public const int Size = 80;
}
