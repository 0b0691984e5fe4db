namespace Engine.Particles;

/// <summary>Where particles live once born.</summary>
public enum ParticleSpace
{
    /// <summary>Relative to the system: they move with it.</summary>
    Local = 0,
    /// <summary>In the world: they stay where they were emitted.</summary>
    World = 1,
    /// <summary>In screen pixels (origin bottom-left): the emitter's world x and y are read as pixels; drawn on the screen layer.</summary>
    Screen = 2,
}
