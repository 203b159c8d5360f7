namespace Ledge.Game;

/// <summary>The save file is not one well-formed <see cref="SaveData"/> record: truncated, corrupt, hostile or of another shape.</summary>
public sealed class SaveFileUnreadableException : Exception
{
    public SaveFileUnreadableException(string message, Exception? inner = null) : base(message, inner) { }
}
