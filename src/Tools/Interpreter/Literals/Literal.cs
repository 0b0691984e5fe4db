namespace Orvalis.Interpreter;

/// <summary>A value of the interpreter; never changes once made, and is its own evaluation.</summary>
public abstract class Literal : IConstruct
{
    public abstract override bool Equals(object? obj);

    public abstract override string ToString();

    public virtual Literal Transform() => this;

    public override int GetHashCode() => base.GetHashCode();
}
