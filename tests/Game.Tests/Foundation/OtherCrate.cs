using Vantrel.Utils;

namespace Game.Tests.Foundation.Other;

/// <summary>A pooled type whose short name clashes with <see cref="Foundation.Crate"/>.</summary>
public class Crate : Poolable
{
}
