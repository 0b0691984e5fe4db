namespace Orvalis.Interpreter;

/// <summary>A named value of an expression that the caller binds, and may re-bind between evaluations.</summary>
public sealed class Variable : IConstruct
{
    private IConstruct? value;

    public Variable(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentNullException("Name");
        Name = name;
    }

    public Variable(string name, IConstruct value) : this(name) => Value = value;

    public string Name { get; }

    /// <summary>Null until set; a variable cannot be unset.</summary>
    public IConstruct? Value
    {
        get => value;
        set => this.value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Literal Transform() =>
        value is null ? throw new InvalidOperationException($"Variable {Name} has not been set") : value.Transform();

    public override string ToString() => Name + ": " + (value?.ToString() ?? "");
}
