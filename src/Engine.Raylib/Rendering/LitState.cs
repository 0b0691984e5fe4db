using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>What a lit batch's draw depends on beyond its copies: the mesh on the GPU and the material's values.</summary>
internal readonly record struct LitState(
    uint Vao, int Start, int IndexCount, Vector4 Color, Vector3 Emission, int Lit, float Cutoff, Vector4 Tiling, uint Texture);
