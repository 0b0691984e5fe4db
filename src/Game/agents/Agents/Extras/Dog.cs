namespace Vantrel.Idle;

/// <summary>The body of the dog; its template carries it instead of a plain agent.</summary>
public class Dog : Agent
{
}
