namespace Dezar.Engine.Core;

/// <summary>Another running game holds the data folder's lock; the message names its process.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string message)
        : base(message)
    {
    }
}
