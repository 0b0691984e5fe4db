namespace Engine.Particles;

using Engine.Time;

/// <summary>A number of particles emitted at once at a time of each cycle.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;
}
