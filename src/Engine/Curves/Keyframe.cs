namespace Engine.Curves;

using Engine.Time;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with the slopes arriving and leaving.</summary>
/// <param name="Time">Where the key sits on the curve's time axis.</param>
/// <param name="Value">The curve's value at <paramref name="Time"/>.</param>
/// <param name="InTangent">Slope (value per time) arriving at the key; infinity holds the previous value (a step).</param>
/// <param name="OutTangent">Slope leaving the key; infinity holds this key's value until the next key (a step).</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
