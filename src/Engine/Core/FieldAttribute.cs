namespace Engine.Core;

/// <summary>Marks a non-public instance field that content sets (public instance fields are settable without it).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of content and out of copies made by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotContentAttribute : Attribute
{
}
