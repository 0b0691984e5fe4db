namespace Vantrel.Idle;

/// <summary>The game's name and the folder its saves and logs live in, handed to the engine by the program at start.</summary>
public static class GameIdentity
{
    public const string ProductName = "Red Tape Office";
    public const string DataFolderName = "red-tape-office";
}
